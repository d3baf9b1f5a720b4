/*
 * Covers when interstitial and rewarded placements load, show, try again and report back. Placed
 * adds a placement to a new object, and its first load starts without the test asking for it. The
 * loaded ads are read from static members of the placement types, and tests wait for these to fill
 * or change. Counted log lines show whether a load was started, and an unknown unit name makes one
 * fail.
 */
using Motoville.Ads;
using Motoville.Engine.Application;
using Motoville.Engine.Core;
using Motoville.Game.ads;

namespace Motoville.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public class PlacementTests(AdServerFixture server)
{
    /// <summary>
    /// LogCount compares the whole text, so this must match the logged line to the letter, as must
    /// the rewarded one below.
    /// </summary>
    private const string LoadingInterstitial = "Loading the interstitial ad.";
    private const string LoadingRewarded = "Carregando o anúncio premiado.";

    private static T Placed<T>(EngineContext ctx, string name) where T : Behaviour, new() => new GameObject(ctx, name).AddComponent<T>();

    [Fact]
    public void Only_the_first_interstitial_placement_of_the_process_loads_and_the_ad_is_shared_across_scenes()
    {
        using var w = new AdsWorld(server.BaseUrl);
        w.Scene("One", c => Placed<Interstial>(c, "Ads"));
        w.Until(() => Interstial._interstitialAd is not null, "the interstitial to load");
        var ad = w.Do(() => Interstial._interstitialAd);
        Assert.StartsWith("Anúncio intersticial carregado com resposta : ", w.Do(() => w.Context.Log.Recent().Last(l => l.Text.StartsWith("Anúncio", StringComparison.Ordinal)).Text));

        w.Scene("Two", c => Placed<Interstial>(c, "Ads"));
        // Gives the second placement time to start a load, which the count below would reveal.
        w.Host.RunFrames(30);
        Assert.Equal(1, w.LogCount(LoadingInterstitial));
        Assert.Same(ad, w.Do(() => Interstial._interstitialAd));
        Assert.True(w.Do(() => Interstial.loaded));
        // Both placements initialize, one line each, although only the first one loaded.
        Assert.Equal(2, w.LogCount("ADS INITIALIZED!!!!!"));
    }

    [Fact]
    public void A_closed_interstitial_is_loaded_again_but_a_failed_load_is_not_retried()
    {
        using var w = new AdsWorld(server.BaseUrl);
        Interstial p = null!;
        w.Scene("Ride", c => p = Placed<Interstial>(c, "Ads"));
        w.Until(() => Interstial._interstitialAd is not null, "the interstitial to load");
        var first = w.Do(() => Interstial._interstitialAd)!;
        int closedEvents = 0;
        w.Do(() => p.OnAdFullScreenContentClosed.AddListener(() => closedEvents++));
        w.Do(p.ShowInterstitialAd);
        var view = first.View!;
        w.Until(() => view.CanClose, "the countdown");
        w.Do(view.CloseByPlayer);
        // After the close the old ad may still be in place, so a value that is merely not null
        // would not prove a new load.
        w.Until(() => Interstial._interstitialAd is { } next && next != first, "the next interstitial");
        Assert.Equal(1, closedEvents);
        // One load at the start and one after the close.
        Assert.Equal(2, w.LogCount(LoadingInterstitial));

        // The next load fails: nothing is retried and a show only logs that no ad is ready.
        w.Do(() => { p._adUnitId = "no-such-unit"; p.LoadInterstitialAd(); });
        w.Until(() => w.Logged("anúncio intersticial falhou ao carregar um anúncio with error : "), "the failed load");
        w.Host.RunFrames(120);
        // The two earlier loads plus the failed one make 3; a retry within the 120 frames would
        // make it 4.
        Assert.Equal(3, w.LogCount(LoadingInterstitial));
        w.Do(p.ShowInterstitialAd);
        Assert.Equal(1, w.LogCount(Interstial.NotReady));
        Assert.Null(w.Do(() => AdsSdk.For(w.Context).Showing));
    }

