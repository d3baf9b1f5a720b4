namespace Motoville.Game.bike.setup;

/// <summary>Wheelie tuning. <see cref="WheelieMultiplier"/> is overwritten by the controller every physics step.</summary>
[Serializable]
public sealed class DSCONFIG
{
    /// <summary>Backward torque on the rear wheel body while braking on a wheelie.</summary>
    public float WheelieBrakeForce = 5f;

    /// <summary>Factor from smoothed throttle to wheelie power.</summary>
    public float WheelieMultiplier = 5f;

    /// <summary>Angular drag of the bike body while the wheelie torque acts.</summary>
    public float WheelieDrag = 15f;

    /// <summary>Yaw acceleration per unit of steering on a wheelie or beyond 76° of pitch.</summary>
    public float wheelieAngularMultiplier = 90f;
}
