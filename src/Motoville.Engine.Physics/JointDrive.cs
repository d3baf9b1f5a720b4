/*
 * Holds the settings of a joint drive as a plain value, compared field by field, so a changed
 * drive can be detected with ==.
 */
namespace Motoville.Engine.Physics;

/// <summary>A spring-damper pulling a joint axis toward its target, limited to <see cref="MaximumForce"/>.</summary>
public struct JointDrive : IEquatable<JointDrive>
{
    public float PositionSpring;
    public float PositionDamper;
    public float MaximumForce;
    /// <summary>Spring and damper act as accelerations (independent of the bodies' mass).</summary>
    public bool UseAcceleration;

    public JointDrive(float spring, float damper, float maximumForce = float.MaxValue, bool useAcceleration = false)
    {
        PositionSpring = spring;
        PositionDamper = damper;
        MaximumForce = maximumForce;
        UseAcceleration = useAcceleration;
    }

    /// <summary>
    /// Inactive because spring and damper are 0, yet not equal to default(JointDrive): MaximumForce
    /// is float.MaxValue here and 0 there.
    /// </summary>
    public static JointDrive None => new(0f, 0f);

    /// <summary>
    /// A damper alone is enough, since it resists motion even without a spring; a force limit of 0
    /// switches the drive off whatever the other values are.
    /// </summary>
    public readonly bool IsActive => (PositionSpring > 0f || PositionDamper > 0f) && MaximumForce > 0f;

    public readonly bool Equals(JointDrive o) => PositionSpring == o.PositionSpring && PositionDamper == o.PositionDamper && MaximumForce == o.MaximumForce && UseAcceleration == o.UseAcceleration;
    public override readonly bool Equals(object? obj) => obj is JointDrive d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(PositionSpring, PositionDamper, MaximumForce, UseAcceleration);
    public static bool operator ==(JointDrive a, JointDrive b) => a.Equals(b);
    public static bool operator !=(JointDrive a, JointDrive b) => !a.Equals(b);
}
