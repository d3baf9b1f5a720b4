using Motoville.Engine.Core;
using Motoville.Game.content.effects;
using Motoville.Game.content.ragdoll;
using Motoville.Game.content.sounds;

namespace Motoville.Game.content.rider;

/// <summary>
/// One call each for what a bike template, the game set-up and the ride scene need for the rider, the crash and
/// the engine sound.
/// </summary>
public static class CoreLoopContent
{
    /// <summary>
    /// For a bike template, after its controller and input are set up: the rider, the crash component with the
    /// ragdoll and fallen-bike colliders, and the engine sound.
    /// </summary>
    /// <param name="engine">The engine's voice; false for a bike without an engine (no engine sound at all).</param>
    public static void Equip(GameObject bikeRoot, RiderLook? look = null, CrashContent.Tuning? crash = null, float wheelbase = 1.42f,
        EngineVoice? voice = null, bool engine = true)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        RiderContent.AttachRider(bikeRoot, look);
        CrashContent.Configure(bikeRoot, crash, wheelbase: wheelbase);
        if (engine) EngineSoundContent.Attach(bikeRoot, voice);
    }

    /// <summary>For the game set-up: templates the bikes spawn by id.</summary>
    public static void Register(EngineContext context) => RagdollContent.Register(context);

    /// <summary>For the ride scene: the respawn button (with the R key and fall counters) and the exhaust-cut control.</summary>
    public static GameObject BuildRideHud(EngineContext context)
    {
        var canvas = RespawnContent.Build(context);
        CutButtonContent.Build(canvas.Transform);
        SirenButtonContent.Build(canvas.Transform);
        return canvas;
    }
}
