using System.Numerics;
using Motoville.Engine.Physics;

namespace Motoville.Game.bike;

/// <summary>The bike's ground probes: solid colliders only, never the bikes themselves.</summary>
public static class BikeProbes
{
    public static bool Ray(Vector3 origin, Vector3 direction, float length, out RaycastHit hit) =>
        Physics.Raycast(origin, direction, out hit, length, BikeLayers.ProbeMask, QueryTriggerInteraction.Ignore);
}
