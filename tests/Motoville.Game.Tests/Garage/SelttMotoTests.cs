/*
 * Tests the garage's bike selector: which bike is chosen, which are locked, and what survives a
 * restart. Selector builds the component in a GarageWorld and steps one frame, Press sends key
 * strokes, and the tests then read the public lists, the reward button and the settings store. In
 * the lock table 1 means locked and 0 unlocked. Values a test wants loaded must be stored before
 * Selector runs, since its step reads them.
 */
using Motoville.Engine.Application;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.garage;
using Motoville.Game.menus.settings;
using Xunit;

namespace Motoville.Game.Tests.Garage;

public sealed class SelttMotoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so worlds within one test share this directory and
    /// different tests do not.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-seltt-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static SelttMoto Selector(GarageWorld w, params int[] locks)
    {
        var s = w.Do(() =>
        {
            var sel = new GameObject(w.Context, "Selector").AddComponent<SelttMoto>();
            for (int i = 0; i < locks.Length; i++) sel.bike.Add(new GameObject(w.Context, "Model " + i));
            sel.IdUnlocked.AddRange(locks);
            sel.buttonReward = new GameObject(w.Context, "Reward");
            return sel;
        });
        w.Context.App.ForcedReachability = Reachability.Reachable;
        // The stored table replaces the authored locks during this step, so the lists must be
        // filled before it.
        w.Host.Step();
        return s;
    }

    /// <summary>
    /// Down and up each get their own frame, so pressing the same key twice counts as two presses.
    /// </summary>
    private static void Press(GarageWorld w, KeyCode key)
    {
        w.Context.Input.FeedKey(key, true);
        w.Host.Step();
        w.Context.Input.FeedKey(key, false);
        w.Host.Step();
    }

    /// <summary>
    /// Moving right selects bike 1, which is locked, so the reward button appears; the unlock turns
    /// [0, 1, 1] into [0, 0, 1] and hides it again.
    /// </summary>
    [Fact]
    public void Without_a_stored_table_the_authored_locks_stay_and_one_unlock_stores_the_whole_table_for_later_starts()
    {
        using (var w = new GarageWorld(dir))
        {
            var s = Selector(w, 0, 1, 1);
            Assert.Equal([0, 1, 1], s.IdUnlocked);
            Assert.False(s.buttonReward!.ActiveSelf);
            Press(w, KeyCode.RightArrow);
            Assert.Equal(1, s.selectedBikeIndex);
            Assert.True(s.buttonReward.ActiveSelf);

            w.Do(s.liberaidd);
            Assert.Equal([0, 0, 1], s.IdUnlocked);
            Assert.False(s.buttonReward.ActiveSelf);
            var st = w.Context.Settings;
            Assert.Equal(3, st.GetInt(SettingsKeys.IdUnlockLength));
            // The -1 default tells a missing entry from a stored 0.
            Assert.Equal([0, 0, 1], new[] { st.GetInt("IdUnlock0", -1), st.GetInt("IdUnlock1", -1), st.GetInt("IdUnlock2", -1) });
        }
        using (var w = new GarageWorld(dir))
        {
            // All bikes are authored locked here, so the expected zeros can only come from the
            // store.
            var s = Selector(w, 1, 1, 1);
            Assert.Equal([0, 0, 1], s.IdUnlocked);
        }
    }

    [Fact]
    public void Without_internet_the_unlock_is_refused_and_nothing_is_stored()
    {
        using var w = new GarageWorld(dir);
        var s = Selector(w, 1, 1);
        // Set after Selector, which forces the network to reachable.
        w.Context.App.ForcedReachability = Reachability.NotReachable;
        w.Do(s.liberaidd);
        Assert.Equal([1, 1], s.IdUnlocked);
        Assert.False(w.Context.Settings.HasKey(SettingsKeys.IdUnlockLength));
        Assert.True(w.Context.Log.Contains("Sem internet. Não é possível desbloquear."));
    }

    [Fact]
    public void Arrow_keys_stop_at_both_ends_and_a_stored_table_longer_than_the_list_is_cut()
    {
        using var w = new GarageWorld(dir);
        var st = w.Context.Settings;
        // Index 9 with two bikes ends at 1, the last one, and five stored entries shrink to two.
        st.SetInt(SettingsKeys.IdBike, 9);
        st.SetInt(SettingsKeys.IdUnlockLength, 5);
        for (int i = 0; i < 5; i++) st.SetInt(SettingsKeys.IdUnlock(i), 0);
        var s = Selector(w, 1, 1);
        Assert.Equal([0, 0], s.IdUnlocked);
        Assert.Equal(1, s.selectedBikeIndex);
        Press(w, KeyCode.RightArrow);
        Assert.Equal(1, s.selectedBikeIndex);
        Press(w, KeyCode.LeftArrow);
        Press(w, KeyCode.LeftArrow);
        Assert.Equal(0, s.selectedBikeIndex);
        Assert.True(s.bike[0].ActiveSelf);
        Assert.False(s.bike[1].ActiveSelf);

        // Either selector's write of the chosen bike wins when it comes last.
        w.Do(s.salvautimoid);
        Assert.Equal(0, st.GetInt(SettingsKeys.IdBike));
    }

    [Fact]
    public void The_reward_button_frees_the_bike_only_when_the_placement_grants_the_reward()
    {
        using var w = new GarageWorld(dir);
        var s = Selector(w, 1);
        var (button, placement) = w.Do(() =>
        {
            var b = s.buttonReward!.AddComponent<RewardUnlockButton>();
            b.selector = s;
            var p = new GameObject(w.Context, "Ads").AddComponent<FakePlacement>();
            return (b, p);
        });
        w.Host.Step();
        w.Do(button.ShowRewarded);
        // Showing the ad only hands over the callback; the lock goes from 1 to 0 when the test
        // runs it.
        Assert.Equal([1], s.IdUnlocked);
        w.Do(() => placement.Pending!());
        Assert.Equal([0], s.IdUnlocked);
    }

    private sealed class FakePlacement : Behaviour, IRewardedUnlockPlacement
    {
        public Action? Pending;
        public bool IsReady => true;
        public void ShowRewardedAd(Action onRewardEarned) => Pending = onRewardEarned;
    }
}
