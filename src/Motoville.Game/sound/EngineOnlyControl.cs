using Motoville.Engine.Core;
using Motoville.Game.bike;

namespace Motoville.Game.sound;

/// <summary>Hides a ride control (the exhaust cut) while the local bike has no engine to work it on.</summary>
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
        // Only ever hides: other screens (the workshop) show and hide the riding controls as they need.
        var c = control.Alive();
        if (c is not null && !hasEngine && c.ActiveSelf) c.SetActive(false);
    }
}
