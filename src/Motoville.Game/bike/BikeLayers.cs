namespace Motoville.Game.bike;

/// <summary>
/// Collision layers of the ride. Bikes and riders sit on their own layer so that the probes that start at the
/// wheels or above the bike, and the chase camera's pull-in, never hit the bike itself.
/// </summary>
public static class BikeLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Bike = 8;

    /// <summary>What the ground probes and the camera see: everything but bikes and ignore-ray-cast objects.</summary>
    public const int ProbeMask = ~((1 << Bike) | (1 << IgnoreRaycast));
}
