using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.garage;

/// <summary>
/// The reward button of <see cref="SelttMoto"/>: starts the rewarded placement, whose earned reward frees the shown
/// bike. While no placement has an ad ready the button is switched off and <see cref="unavailable"/> says so.
/// </summary>
public sealed class RewardUnlockButton : Behaviour
{
    public SelttMoto? selector;

    /// <summary>Shown instead of a working button while no rewarded placement exists.</summary>
    public GameObject? unavailable;

    /// <summary>Called once the reward is earned and the selector has freed the bike.</summary>
    public event Action? Freed;

    private Button? button;
    private bool shownAvailable;

    protected override void OnAwake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(ShowRewarded);
    }

    protected override void OnEnabled() => ShowAvailability();

    // An ad loads while the garage is open: the button follows it.
    protected override void OnFrame()
    {
        if (Available != shownAvailable) ShowAvailability();
    }

    protected override void OnDestroyed() => button?.OnClick.RemoveListener(ShowRewarded);

    /// <summary>Whether a rewarded placement of the scene has an ad ready.</summary>
    public bool Available => Placement() is not null;

    public void ShowAvailability()
    {
        bool available = Available;
        shownAvailable = available;
        if (button is not null) button.Interactable = available;
        unavailable.Alive()?.SetActive(!available);
    }

    public void ShowRewarded()
    {
        var target = selector.Alive();
        if (target is null) return;
        var placement = Placement();
        if (placement is null)
        {
            Context.Log.Warning("No rewarded placement to unlock the bike with.");
            ShowAvailability();
            return;
        }
        placement.ShowRewardedAd(() =>
        {
            var s = target.Alive();
            if (s is null) return;
            s.liberaidd();
            Freed?.Invoke();
        });
    }

    private IRewardedUnlockPlacement? Placement()
    {
        foreach (var placement in Context.Objects.FindObjectsOfType<IRewardedUnlockPlacement>())
            if (placement.IsReady) return placement;
        var system = Context.GetSystem<IRewardedUnlockPlacement>();
        return system is { IsReady: true } ? system : null;
    }
}
