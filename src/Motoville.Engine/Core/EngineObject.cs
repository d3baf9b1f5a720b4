namespace Motoville.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed, an object compares equal to null and
/// converts to false, so references kept in fields or statics read as absent without extra checks.
/// Use <c>== null</c>, <c>!= null</c> or the bool conversion; <c>is null</c> and <c>?.</c> see only the C# reference
/// (use <see cref="EngineObjectExtensions.Alive{T}"/> with <c>?.</c>).
/// </summary>
public abstract class EngineObject
{
    private string name;

    protected EngineObject(string name) => this.name = name;

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once the end-of-frame destruction has taken this object away.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAbsent = a is null || a.IsDestroyed;
        bool bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => name;
}
