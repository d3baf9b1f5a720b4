using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.crash;

/// <summary>
/// Shows the ride's respawn button while the local rider is down and works it from its control and the R key:
/// a press puts the rider back (<see cref="cairads.RespawnPlayer"/>) and counts the fall.
/// </summary>
public sealed class RespawnButtonPresenter : Behaviour
{
    public GameObject? respawnBtn;
    /// <summary>The local rider's crash component; found when unset.</summary>
    public mlkcaido? mt;

    /// <summary>Key that works the button while it shows (the player may remap it).</summary>
    public KeyCode key = KeyCode.R;

    private Button? button;
    private bool shown;

    protected override void OnStart()
    {
        button = respawnBtn?.GetComponent<Button>();
        button?.OnClick.AddListener(Press);
        shown = respawnBtn && respawnBtn!.ActiveSelf;
    }

    protected override void OnDestroyed() => button?.OnClick.RemoveListener(Press);

    protected override void OnFrame()
    {
        // The button was visible all of the last frame, so the key means the same as a click.
        if (shown && Context.Input.GetKeyDown(key)) Press();
    }

    protected override void OnAfterFrame()
    {
        if (!mt) mt = LocalRider.FindCrash(Context);
        if (!mt || !respawnBtn) return;
        shown = mt!.dislodged.Value;
        if (respawnBtn!.ActiveSelf != shown) respawnBtn.SetActive(shown);
    }

    /// <summary>One respawn: the rider back on the bike, the advertising counter and the fall counters.</summary>
    public void Press()
    {
        if (!respawnBtn) return;
        respawnBtn!.GetComponent<Respawn>()?.RespawnPlayer();
        respawnBtn.GetComponent<repaw>()?.AddFall();
        respawnBtn.GetComponent<cairads>()?.RespawnPlayer();
        shown = false;
    }
}
