/*
 * Passes menu button presses to the placement held in the matching field; Alive() turns a press
 * into a no-op when that placement is unset or destroyed.
 */
using Motoville.Engine.Core;
using Motoville.Game.content.ads;

namespace Motoville.Game.ads;

/// <summary>The four ad actions the menu's buttons use.</summary>
public sealed class AdManager : Behaviour
{
    public Rewarded? RewardedST;
    public Banner? BannerST;
    public Interstial? InterstialST;
    public string idandroid = AdsContent.AndroidAppId;
    public string idios = AdsContent.IosAppId;

    public void ShowBanner() => BannerST.Alive()?.LoadBannerAd();

    public void HideBanner() => BannerST.Alive()?.DestroyBannerAd();

    public void ShowInterstitial() => InterstialST.Alive()?.ShowInterstitialAd();

    /// <summary>
    /// LoadAD raises its select event even when offline or when no ad could be shown.
    /// </summary>
    public void Rewarded() => RewardedST.Alive()?.LoadAD();
}
