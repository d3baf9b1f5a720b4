/*
 * Holds the stiffness and damping of a joint limit as one value, compared field by field, so a NaN
 * in either field makes it unequal even to itself.
 */
namespace Motoville.Engine.Physics;

/// <summary>Makes a limit soft: beyond it a spring-damper pushes back instead of a hard stop (0, 0 = hard).</summary>
public struct SoftJointLimitSpring : IEquatable<SoftJointLimitSpring>
{
    public float Spring;
    public float Damper;

    public SoftJointLimitSpring(float spring, float damper)
    {
        Spring = spring;
        Damper = damper;
    }

    /// <summary>
    /// Only the spring decides: (0, 5) still counts as hard despite its damper, and so does a
    /// negative spring.
    /// </summary>
    public readonly bool IsSoft => Spring > 0f;

    public readonly bool Equals(SoftJointLimitSpring o) => Spring == o.Spring && Damper == o.Damper;
    public override readonly bool Equals(object? obj) => obj is SoftJointLimitSpring s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(Spring, Damper);
    public static bool operator ==(SoftJointLimitSpring a, SoftJointLimitSpring b) => a.Equals(b);
    public static bool operator !=(SoftJointLimitSpring a, SoftJointLimitSpring b) => !a.Equals(b);
}
