namespace Motoville.Ads;

/// <summary>A full-screen ad between moments of play.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdsSdk sdk, AdCreative creative) : base(sdk, creative) { }

    /// <summary>Loads one for the unit; the callback gets the ad or the error, on the main thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> callback) =>
        Load(adUnitId, request, AdFormat.Interstitial, (sdk, c) => new InterstitialAd(sdk, c), callback);

    public void Show() => ShowCore(null);
}
