using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.content.pedestrians;
using Motoville.Game.pedestrians;
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Tricks;

/// <summary>Scripted rides of the real bike in "JogoCena", scored by the ride's trick counter.</summary>
public class RideTrickTests
{
    private static Trick Only(TrickRide ride, TrickKind kind)
    {
        var of = ride.Finished.Where(t => t.Kind == kind).ToList();
        Assert.True(of.Count == 1, $"{of.Count} {kind} tricks: {string.Join(", ", ride.Finished)}");
        return of[0];
    }

    // A wheelie held 1.5 s and one held 3 s each bank a "Wheelie" at least that long (the front may bounce up again
    // after it drops, which is a wheelie of its own); the longer hold goes further and scores more.
    [Fact]
    public void A_held_wheelie_banks_a_wheelie_that_scores_more_the_longer_it_is_held()
    {
        var results = new List<Trick>();
        foreach (var seconds in new[] { 1.5, 3.0 })
        {
            using var ride = new TrickRide();
            ride.Start(TrickRide.OpenStreet);
            ride.Wheelie(seconds);
            Assert.True(ride.WaitForBank(12), "the combo never banked");
            Assert.False(ride.Dislodged);
            var w = ride.Finished.First();
            Assert.Equal(TrickKind.Wheelie, w.Kind);
            Assert.InRange(w.Seconds, seconds - 0.3, seconds + 2.5);
            Assert.All(ride.Finished, t => Assert.Equal(TrickKind.Wheelie, t.Kind));
            Assert.True(w.Metres > w.Seconds * 2f, $"{w.Metres} m in {w.Seconds} s");
            Assert.Equal(ride.Banked.Sum(b => b.Points), ride.Score);
            Assert.Contains(TrickDetector.WheelieName, ride.Counter.Combo.BankedNames);
            var report = ride.Ride.Read(() => ride.Ride.Context.ReportState);
            Assert.Equal((int)ride.Score, report[TrickCounter.ScoreKey]);
            Assert.Equal(0, report[TrickCounter.ComboKey]);
            Assert.Contains(TrickDetector.WheelieName, (IEnumerable<string>)report[TrickCounter.TricksKey]!);
            // The bike's bests took the ride and are on disk.
            var best = ride.Ride.Read(() => PersonalBests.For(ride.Ride.Context));
            Assert.Equal(ride.Finished.Max(t => t.Seconds), best.Of(ride.Counter.BikeId).LongestWheelie);
            Assert.True(File.Exists(best.FilePath));
            results.Add(w);
        }
        Assert.True(results[1].Points > results[0].Points, $"{results[1].Points} for {results[1].Seconds:F2} s, {results[0].Points} for {results[0].Seconds:F2} s");
    }

    // Full throttle over the street ramp: one "Air" with real height, landed on both wheels upright, then banked.
    [Fact]
    public void A_ramp_jump_banks_air_with_the_clean_landing_bonus()
    {
        using var ride = new TrickRide();
        ride.Start(TrickRide.RampRunUp, throttleSeconds: 0);
        Assert.True(ride.RunUntil(() => ride.Ride.Bike.isAirborne, 8), "never left the ground");
        Assert.True(ride.RunUntil(() => ride.Finished.Any(t => t.Kind == TrickKind.Air), 4), "the jump never finished");
        ride.Ride.Key(KeyCode.W, false);
        Assert.True(ride.WaitForBank(), "the combo never banked");
        var air = Only(ride, TrickKind.Air);
        Assert.True(air.Clean, $"landing not clean: {air}");
        Assert.InRange(air.Seconds, 0.5f, 3f);
        Assert.InRange(air.Height, 0.8f, 5f);
        var table = TrickTable.Default;
        Assert.Equal(table.Score(air with { Clean = false }) * (1f + table.CleanLandingBonus), air.Points, 1f);
        Assert.False(ride.Dislodged);
        Assert.True(ride.Score >= air.Points);
    }

