namespace Motoville.Game.rider.stunts;

/// <summary>What drives a stunt pose's progress.</summary>
public enum AttachedValue
{
    /// <summary>The bike body's speed.</summary>
    Velocity = 0,

    /// <summary>The crash component's wheelie angle.</summary>
    WheelieAngle = 1,

    /// <summary>Nothing: progress eases to 1 by itself.</summary>
    Nothing = 2,
}
