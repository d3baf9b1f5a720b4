using Motoville.Engine.Core;

namespace Motoville.Game.ads;

/// <summary>
/// A full-screen show asked for while the bike was moving: held until the ride is calm, dropped after 30 seconds.
/// Times are on the real clock, so a paused game neither runs nor drops it.
/// </summary>
public sealed class CalmShowRequest
{
    public const float DropAfterSeconds = 30f;

    private double askedAt = double.NaN;

    public bool Pending => !double.IsNaN(askedAt);

    /// <summary>Runs <paramref name="show"/> now when the ride is calm, else holds the request.</summary>
    public void Ask(EngineContext context, Action show)
    {
        if (RideCalm.IsCalm(context))
        {
            askedAt = double.NaN;
            show();
            return;
        }
        if (!Pending) askedAt = context.Clock.UnscaledTime;
    }

    /// <summary>Every frame: shows a held request once calm; returns false when it was dropped.</summary>
    public bool Tick(EngineContext context, Action show)
    {
        if (!Pending) return true;
        if (RideCalm.IsCalm(context))
        {
            askedAt = double.NaN;
            show();
            return true;
        }
        if (context.Clock.UnscaledTime - askedAt <= DropAfterSeconds) return true;
        askedAt = double.NaN;
        return false;
    }
}
