using Motoville.Engine.Core;
using Motoville.Game.rider;

namespace Motoville.Game.crash;

/// <summary>Finds the rider of the bike this peer rides, for the respawn controls.</summary>
public static class LocalRider
{
    /// <summary>The first rider animation component in the scene that this peer owns, or null before it exists.</summary>
    public static aiaiacontrolador? Find(EngineContext context)
    {
        foreach (var rider in context.Objects.FindObjectsOfType<aiaiacontrolador>())
            if (rider.Simulates) return rider;
        return null;
    }
}