    [Fact]
    public void With_the_services_down_loads_fail_with_a_logged_error_and_play_goes_on()
    {
        // The world still reports the network as reachable, so the loads are really attempted and
        // fail on the connection.
        using var w = new AdsWorld(AdsWorld.Nowhere());
        w.Scene("Ride", c => { Placed<Interstial>(c, "Ads"); Placed<Rewarded>(c, "Rewarded"); Placed<Banner>(c, "Banner"); });
        w.Until(() => w.Logged("Rewarded ad failed to load an ad with error : ") && w.Logged("anúncio intersticial falhou ao carregar um anúncio with error : "),
            "both loads to fail");
        // ToList runs the query while the context is entered; without it the log would be read
        // later, outside Do.
        var errors = w.Do(() => w.Context.Log.Recent().Where(l => l.Level == Motoville.Engine.Logging.LogLevel.Error).Select(l => l.Text).ToList());
        Assert.Contains(errors, e => e.Contains("could not be reached"));
        w.Host.RunFrames(60);
        Assert.Equal(1, w.LogCount(LoadingRewarded));
    }

    [Fact]
    public void Without_a_rewarded_ad_LoadAD_tries_21_times_a_tenth_of_a_second_apart_then_raises_select()
    {
        using var w = new AdsWorld(server.BaseUrl);
        Rewarded p = null!;
        // The unit is changed during the build, so the placement's own first load already fails
        // and LoadAD finds no ad.
        w.Scene("Garage", c => { p = Placed<Rewarded>(c, "Ads"); p._adUnitId = "no-such-unit"; });
        w.Until(() => w.Logged("Rewarded ad failed to load"), "the failed load");
        int selects = 0;
        double raisedAt = 0;
        w.Do(() => p.select.AddListener(() => { selects++; raisedAt = w.Context.Clock.Time; }));
        // Measured on the game clock, so a slow machine does not stretch the result.
        double start = w.Do(() => w.Context.Clock.Time);
        w.Do(p.LoadAD);
        w.Until(() => selects > 0, "select");
        Assert.Equal(Rewarded.MaxAttempts, w.Do(() => p.attempt));
        // 21 tries have 20 gaps between them, and 20 times 0.1 s is 2.0 s; the range leaves room
        // for frame rounding.
        Assert.InRange(raisedAt - start, 1.95, 2.2);
        w.Host.RunFrames(120);
        Assert.Equal(1, selects);
        // The routine ends with a fresh load.
        Assert.Equal(2, w.LogCount(LoadingRewarded));
    }

    [Fact]
    public void Offline_LoadAD_raises_select_at_once()
    {
        using var w = new AdsWorld(server.BaseUrl);
        Rewarded p = null!;
        w.Scene("Garage", c => p = Placed<Rewarded>(c, "Ads"));
        int selects = 0;
        // No frame is stepped between LoadAD and the check, so select has to be raised inside the
        // call itself.
        w.Do(() =>
        {
            w.Context.App.ForcedReachability = Reachability.NotReachable;
            p.select.AddListener(() => selects++);
            p.LoadAD();
        });
        Assert.Equal(1, selects);
    }

    [Fact]
    public void With_an_ad_LoadAD_raises_select_only_after_the_ad_was_watched_to_its_end_and_closed()
    {
        using var w = new AdsWorld(server.BaseUrl);
        Rewarded p = null!;
        w.Scene("Garage", c => p = Placed<Rewarded>(c, "Ads"));
        w.Until(() => Rewarded._rewardedAd is not null, "the rewarded ad to load");
        var ad = w.Do(() => Rewarded._rewardedAd)!;
        int selects = 0;
        w.Do(() => p.select.AddListener(() => selects++));
        w.Do(p.LoadAD);
        w.Host.Step();
        var view = ad.View!;
        Assert.NotNull(view);
        w.Until(() => view.CanClose, "the countdown");
        // The countdown is over and the reward already logged, yet select must wait for the close.
        Assert.Equal(0, selects);
        Assert.True(w.Logged("Rewarded ad rewarded the user. Type: unlock, amount: 1."));
        w.Do(view.CloseByPlayer);
        w.Until(() => selects == 1, "select after the close");
        // Closing also brings in a fresh ad, so the next LoadAD has one to show.
        w.Until(() => Rewarded._rewardedAd is { } next && next != ad, "the next rewarded ad");
    }
}
