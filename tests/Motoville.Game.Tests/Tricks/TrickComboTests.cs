/*
 * Drives TrickCombo with made-up tricks and simulated time, without a scene or a detector. Tricks
 * go in through Add, time passes through Tick, and the outcome is read from the Banked and Lost
 * events and from the running totals. A combo's value is the sum of its points times its
 * multiplier, and it is banked once the default window of 2 s runs out with no trick in progress.
 */
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Tricks;

/// <summary>The combo window, the multiplier and losing a combo, on a plain combo fed by hand.</summary>
public class TrickComboTests
{
    /// <summary>
    /// The duration is a fixed 1 s because the combo is tested on points and names alone.
    /// </summary>
    private static Trick T(int points, string name = "Wheelie") => new(TrickKind.Wheelie, name, 1f, Points: points);

    private static (TrickCombo Combo, List<ComboResult> Banked) Make(TrickTable? table = null)
    {
        var combo = new TrickCombo(table ?? TrickTable.Default);
        var banked = new List<ComboResult>();
        combo.Banked += (r, _) => banked.Add(r);
        return (combo, banked);
    }

    // Gaps between tricks (seconds): all under 2 s chain into one combo, a longer one splits it.
    [Theory]
    [InlineData(new[] { 0.5f, 1.9f }, new[] { 3 * 600 })]
    [InlineData(new[] { 1.9f, 2.05f }, new[] { 2 * 300, 300 })]
    [InlineData(new[] { 2.5f, 0.1f }, new[] { 100, 2 * 500 })]
    public void Tricks_chain_while_each_follows_within_the_window(float[] gaps, int[] expected)
    {
        // Second row: 1.9 s chains 100 and 200 into 300 × 2 = 600, then 2.05 s overruns the window
        // and the 300 banks alone. Third row: the 100 banks first, then 200 and 300 make 500 × 2 =
        // 1000.
        var (combo, banked) = Make();
        int[] points = [100, 200, 300];
        combo.Add(T(points[0]));
        for (int i = 0; i < gaps.Length; i++)
        {
            Advance(combo, gaps[i]);
            combo.Add(T(points[i + 1]));
        }
        Advance(combo, 2.1f);
        Assert.Equal(expected, banked.Select(b => b.Points));
        Assert.Equal(expected.Sum(), combo.Score);
        Assert.Equal(expected.Max(), combo.BestCombo);
    }

    [Fact]
    public void A_trick_in_progress_holds_the_window_open()
    {
        var (combo, banked) = Make();
        combo.Add(T(100));
        // 300 ticks of 1/60 s are 5 s, well past the 2 s window, yet the window stays full while a
        // trick is under way.
        for (int i = 0; i < 300; i++) combo.Tick(1f / 60f, inProgress: true);
        Assert.Empty(banked);
        Assert.Equal(2f, combo.WindowLeft, 3);
        combo.Add(T(100));
        // The second Add leaves a full window: 1.99 s is still inside it, the next 0.05 s is past
        // it, and (100 + 100) × 2 = 400 banks.
        Advance(combo, 1.99f);
        Assert.Empty(banked);
        Advance(combo, 0.05f);
        Assert.Equal(400, Assert.Single(banked).Points);
    }

    [Fact]
    public void The_multiplier_counts_tricks_up_to_its_cap()
    {
        var (combo, _) = Make(TrickTable.Default with { MaxMultiplier = 3 });
        for (int i = 1; i <= 5; i++)
        {
            combo.Add(T(10));
            Assert.Equal(Math.Min(i, 3), combo.Multiplier);
            // The cap limits the multiplier and not the points: the fifth trick gives 50 × 3 =
            // 150.
            Assert.Equal(10 * i * Math.Min(i, 3), combo.Value);
        }
    }

    [Fact]
    public void Losing_drops_the_running_combo_and_keeps_what_was_banked()
    {
        var (combo, banked) = Make();
        var lost = new List<int>();
        combo.Lost += lost.Add;
        combo.Add(T(100, "Air"));
        Advance(combo, 2.5f);
        combo.Add(T(200, "Wheelie"));
        combo.Add(T(50, "Near miss"));
        combo.Lose();
        Advance(combo, 3f);
        // The 100 had banked during the 2.5 s pause; what is lost is (200 + 50) × 2 = 500.
        Assert.Equal([500], lost);
        Assert.Equal(100, combo.Score);
        Assert.Equal(0, combo.Value);
        Assert.Equal(["Air"], combo.BankedNames);
        Assert.Single(banked);
    }

    [Fact]
    public void Tricks_worth_nothing_and_bad_time_steps_change_nothing()
    {
        var (combo, banked) = Make();
        combo.Add(T(0));
        Assert.Empty(combo.Running);
        combo.Add(T(int.MaxValue));
        combo.Add(T(int.MaxValue));
        // Two maximum tricks with a multiplier of 2 must stop at int.MaxValue; plain int
        // arithmetic would wrap round.
        Assert.Equal(int.MaxValue, combo.Value);
        combo.Tick(float.NaN, false);
        combo.Tick(-5f, false);
        // An infinite step would run the window out at once if it were accepted, so the combo must
        // still be unbanked after it.
        combo.Tick(float.PositiveInfinity, false);
        Assert.Empty(banked);
        Advance(combo, 2.1f);
        Assert.Equal(int.MaxValue, Assert.Single(banked).Points);
    }

    private static void Advance(TrickCombo combo, float seconds)
    {
        const float dt = 1f / 120f;
        // Stopping half a step early rounds to the nearest whole tick, so float drift in t cannot
        // add one: 0.05 s is 6 ticks.
        for (float t = 0f; t < seconds - dt * 0.5f; t += dt) combo.Tick(dt, inProgress: false);
    }
}
