using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.garage;

/// <summary>
/// The reward button of <see cref="SelttMoto"/>: starts the rewarded placement, whose earned reward frees the shown
/// bike. While the scene has no placement the button is switched off and <see cref="unavailable"/> says so.
/// </summary>
public sealed class RewardUnlockButton : Behaviour
{
    public SelttMoto? selector;

    /// <summary>Shown instead of a working button while no rewarded placement exists.</summary>
    public GameObject? unavailable;

    /// <summary>Called once the reward is earned and the selector has freed the bike.</summary>
    public event Action? Freed;

    private Button? button;

    protected override void OnAwake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(ShowRewarded);
    }

    protected override void OnEnabled() => ShowAvailability();

    protected override void OnDestroyed() => button?.OnClick.RemoveListener(ShowRewarded);

    /// <summary>Whether the scene has a rewarded placement to start.</summary>
    public bool Available => Placement() is not null;

    public void ShowAvailability()
    {
        bool available = Available;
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

    private IRewardedUnlockPlacement? Placement() =>
        Context.Objects.FindObjectOfType<IRewardedUnlockPlacement>() ?? Context.GetSystem<IRewardedUnlockPlacement>();
}
