namespace Motoville.Game.bike.setup;

/// <summary>Flight behaviour: stunt mode and the return to an upright attitude.</summary>
[Serializable]
public sealed class AirTimeSettings
{
    /// <summary>Enables stunt mode in the air and the smoothed attitude control.</summary>
    public bool freestyle;

    /// <summary>Scale of the pitch impulse the throttle gives in stunt mode.</summary>
    public float airTimeRotationSensitivity;

    /// <summary>Ground distance (from 1 m above the bike) above which stunt mode engages; 0.5…10.</summary>
    public float heightThreshold;

    /// <summary>Rate of the attitude blend toward upright (×20 on the ground).</summary>
    public float groundSnapSensitivity;
}
