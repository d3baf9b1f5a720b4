using Motoville.Engine.Core;
using Motoville.Game.bike;
using Motoville.Game.sound;

namespace Motoville.Game.crash;

/// <summary>
/// Writes the local rider's crash and engine-clip state into the run report: whether the rider is off, whether a
/// ragdoll exists, how many respawns were pressed, and which engine clips play.
/// </summary>
public sealed class RideCrashReport : Behaviour
{
    public int respawns;

    private mlkcaido? crash;
    private AudioSystem? sound;
    private cairads? counter;
    private bool wasDislodged;

    protected override void OnAfterFrame()
    {
        var bike = fisicaandamoto.Owner;
        if (bike is null) return;
        if (crash.Alive() is null || crash!.GameObject != bike.GameObject)
        {
            crash = bike.GetComponent<mlkcaido>();
            sound = bike.GameObject.GetComponentInChildren<AudioSystem>(true);
        }
        counter ??= Context.Objects.FindObjectOfType<cairads>(true);

        var state = Context.ReportState;
        bool down = crash is not null && crash.dislodged.Value;
        if (wasDislodged && !down) respawns++;
        wasDislodged = down;
        state["dislodged"] = down;
        state["ragdoll"] = crash?.instantiatedRagdoll.Alive() is not null;
        state["respawnCount"] = respawns;
        state["respawnAdCounter"] = counter.Alive()?.respawnCount ?? 0;
        var s = sound.Alive();
        state["engineAccelerating"] = s?.acelerando.Alive()?.IsPlaying ?? false;
        state["engineDecelerating"] = s?.reduzindo.Alive()?.IsPlaying ?? false;
        state["engineIdle"] = s?.parado.Alive()?.IsPlaying ?? false;
        state["engineCut"] = s?.corte.Alive()?.IsPlaying ?? false;
    }
}
