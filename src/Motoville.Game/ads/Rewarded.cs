using System.Collections;
using Motoville.Ads;
using Motoville.Engine.Application;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Engine.UI;
using Motoville.Game.content.ads;
using Motoville.Game.garage;

namespace Motoville.Game.ads;

/// <summary>
/// The rewarded placement. One ad and one "loaded" flag serve the whole game instance. <see cref="LoadAD"/> tries
/// to show the held ad 21 times, 0.1 s apart, then raises <see cref="select"/> (at once when offline); when an ad
/// does show, <see cref="select"/> waits until the player has watched it to its end and closed it.
/// </summary>
public sealed class Rewarded : Behaviour, IRewardedPlacement, IRewardedUnlockPlacement
{
    public const int MaxAttempts = 20;
    public const float AttemptInterval = 0.1f;

    public string _adUnitId = AdsContent.RewardedUnitId;
    public readonly UiEvent select = new();
    public readonly UiEvent<AdValue> OnAdPaid = new();
    public readonly UiEvent OnAdImpressionRecorded = new();
    public readonly UiEvent OnAdClicked = new();
    public readonly UiEvent OnAdFullScreenContentOpened = new();
    public readonly UiEvent OnAdFullScreenContentClosed = new();
    public readonly UiEvent<AdError> OnAdFullScreenContentFailed = new();
    public readonly UiEvent<AdError> OnAdFailedToLoad = new();

    private readonly CalmShowRequest request = new();
    private RewardedAd? lastShown;

    public static RewardedAd? _rewardedAd
    {
        get => SharedAd<RewardedAd>.Current.Ad;
        set => SharedAd<RewardedAd>.Current.Ad = value;
    }

    public static bool loaded
    {
        get => SharedAd<RewardedAd>.Current.loaded;
        set => SharedAd<RewardedAd>.Current.loaded = value;
    }

    /// <summary>Show attempts of the running wait routine.</summary>
    public int attempt { get; private set; }

    protected override void OnStart()
    {
        AdsStartup.Start(Context);
        if (!loaded) LoadRewardedAd();
        loaded = true;
    }

    protected override void OnFrame()
    {
        if (!request.Tick(Context, () => Show(null))) Context.Log.Info("Rewarded ad dropped: the bike did not stand still within 30 s.");
    }

    public void LoadRewardedAd()
    {
        if (_rewardedAd is not null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        Context.Log.Info("Carregando o anúncio premiado.");
        var log = Context.Log;
        RewardedAd.Load(_adUnitId, new AdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                var e = error ?? new AdError("no_fill", "no ad");
                log.Error("Rewarded ad failed to load an ad with error : " + e.GetMessage());
                Target()?.OnAdFailedToLoad.Invoke(e);
                return;
            }
            log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            _rewardedAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    /// <summary>Shows the held ad when it can be shown and the ride is calm; true when the show was requested.</summary>
    public bool ShowRewardedAd()
    {
        var ad = _rewardedAd;
        if (ad is null || !ad.CanShowAd() || !RideCalm.IsCalm(Context)) return false;
        Show(null);
        return true;
    }

    /// <summary>For the respawn counter: shows the held ad (waiting for the ride to calm down); nothing when none is ready.</summary>
    public void ShowRewardedAdVoid()
    {
        var ad = _rewardedAd;
        if (ad is null || !ad.CanShowAd()) return;
        request.Ask(Context, () => Show(null));
    }

    public bool IsReady => _rewardedAd?.CanShowAd() == true;

    /// <summary>Shows the held ad; <paramref name="onRewardEarned"/> runs only once it has been watched to its end.</summary>
    public void ShowRewardedAd(Action onRewardEarned)
    {
        var ad = _rewardedAd;
        if (ad is null || !ad.CanShowAd())
        {
            Context.Log.Info("No rewarded ad is ready.");
            return;
        }
        Show(onRewardEarned);
    }

    private void Show(Action? onRewardEarned)
    {
        var ad = _rewardedAd;
        if (ad is null || !ad.CanShowAd()) return;
        lastShown = ad;
        var log = Context.Log;
        ad.Show(reward =>
        {
            log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            onRewardEarned?.Invoke();
        });
    }

    /// <summary>The reward button: shows an ad and then raises <see cref="select"/>.</summary>
    public void LoadAD()
    {
        if (Context.App.InternetReachability == Reachability.NotReachable)
        {
            select.Invoke();
            return;
        }
        StartRoutine(WaitAndShow());
    }

    private IEnumerator WaitAndShow()
    {
        attempt = 0;
        while (true)
        {
            if (ShowRewardedAd())
            {
                // The action follows the ad: raised once the player has closed it (or it failed to show).
                var shown = lastShown;
                yield return new WaitUntil(() => shown is null || shown.View is null);
                break;
            }
            if (attempt >= MaxAttempts) break;
            yield return new WaitSeconds(AttemptInterval);
            attempt++;
        }
        select.Invoke();
        LoadRewardedAd();
    }

    private void RegisterEventHandlers(RewardedAd ad)
    {
        ad.OnAdPaid += v => Target()?.OnAdPaid.Invoke(v);
        ad.OnAdImpressionRecorded += () => Target()?.OnAdImpressionRecorded.Invoke();
        ad.OnAdClicked += () => Target()?.OnAdClicked.Invoke();
        ad.OnAdFullScreenContentOpened += () => Target()?.OnAdFullScreenContentOpened.Invoke();
        ad.OnAdFullScreenContentClosed += () => Target()?.OnAdFullScreenContentClosed.Invoke();
        ad.OnAdFullScreenContentFailed += e => Target()?.OnAdFullScreenContentFailed.Invoke(e);
    }

    /// <summary>The ad outlives the scene that loaded it: its events go to this placement, or to the one now in the scene.</summary>
    private Rewarded? Target() => IsDestroyed ? Context.Objects.FindObjectOfType<Rewarded>() : this;

    public bool ShowPending => request.Pending;
}
