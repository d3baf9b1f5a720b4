using Motoville.Engine.Core;

namespace Motoville.Game.sound.effects;

/// <summary>
/// Works the pipe's heating step once per frame while the bike's exhaust cut is held. It follows the replicated
/// cut flag of the engine clips, so every peer sees a rider's pipe glow, not only the rider.
/// </summary>
public sealed class CutHeatDriver : Behaviour
{
    public corteEscapamento? heater;
    public AudioSystem? engineClips;

    protected override void OnStart()
    {
        if (heater == null) heater = GetComponent<corteEscapamento>();
        if (engineClips == null) engineClips = GetComponentInParent<AudioSystem>() ?? Transform.Root.GameObject.GetComponentInChildren<AudioSystem>(true);
    }

    protected override void OnFrame()
    {
        if (heater.Alive() is not { } h || engineClips.Alive() is not { } clips) return;
        if (clips.isCPressed.Value) h.EsquentandoEscapamento();
    }
}
