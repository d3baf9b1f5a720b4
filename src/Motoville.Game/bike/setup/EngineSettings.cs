using Motoville.Engine.Maths;

namespace Motoville.Game.bike.setup;

/// <summary>The drive of one bike model. The last two fields are written by the controller at run time.</summary>
[Serializable]
public sealed class EngineSettings
{
    /// <summary>Number of gears, and also the width in m/s of every gear. At least 1.</summary>
    public int numOfGears;

    /// <summary>Drive torque on the rear physics wheel while the throttle is held.</summary>
    public float torque;

    /// <summary>Push force over the position within the gear (forward) or over the throttle (reverse, brake).</summary>
    public Curve? accelerationCurve;

    /// <summary>Authored top speed; the drive itself does not cap speed by it.</summary>
    public float topSpeed;

    /// <summary>Below this speed a negative throttle pushes the bike backward.</summary>
    public float reversingSpeed;

    /// <summary>Gear the engine drives in; 0 during a gear change.</summary>
    public int currentGear;

    /// <summary>Position of the speed within the current gear, 0…1.</summary>
    public float gearRatio;
}
