using System.Text;

namespace Motoville.Net;

/// <summary>
/// UTF-8 text of a fixed 32-byte capacity, holding at most 29 bytes of text. Longer text is cut at the last whole
/// character that fits. Compares by content.
/// </summary>
public readonly struct FixedString32 : IEquatable<FixedString32>
{
    public const int MaxBytes = 29;

    private readonly string? value;

    public FixedString32(string? text) => value = FixedUtf8.Fit(text, MaxBytes);

    public string Value => value ?? "";

    public int ByteLength => Encoding.UTF8.GetByteCount(Value);

    public bool IsEmpty => Value.Length == 0;

    public bool Equals(FixedString32 other) => string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FixedString32 other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Value);

    public override string ToString() => Value;

    public static bool operator ==(FixedString32 a, FixedString32 b) => a.Equals(b);
    public static bool operator !=(FixedString32 a, FixedString32 b) => !a.Equals(b);

    public static implicit operator FixedString32(string? text) => new(text);
    public static implicit operator string(FixedString32 text) => text.Value;
}
