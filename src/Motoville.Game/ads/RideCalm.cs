using Motoville.Engine.Core;
using Motoville.Game.bike;

namespace Motoville.Game.ads;

/// <summary>
/// Whether a full-screen ad may cover the game now: not while the local bike moves faster than 1 m/s or is in the
/// air; always while its rider is down (the respawn screen) or when no bike is being ridden.
/// </summary>
public static class RideCalm
{
    public const float MaxSpeed = 1f;

    public static bool IsCalm(EngineContext context)
    {
        var bike = fisicaandamoto.Owner;
        if (bike is null) return true;
        if (bike.GameObject.GetComponent<ICrashStatus>() is { dislodged: true }) return true;
        if (bike.isAirborne) return false;
        var body = bike.rb.Alive();
        return body is null || body.Velocity.Length() <= MaxSpeed;
    }
}
