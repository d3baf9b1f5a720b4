namespace Motoville.Engine.Physics;

/// <summary>A joint limit: metres for linear limits, degrees for angular ones.</summary>
public struct SoftJointLimit : IEquatable<SoftJointLimit>
{
    public float Limit;
    /// <summary>Kept for authored data; the solver's limits do not bounce.</summary>
    public float Bounciness;
    /// <summary>Kept for authored data; limits engage exactly at <see cref="Limit"/>.</summary>
    public float ContactDistance;

    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }

    public readonly bool Equals(SoftJointLimit o) => Limit == o.Limit && Bounciness == o.Bounciness && ContactDistance == o.ContactDistance;
    public override readonly bool Equals(object? obj) => obj is SoftJointLimit l && Equals(l);
    public override readonly int GetHashCode() => HashCode.Combine(Limit, Bounciness, ContactDistance);
    public static bool operator ==(SoftJointLimit a, SoftJointLimit b) => a.Equals(b);
    public static bool operator !=(SoftJointLimit a, SoftJointLimit b) => !a.Equals(b);
}
