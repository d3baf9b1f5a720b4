using Motoville.Engine.Core;

namespace Motoville.Ads;

/// <summary>
/// A loaded full-screen ad, shown at most once: it covers the game (game time stands still meanwhile), counts down,
/// then offers a close control. Its events tell the game when it opened, was seen, clicked, closed or failed.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdsSdk sdk;

    private protected FullScreenAd(AdsSdk sdk, AdCreative creative)
    {
        this.sdk = sdk;
        Creative = creative;
    }

    public AdCreative Creative { get; }
    public bool IsDestroyed { get; private set; }
    public bool WasShown { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True while this ad is loaded, not yet shown, not destroyed, and no other full-screen ad is on screen.</summary>
    public bool CanShowAd() => !IsDestroyed && !WasShown && sdk.Showing is null;

    public ResponseInfo GetResponseInfo() => new(Creative.ResponseId, Creative.UnitId, Creative.CreativeId, "house");

    /// <summary>Frees the ad; one on screen is taken down without its closed event.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (view.Alive() is { } v) v.Dismiss();
        view = null;
    }

    private FullScreenAdView? view;

    /// <summary>The view on screen, while shown.</summary>
    public FullScreenAdView? View => view.Alive();

    private protected void ShowCore(Action? onShownToEnd)
    {
        if (!CanShowAd())
        {
            var why = IsDestroyed ? "the ad was destroyed" : WasShown ? "the ad was already shown" : "another ad is on screen";
            sdk.Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError("not_ready", why)));
            return;
        }
        WasShown = true;
        sdk.Showing = this;
        view = FullScreenAdView.Open(sdk.Context, Creative, onShownToEnd, () => OnAdClicked?.Invoke(), Closed);
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(0, "EUR"));
    }

    private void Closed()
    {
        if (sdk.Showing == this) sdk.Showing = null;
        view = null;
        if (!IsDestroyed) OnAdFullScreenContentClosed?.Invoke();
    }

    private protected static void Load<T>(string adUnitId, AdRequest request, AdFormat format, Func<AdsSdk, AdCreative, T> create,
        Action<T?, AdError?> callback) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        var sdk = AdsSdk.Current;
        sdk.BeginLoad(adUnitId, format, (creative, error) =>
        {
            if (creative is null) callback(null, error ?? new AdError("no_fill", "no ad"));
            else callback(create(sdk, creative), null);
        });
    }
}
