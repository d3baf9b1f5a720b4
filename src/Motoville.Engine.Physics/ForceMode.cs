namespace Motoville.Engine.Physics;

/// <summary>How a force or torque given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, scaled by the step time and divided by the mass.</summary>
    Force,
    /// <summary>Continuous acceleration: like <see cref="Force"/> but ignores the mass.</summary>
    Acceleration,
    /// <summary>Instant impulse in newton-seconds, divided by the mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity, ignoring the mass.</summary>
    VelocityChange,
}
