namespace Motoville.Game.content.ads;

/// <summary>
/// The advertising settings of the game's content: the ad units the online services serve house ads for, the
/// application ids, and the privacy policy page (a path on the online services, which serve that page).
/// </summary>
public static class AdsContent
{
    public const string BannerUnitId = "motoville-banner";
    public const string InterstitialUnitId = "motoville-interstitial";
    public const string RewardedUnitId = "motoville-rewarded";

    public const string AndroidAppId = "motoville-house-android";
    public const string IosAppId = "motoville-house-ios";

    /// <summary>Resolved against the online services' address.</summary>
    public const string PrivacyPolicyPath = "privacy";
}
