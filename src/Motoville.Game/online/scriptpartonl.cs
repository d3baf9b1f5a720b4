using Motoville.Engine.Core;
using Motoville.Game.crash;

namespace Motoville.Game.online;

/// <summary>
/// Shows the respawn button only while the local rider is off the bike, and keeps the button's fall counter from
/// running past its advertising threshold.
/// </summary>
public sealed class scriptpartonl : Behaviour
{
    public GameObject? respawnBtn;
    public Respawn? rp;
    public mlkcaido? mt;

    protected override void OnStart() => rp = respawnBtn.Alive()?.GetComponent<Respawn>();

    protected override void OnFrame()
    {
        if (rp && rp!.timesFall > rp.amountOfFallBeforeAd) rp.timesFall = 0;
        if (mt)
        {
            bool down = mt!.dislodged.Value;
            if (respawnBtn && respawnBtn!.ActiveSelf != down) respawnBtn.SetActive(down);
            return;
        }
        mt = FindLocalCrash();
    }

    // The local rider's bike: the one this peer owns (or the bike of a ride without network).
    private mlkcaido? FindLocalCrash()
    {
        var objects = Context.Objects.All;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Transform.Parent is not null || go.IsDestroyed) continue;
            var crash = go.GetComponent<mlkcaido>();
            if (crash is not null && crash.Simulates) return crash;
        }
        return null;
    }
}
