/*
 * Checks what the components on a respawn button count: cairads decides when a respawn asks for an
 * ad, while Respawn and repaw count falls in solo play. Controls puts the three on one button
 * beside a recording ad double and steps once before handing them back. The remaining tests use
 * cairads alone, on a bike without ad placements or in an engine with no rider.
 */
using Motoville.Engine.Core;
using Motoville.Game.ads;
using Motoville.Game.crash;
using Motoville.Game.menus.settings;

namespace Motoville.Game.Tests.Crash;

public class RespawnCounterTests
{
    /// <summary>Stands in for the ride's ad placements and records what was asked of them.</summary>
    private sealed class PlacementsDouble : Behaviour, IInterstitialPlacement, IRewardedPlacement
    {
        /// <summary>
        /// Kept in call order, so the last entry is the newest request and the growth in count
        /// shows how many one press caused.
        /// </summary>
        public readonly List<string> Asked = new();
        public void ShowInterstitialAd() => Asked.Add("interstitial");
        public void ShowRewardedAdVoid() => Asked.Add("rewarded");
    }

    private static (GameObject Button, PlacementsDouble Ads) Controls(HandBuiltBike bike)
    {
        GameObject button = null!;
        PlacementsDouble ads = null!;
        bike.Do(() =>
        {
            ads = new GameObject(bike.Context, "Ads").AddComponent<PlacementsDouble>();
            button = new GameObject(bike.Context, "RespawnButton");
            button.AddComponent<Respawn>();
            button.AddComponent<cairads>();
            button.AddComponent<repaw>();
        });
        // The new components get one step before a test presses anything.
        bike.Host.Step();
        return (button, ads);
    }

    [Fact]
    public void Every_fourth_respawn_asks_for_an_interstitial_and_every_eighth_for_a_rewarded_ad()
    {
        using var bike = new HandBuiltBike();
        var (button, ads) = Controls(bike);
        // Three full rounds of eight. Presses 8, 16 and 24 are multiples of four as well, but must
        // ask only for the rewarded ad.
        var expected = new Dictionary<int, string> { [4] = "interstitial", [8] = "rewarded", [12] = "interstitial", [16] = "rewarded", [20] = "interstitial", [24] = "rewarded" };
        for (int n = 1; n <= 24; n++)
        {
            // Comparing with the count before the press catches both an ad on the wrong press and
            // two ads on one press.
            int before = ads.Asked.Count;
            bike.Do(() => button.GetComponent<cairads>()!.RespawnPlayer());
            bike.Host.Step();
            if (expected.TryGetValue(n, out var kind))
            {
                Assert.Equal(before + 1, ads.Asked.Count);
                Assert.Equal(kind, ads.Asked[^1]);
            }
            else Assert.Equal(before, ads.Asked.Count);
        }
        Assert.True(bike.Read(() => bike.Context.Log.Contains("Respawn chamado 4 vezes.")));
        Assert.True(bike.Read(() => bike.Context.Log.Contains("Respawn chamado 8 vezes.")));
    }

    [Fact]
    public void Without_placements_the_respawn_still_works()
    {
        using var bike = new HandBuiltBike();
        GameObject button = null!;
        bike.Do(() => { button = new GameObject(bike.Context, "B"); button.AddComponent<cairads>(); });
        bike.Host.Step();
        // Eight presses pass both points where an ad would be requested, so each kind is exercised
        // with no placement present.
        for (int i = 0; i < 8; i++)
        {
            bike.Do(() => bike.Crash.dislodged.Value = true);
            bike.Host.Step();
            bike.Do(() => button.GetComponent<cairads>()!.RespawnPlayer());
            bike.Host.Step();
            Assert.False(bike.Read(() => bike.Crash.dislodged.Value));
        }
        // The eighth respawn brings the count back to 0, and it does so even though no ad could be
        // shown.
        Assert.Equal(0, bike.Read(() => button.GetComponent<cairads>()!.respawnCount));
    }

    [Fact]
    public void Before_the_local_rider_exists_a_press_restores_and_counts_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-norider-" + Guid.NewGuid().ToString("N"));
        // A bare engine without a bike, so the press finds no rider to restore.
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        var host = new Engine.Hosting.HeadlessHost(ctx);
        cairads c = null!;
        using (ctx.Enter()) c = new GameObject(ctx, "B").AddComponent<cairads>();
        host.Step();
        using (ctx.Enter()) c.RespawnPlayer();
        Assert.Equal(0, c.respawnCount);
        Assert.Null(c.mac);
    }

    [Theory]
    [InlineData(SettingsKeys.ModeSolo, 1)]
    [InlineData(SettingsKeys.ModeHost, 0)]
    [InlineData(SettingsKeys.ModeJoin, 0)]
    public void Falls_are_counted_only_in_solo_play(int mode, int counted)
    {
        using var bike = new HandBuiltBike();
        // The mode is stored before Controls adds and steps the components, so it is already set
        // whenever they read it.
        bike.Do(() => bike.Context.Settings.SetInt(SettingsKeys.Mode, mode));
        var (button, _) = Controls(bike);
        bike.Do(() => { button.GetComponent<Respawn>()!.RespawnPlayer(); button.GetComponent<repaw>()!.AddFall(); });
        Assert.Equal(counted, bike.Read(() => button.GetComponent<Respawn>()!.timesFall));
        Assert.Equal(counted, bike.Read(() => button.GetComponent<repaw>()!.timesFall));
    }

    [Fact]
    public void The_fall_counters_wrap_at_their_limits()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() => bike.Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeSolo));
        var (button, _) = Controls(bike);
        var respawn = bike.Read(() => button.GetComponent<Respawn>()!);
        // Respawn and repaw wrap at different moments. Here the third call leaves the count at 3,
        // and the step that follows resets it to 0.
        for (int i = 0; i < 3; i++) bike.Do(() => respawn.RespawnPlayer());
        Assert.Equal(3, respawn.timesFall);
        bike.Host.Step();
        Assert.Equal(0, respawn.timesFall);

        var falls = bike.Read(() => button.GetComponent<repaw>()!);
        for (int i = 0; i < 5; i++) bike.Do(() => falls.AddFall());
        Assert.Equal(5, falls.timesFall);
        // repaw wraps inside the call itself: five falls read 5, and the sixth returns 0 without a
        // step.
        bike.Do(() => falls.AddFall());
        Assert.Equal(0, falls.timesFall);
    }
}
