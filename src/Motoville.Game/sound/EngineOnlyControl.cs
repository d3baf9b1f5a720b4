using Motoville.Engine.Core;
using Motoville.Game.bike;

namespace Motoville.Game.sound;

/// <summary>Shows a ride control (the exhaust cut) only while the local bike has an engine to work it on.</summary>
public sealed class EngineOnlyControl : Behaviour
{
    public GameObject? control;

    private fisicaandamoto? seen;
    private bool hasEngine = true;

    protected override void OnFrame()
    {
        var owner = fisicaandamoto.Owner.Alive();
        if (owner != seen)
        {
            seen = owner;
            hasEngine = owner is null || owner.GameObject.GetComponentInChildren<AudioSystem>(true) is not null;
        }
        var c = control.Alive();
        if (c is not null && c.ActiveSelf != hasEngine) c.SetActive(hasEngine);
    }
}
