using Motoville.Engine.Core;
using Motoville.Game.rider;

namespace Motoville.Game.crash;

/// <summary>Finds the rider and the crash state of the bike this peer rides, for the respawn controls.</summary>
public static class LocalRider
{
    /// <summary>The first rider animation component in the scene that this peer owns, or null before it exists.</summary>
    public static aiaiacontrolador? Find(EngineContext context)
    {
        foreach (var rider in context.Objects.FindObjectsOfType<aiaiacontrolador>())
            if (rider.Simulates) return rider;
        return null;
    }

    /// <summary>The crash component of the bike this peer rides, or null before it exists.</summary>
    public static mlkcaido? FindCrash(EngineContext context)
    {
        foreach (var crash in context.Objects.FindObjectsOfType<mlkcaido>())
            if (crash.Simulates) return crash;
        return null;
    }
}