    // Pose 1 held about 1 s, then about 2.5 s (0 lets go between): each is one "Hand up"; the longer scores more.
    [Fact]
    public void A_held_pose_banks_by_name_and_longer_holds_score_more()
    {
        using var ride = new TrickRide();
        ride.Ride.Host.RunSeconds(1);
        var points = new List<Trick>();
        foreach (var hold in new[] { 1.0, 2.5 })
        {
            ride.Tap(KeyCode.Alpha1);
            ride.Ride.Host.RunSeconds(hold);
            ride.Tap(KeyCode.Alpha0);
            Assert.True(ride.WaitForBank(), "the combo never banked");
            points.Add(ride.Finished.Last(t => t.Kind == TrickKind.Pose));
        }
        Assert.All(points, p => Assert.Equal("Hand up", p.Name));
        Assert.InRange(points[0].Seconds, 0.7f, 1.2f);
        Assert.InRange(points[1].Seconds, 2.2f, 2.7f);
        Assert.True(points[1].Points > points[0].Points);
        Assert.Equal(2, ride.Banked.Count);
    }

    // A pose finishes into the combo, then a full-throttle wheelie throws the rider off: nothing banks, the combo is lost.
    [Fact]
    public void A_crash_mid_combo_loses_the_running_combo()
    {
        using var ride = new TrickRide();
        ride.Start(TrickRide.OpenStreet);
        ride.Tap(KeyCode.Alpha1);
        ride.Ride.Host.RunSeconds(1);
        ride.Tap(KeyCode.Alpha0);
        Assert.True(ride.Ride.Read(() => ride.Counter.Combo.Value) > 0, "the pose did not join a combo");
        ride.Ride.Key(KeyCode.Space, true);
        Assert.True(ride.RunUntil(() => ride.Ride.Bike.isOnWheelie, 1.5), "the front never lifted");
        Assert.True(ride.RunUntil(() => ride.Dislodged, 12), "the rider never came off");
        ride.Ride.Host.RunSeconds(3);

        Assert.Single(ride.Lost);
        Assert.True(ride.Lost[0] > 0);
        Assert.Empty(ride.Banked);
        Assert.Equal(0, ride.Score);
        Assert.Equal(0, ride.Ride.Read(() => ride.Counter.Combo.Value));
        Assert.Empty(ride.Ride.Read(() => ride.Counter.Combo.BankedNames));
    }

    // Full throttle past a pedestrian standing this far to the side of the bike's line: close and unharmed is a near
    // miss; run over, or passed wide, is not.
    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(0f, false)]
    [InlineData(4.5f, false)]
    public void Passing_a_pedestrian_close_at_speed_is_a_near_miss(float aside, bool nearMiss)
    {
        using var ride = new TrickRide();
        var spot = new Vector3(3f + aside, 0f, 15f);
        NpcRagdoll? knock = null;
        ride.Ride.Do(() =>
        {
            var block = new GameObject(ride.Ride.Context, "NearMissSpot");
            var wp = new GameObject(ride.Ride.Context, "NearMissSpot-0");
            wp.Transform.SetParent(block.Transform, false);
            wp.Transform.Position = spot;
            var go = ride.Ride.Context.Instantiate(PedestrianTemplates.All[0], spot, Quaternion.Identity);
            var bot = go.GetComponent<BotHuman>()!;
            bot.Quarteirao = block;
            bot.looping = true;
            knock = go.GetComponent<NpcRagdoll>();
        });
        ride.Start(new Vector3(3f, 0.35f, -30f), throttleSeconds: 0);
        Assert.True(ride.RunUntil(() => ride.Ride.Bike.Transform.Position.Z > spot.Z + 10f, 10), "never got past the pedestrian");
        ride.Ride.Key(KeyCode.W, false);
        ride.Ride.Host.RunSeconds(0.5);
        var misses = ride.Finished.Where(t => t.Kind == TrickKind.NearMiss).ToList();
        if (nearMiss)
        {
            var m = Assert.Single(misses);
            Assert.True(m.Speed >= TrickTable.Default.NearMissSpeed, $"{m.Speed} m/s");
            Assert.False(ride.Ride.Read(() => knock!.Spawned));
        }
        else Assert.Empty(misses);
        if (aside == 0f) Assert.True(ride.Ride.Read(() => knock!.Spawned), "the pedestrian was not in the way");
    }
}
