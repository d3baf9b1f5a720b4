/*
 * Takes interstitial and rewarded ads from loading to closing against a services instance, and
 * checks the errors when a load or a show is refused. A load reports through its callback with
 * either an ad or an error, so tests store both and step frames until one arrives. Showing an ad
 * stops game time and occupies the screen until the ad is closed or destroyed, which is why the
 * order of Show, Destroy and CloseByPlayer matters here.
 */
using Motoville.Services.Ads;

namespace Motoville.Ads.Tests;

public class FullScreenAdTests
{
    [Fact]
    public async Task An_interstitial_loads_covers_the_game_counts_down_and_closes_only_after_the_countdown()
    {
        await using var w = await AdWorld.StartAsync();
        InterstitialAd? ad = null;
        AdError? error = null;
        int loadThread = -1;
        w.In(() => InterstitialAd.Load(HouseAdCatalog.InterstitialUnit, new AdRequest(), (a, e) =>
        {
            ad = a;
            error = e;
            loadThread = Environment.CurrentManagedThreadId;
        }));
        w.Until(() => ad is not null || error is not null, "the interstitial to load");
        Assert.Null(error);
        // Until steps the frames on this thread, so equal ids show that the callback ran here and
        // not on a pool thread. An await between the load and this line could move the test to
        // another thread and break the comparison.
        Assert.Equal(Environment.CurrentManagedThreadId, loadThread);
        Assert.True(w.In(ad!.CanShowAd));
        Assert.Equal(HouseAdCatalog.InterstitialUnit, ad.GetResponseInfo().UnitId);

        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        w.In(ad.Show);
        var view = ad.View!;
        // Game time stands still under the ad, yet the countdown below still has to reach zero, so
        // it cannot run on scaled time.
        Assert.Equal(0f, w.Context.Clock.TimeScale);
        Assert.False(w.In(ad.CanShowAd));

        // Closing before the countdown has run out is refused.
        w.In(view.CloseByPlayer);
        w.Frames(2);
        Assert.NotNull(ad.View);
        Assert.DoesNotContain("closed", events);

        // The countdown takes real seconds while frames are paced by the wall clock, hence 60
        // seconds here instead of the default 30.
        w.Until(() => view.CanClose, "the countdown to run out", 60);
        Assert.Equal(0f, view.Remaining);
        w.In(view.CloseByPlayer);
        w.Frames(1);
        // The whole list is compared, so this checks the order and also that the refused close and
        // the accepted one gave a single "closed" between them.
        Assert.Equal(["opened", "impression", "closed"], events);
        Assert.Equal(1f, w.Context.Clock.TimeScale);
        Assert.Null(w.Sdk.Showing);
    }

    [Fact]
    public async Task A_rewarded_ad_grants_its_reward_only_when_shown_to_the_end()
    {
        await using var w = await AdWorld.StartAsync();
        RewardedAd? first = null, second = null;
        w.In(() =>
        {
            // Both ads are loaded before either is shown: one is for cutting short, the other for
            // watching to the end.
            RewardedAd.Load(HouseAdCatalog.RewardedUnit, new AdRequest(), (a, _) => first = a);
            RewardedAd.Load(HouseAdCatalog.RewardedUnit, new AdRequest(), (a, _) => second = a);
        });
        w.Until(() => first is not null && second is not null, "two rewarded ads to load");

        // Cut short: destroyed while the countdown runs.
        var rewards = new List<Reward>();
        w.In(() => first!.Show(rewards.Add));
        w.Frames(10);
        // Destroy must do the work of a close as well: game time runs again, and the screen is
        // free for the second ad.
        w.In(first!.Destroy);
        w.Frames(2);
        Assert.Empty(rewards);
        Assert.Equal(1f, w.Context.Clock.TimeScale);

        bool closed = false;
        second!.OnAdFullScreenContentClosed += () => closed = true;
        w.In(() => second.Show(rewards.Add));
        var view = second.View!;
        w.Until(() => view.CanClose, "the countdown to run out", 60);
        // The reward is there as soon as the countdown ends, before the player closes the ad. Both
        // ads write to the same list, so a single entry also shows that the destroyed ad paid
        // nothing later.
        var reward = Assert.Single(rewards);
        Assert.Equal("unlock", reward.Type);
        Assert.Equal(1, reward.Amount);
        w.In(view.CloseByPlayer);
        w.Frames(1);
        Assert.True(closed);
    }

    [Fact]
    public async Task A_second_show_or_a_show_over_another_ad_fails_with_an_error()
    {
        await using var w = await AdWorld.StartAsync();
        InterstitialAd? a = null, b = null;
        w.In(() =>
        {
            InterstitialAd.Load(HouseAdCatalog.InterstitialUnit, new AdRequest(), (ad, _) => a = ad);
            InterstitialAd.Load(HouseAdCatalog.InterstitialUnit, new AdRequest(), (ad, _) => b = ad);
        });
        w.Until(() => a is not null && b is not null, "two interstitials to load");
        var failures = new List<string>();
        b!.OnAdFullScreenContentFailed += e => failures.Add(e.Message);
        w.In(a!.Show);
        Assert.False(w.In(b.CanShowAd));
        // Showing over another ad does not throw: the refusal arrives through the failed event,
        // with a message naming the cause.
        w.In(b.Show);
        w.Frames(1);
        Assert.Equal(["another ad is on screen"], failures);
    }

    /// <summary>
    /// The first three rows get an answer from a running server: an unknown unit, a known unit of
    /// another format, and an empty name treated as unknown. The last row points the SDK at a
    /// closed port, so there is no answer at all.
    /// </summary>
    [Theory]
    [InlineData(true, "no-such-unit", "unknown_unit")]
    [InlineData(true, HouseAdCatalog.BannerUnit, "wrong_format")]
    [InlineData(true, "", "unknown_unit")]
    [InlineData(false, HouseAdCatalog.InterstitialUnit, "unreachable")]
    public async Task A_load_that_cannot_be_served_ends_with_an_error_text(bool serve, string unit, string code)
    {
        await using var w = await AdWorld.StartAsync(serve);
        InterstitialAd? ad = null;
        AdError? error = null;
        bool called = false;
        w.In(() => InterstitialAd.Load(unit, new AdRequest(), (a, e) => { ad = a; error = e; called = true; }));
        w.Until(() => called, "the load to end");
        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.GetMessage()));
    }

    [Fact]
    public async Task Loads_beyond_the_in_flight_limit_fail_at_once_and_the_others_complete()
    {
        await using var w = await AdWorld.StartAsync();
        w.Sdk.MaxLoadsInFlight = 3;
        var ads = new List<InterstitialAd>();
        var errors = new List<string>();
        w.In(() =>
        {
            // All five loads start without a frame stepped between them. With a limit of 3, the
            // first three take the places and the fourth and fifth get "busy".
            for (int i = 0; i < 5; i++)
                InterstitialAd.Load(HouseAdCatalog.InterstitialUnit, new AdRequest(), (a, e) => { if (a is not null) ads.Add(a); else errors.Add(e!.Code); });
        });
        w.Until(() => ads.Count + errors.Count == 5, "every load to end");
        Assert.Equal(3, ads.Count);
        Assert.Equal(["busy", "busy"], errors);
    }
}
