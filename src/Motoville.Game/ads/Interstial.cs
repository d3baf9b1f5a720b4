using Motoville.Ads;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.content.ads;

namespace Motoville.Game.ads;

/// <summary>
/// The interstitial placement. One ad and one "loaded" flag serve the whole game instance: only the first
/// placement that starts loads, and an ad is loaded again after every close or failed show (never after a
/// failed load). A show asked for while the bike moves or flies waits for the ride to calm down.
/// </summary>
public sealed class Interstial : Behaviour, IInterstitialPlacement
{
    public const string NotReady = "O anúncio intersticial ainda não está pronto.";

    public string _adUnitId = AdsContent.InterstitialUnitId;
    public readonly UiEvent<AdValue> OnAdPaid = new();
    public readonly UiEvent OnAdImpressionRecorded = new();
    public readonly UiEvent OnAdClicked = new();
    public readonly UiEvent OnAdFullScreenContentOpened = new();
    public readonly UiEvent OnAdFullScreenContentClosed = new();
    public readonly UiEvent<AdError> OnAdFullScreenContentFailed = new();

    private readonly CalmShowRequest request = new();

    public static InterstitialAd? _interstitialAd
    {
        get => SharedAd<InterstitialAd>.Current.Ad;
        set => SharedAd<InterstitialAd>.Current.Ad = value;
    }

    public static bool loaded
    {
        get => SharedAd<InterstitialAd>.Current.loaded;
        set => SharedAd<InterstitialAd>.Current.loaded = value;
    }

    protected override void OnStart()
    {
        AdsStartup.Start(Context);
        if (!loaded) LoadInterstitialAd();
        loaded = true;
    }

    protected override void OnFrame()
    {
        if (!request.Tick(Context, ShowNow)) Context.Log.Info("Interstitial dropped: the bike did not stand still within 30 s.");
    }

    public void LoadInterstitialAd()
    {
        if (_interstitialAd is not null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        Context.Log.Info("Loading the interstitial ad.");
        var log = Context.Log;
        InterstitialAd.Load(_adUnitId, new AdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                log.Error("anúncio intersticial falhou ao carregar um anúncio with error : " + (error?.GetMessage() ?? "no ad"));
                return;
            }
            log.Info("Anúncio intersticial carregado com resposta : " + ad.GetResponseInfo());
            _interstitialAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    /// <summary>Shows the held interstitial, at once while the ride is calm, else as soon as it is.</summary>
    public void ShowInterstitialAd() => request.Ask(Context, ShowNow);

    private void ShowNow()
    {
        var ad = _interstitialAd;
        if (ad is not null && ad.CanShowAd()) ad.Show();
        else Context.Log.Info(NotReady);
    }

    private void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += v => Target()?.OnAdPaid.Invoke(v);
        ad.OnAdImpressionRecorded += () => Target()?.OnAdImpressionRecorded.Invoke();
        ad.OnAdClicked += () => Target()?.OnAdClicked.Invoke();
        ad.OnAdFullScreenContentOpened += () => Target()?.OnAdFullScreenContentOpened.Invoke();
        ad.OnAdFullScreenContentClosed += () =>
        {
            var p = Target();
            p?.OnAdFullScreenContentClosed.Invoke();
            p?.LoadInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            var p = Target();
            p?.OnAdFullScreenContentFailed.Invoke(e);
            p?.LoadInterstitialAd();
        };
    }

    /// <summary>The ad outlives the scene that loaded it: its events go to this placement, or to the one now in the scene.</summary>
    private Interstial? Target() => IsDestroyed ? Context.Objects.FindObjectOfType<Interstial>() : this;

    /// <summary>Whether a show waits for the ride to calm down.</summary>
    public bool ShowPending => request.Pending;
}
