using Motoville.Engine.Core;
using Motoville.Game.crash;

namespace Motoville.Game.online;

/// <summary>
/// Online ride: follows the local rider's crash component and keeps the respawn button's fall counter from running
/// past its advertising threshold. The button's visibility belongs to <see cref="RespawnButtonPresenter"/>.
/// </summary>
public sealed class scriptpartonl : Behaviour
{
    public GameObject? respawnBtn;
    /// <summary>The respawn action on the button, whose fall counter is kept.</summary>
    public Respawn? rp;
    /// <summary>The local rider's crash component; found when unset.</summary>
    public mlkcaido? mt;

    protected override void OnStart() => rp = respawnBtn.Alive()?.GetComponent<Respawn>();

    protected override void OnFrame()
    {
        if (rp && rp!.timesFall > rp.amountOfFallBeforeAd) rp.timesFall = 0;
        if (!mt) mt = LocalRider.FindCrash(Context);
    }
}
