using Motoville.Ads;
using Motoville.Engine.Core;
using Motoville.Game.content.ads;

namespace Motoville.Game.ads;

/// <summary>
/// The banner placement: a standard banner at an authored position code. The view goes with the scene, so a menu
/// banner never follows the player into the ride.
/// </summary>
public sealed class Banner : Behaviour
{
    public string bannerId = AdsContent.BannerUnitId;
    public BannerView? bannerView;
    public int bannerPosition = (int)AdPosition.Top;

    protected override void OnStart()
    {
        AdsStartup.Start(Context);
        if (bannerView is null) LoadBannerAd();
    }

    protected override void OnDestroyed()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void CreateBannerView()
    {
        if (bannerView is not null) DestroyBannerAd();
        var position = Enum.IsDefined((AdPosition)bannerPosition) ? (AdPosition)bannerPosition : AdPosition.Top;
        bannerView = new BannerView(bannerId, AdSize.Banner, position);
        bannerView.OnBannerAdLoadFailed += e => Context.Log.Warning("Banner ad failed to load: " + e.GetMessage());
    }

    public void LoadBannerAd()
    {
        CreateBannerView();
        if (bannerView is null) CreateBannerView();
        Context.Log.Info("Loading Banner Ad");
        bannerView!.LoadAd(new AdRequest());
    }

    public void DestroyBannerAd()
    {
        if (bannerView is null) return;
        Context.Log.Info("Destroying banner ad");
        bannerView.Destroy();
        bannerView = null;
    }
}
