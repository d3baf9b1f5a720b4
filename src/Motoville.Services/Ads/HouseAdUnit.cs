namespace Motoville.Services.Ads;

/// <summary>An ad unit: the placement format it serves and, for full-screen units, how long before it can be closed.</summary>
public sealed class HouseAdUnit
{
    /// <summary>"banner", "interstitial" or "rewarded".</summary>
    public string Format { get; set; } = "banner";
    public float CountdownSeconds { get; set; } = 5f;
    public string RewardType { get; set; } = "unlock";
    public double RewardAmount { get; set; } = 1;
}
