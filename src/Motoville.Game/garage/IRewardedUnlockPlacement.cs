namespace Motoville.Game.garage;

/// <summary>
/// The rewarded placement as the garage needs it: shows an ad and calls back once the view has earned its reward
/// (never when it was skipped or failed). Placed in the scene as a component or added as a system.
/// </summary>
public interface IRewardedUnlockPlacement
{
    /// <summary>Whether an ad is ready to show now.</summary>
    bool IsReady { get; }

    void ShowRewardedAd(Action onRewardEarned);
}
