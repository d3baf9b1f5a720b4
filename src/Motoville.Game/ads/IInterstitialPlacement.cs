namespace Motoville.Game.ads;

/// <summary>
/// The interstitial placement of the ride, as the respawn counter asks for it. The placement itself decides whether
/// an ad is ready; one that is not is skipped.
/// </summary>
public interface IInterstitialPlacement
{
    void ShowInterstitialAd();
}
