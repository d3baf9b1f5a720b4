using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.garage;

/// <summary>
/// The reward button of <see cref="SelttMoto"/>: starts the rewarded placement, whose earned reward frees the shown
/// bike. Without a placement in the scene the press is skipped.
/// </summary>
public sealed class RewardUnlockButton : Behaviour
{
    public SelttMoto? selector;

    private Button? button;

    protected override void OnAwake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(ShowRewarded);
    }

    protected override void OnDestroyed() => button?.OnClick.RemoveListener(ShowRewarded);

    public void ShowRewarded()
    {
        var target = selector.Alive();
        if (target is null) return;
        var placement = Context.Objects.FindObjectOfType<IRewardedUnlockPlacement>() ?? Context.GetSystem<IRewardedUnlockPlacement>();
        if (placement is null)
        {
            Context.Log.Warning("No rewarded placement to unlock the bike with.");
            return;
        }
        placement.ShowRewardedAd(() => target.Alive()?.liberaidd());
    }
}
