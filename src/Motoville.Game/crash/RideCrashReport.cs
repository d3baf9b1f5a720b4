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

    private static readonly object Yes = true, No = false;

    // Written only when a value changes, so the report costs nothing per frame.
    private void Put(string key, bool value)
    {
        var boxed = value ? Yes : No;
        if (!Context.ReportState.TryGetValue(key, out var old) || !ReferenceEquals(old, boxed)) Context.ReportState[key] = boxed;
    }

    private void Put(string key, int value)
    {
        if (!Context.ReportState.TryGetValue(key, out var old) || old is not int i || i != value) Context.ReportState[key] = value;
    }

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

        bool down = crash is not null && crash.dislodged.Value;
        if (wasDislodged && !down) respawns++;
        wasDislodged = down;
        var s = sound.Alive();
        Put("dislodged", down);
        Put("ragdoll", crash?.instantiatedRagdoll.Alive() is not null);
        Put("respawnCount", respawns);
        Put("respawnAdCounter", counter.Alive()?.respawnCount ?? 0);
        Put("engineAccelerating", s?.acelerando.Alive()?.IsPlaying ?? false);
        Put("engineDecelerating", s?.reduzindo.Alive()?.IsPlaying ?? false);
        Put("engineIdle", s?.parado.Alive()?.IsPlaying ?? false);
        Put("engineCut", s?.corte.Alive()?.IsPlaying ?? false);
    }
}
