namespace Motoville.Ads;

/// <summary>A full-screen ad that grants a reward once it has been shown to its end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(AdsSdk sdk, AdCreative creative) : base(sdk, creative) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> callback) =>
        Load(adUnitId, request, AdFormat.Rewarded, (sdk, c) => new RewardedAd(sdk, c), callback);

    /// <summary>The reward this ad grants.</summary>
    public Reward Reward => Creative.Reward ?? new Reward("coins", 1);

    /// <summary>Shows the ad; <paramref name="userRewardEarned"/> runs when the countdown has run out, never when the ad is cut short.</summary>
    public void Show(Action<Reward> userRewardEarned)
    {
        ArgumentNullException.ThrowIfNull(userRewardEarned);
        var reward = Reward;
        ShowCore(() => userRewardEarned(reward));
    }
}
