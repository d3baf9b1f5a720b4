using System.Text;

namespace Motoville.Net;

/// <summary>
/// UTF-8 text of a fixed 512-byte capacity, holding at most 509 bytes of text. Longer text is cut at the last whole
/// character that fits. Compares by content.
/// </summary>
public readonly struct FixedString512 : IEquatable<FixedString512>
{
    public const int MaxBytes = 509;

    private readonly string? value;

    public FixedString512(string? text) => value = FixedUtf8.Fit(text, MaxBytes);

    public string Value => value ?? "";

    public int ByteLength => Encoding.UTF8.GetByteCount(Value);

    public bool IsEmpty => Value.Length == 0;

    public bool Equals(FixedString512 other) => string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FixedString512 other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Value);

    public override string ToString() => Value;

    public static bool operator ==(FixedString512 a, FixedString512 b) => a.Equals(b);
    public static bool operator !=(FixedString512 a, FixedString512 b) => !a.Equals(b);

    public static implicit operator FixedString512(string? text) => new(text);
    public static implicit operator string(FixedString512 text) => text.Value;
}
