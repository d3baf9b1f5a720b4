using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.content.town;
using Motoville.Game.Tests.Crash;

namespace Motoville.Game.Tests.ride;

/// <summary>How the street bike rides, as scripted rides of the real template in the real ride scene.</summary>
public class StreetBikeFeelTests
{
    private static CoreLoopRide Ride(Vector3 at, float heading, float frameTime = 1f / 60f)
    {
        var ride = new CoreLoopRide();
        ride.Host.FrameTime = frameTime;
        ride.Place(at, heading);
        ride.Host.RunSeconds(1);
        return ride;
    }

    private static float NoseUp(CoreLoopRide ride) => ride.Read(() => ride.Bike.NoseUpPitch);

    /// <summary>Steps for the given seconds and returns the highest nose-up pitch seen.</summary>
    private static float HighestNoseUp(CoreLoopRide ride, double seconds)
    {
        float most = float.MinValue;
        for (double t = 0; t < seconds; t += ride.Host.FrameTime)
        {
            ride.Host.Step();
            most = MathF.Max(most, NoseUp(ride));
        }
        return most;
    }

    // W alone for 8 s down the long avenue: the front wheel stays down (never more than 20° nose up).
    [Fact]
    public void Throttle_alone_on_a_flat_street_never_lifts_the_front_above_20_degrees()
    {
        using var ride = Ride(new Vector3(3f, 0.1f, -110f), 0f);
        ride.Key(KeyCode.W, true);
        float most = HighestNoseUp(ride, 8);
        Assert.True(ride.Read(() => ride.Bike.currentSpeed) > 15f, "never got up to speed");
        Assert.InRange(most, -90f, 20f);
        Assert.False(ride.Dislodged);
    }

    // W held from the first spawn point over the street ramp: within 1 s of touching down the nose is back below 10°,
    // and with the throttle still held it does not rise past 20° again (no riding on on the back wheel).
    [Fact]
    public void After_a_jump_under_throttle_the_nose_comes_down_within_a_second()
    {
        var (at, heading) = TownBuilder.SpawnPoints[0];
        using var ride = Ride(at, heading);
        ride.Key(KeyCode.W, true);
        Assert.True(ride.RunUntil(() => ride.Bike.isAirborne, 12), "never took off");
        Assert.True(ride.RunUntil(() => !ride.Bike.isAirborne, 4), "never landed");
        Assert.True(ride.RunUntil(() => ride.Bike.NoseUpPitch < 10f, 1.0), $"nose still {NoseUp(ride)}° up a second after landing");
        ride.Host.RunSeconds(0.3);
        Assert.InRange(HighestNoseUp(ride, 3), -90f, 20f);
        Assert.False(ride.Dislodged);
    }

    // W + Space lifts the front; holding Space keeps it up, and letting go of Space (throttle still held) brings it
    // down within 1.5 s.
    [Fact]
    public void The_wheelie_control_holds_a_wheelie_and_releasing_it_drops_the_front_within_a_second_and_a_half()
    {
        using var ride = Ride(new Vector3(3f, 0.1f, -110f), 0f);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        ride.Key(KeyCode.Space, true);
        Assert.True(ride.RunUntil(() => ride.Bike.isOnWheelie, 1.5), "front never lifted");
        int frames = 0, up = 0;
        for (; frames < 120; frames++)
        {
            ride.Host.Step();
            if (ride.Read(() => ride.Bike.isOnWheelie)) up++;
        }
        Assert.True(up > frames * 0.9, $"on the wheelie {up} of {frames} frames");
        Assert.True(NoseUp(ride) > 30f, $"wheelie only {NoseUp(ride)}° high");
        ride.Key(KeyCode.Space, false);
        Assert.True(ride.RunUntil(() => !ride.Bike.isOnWheelie && ride.Bike.NoseUpPitch < 10f, 1.5), $"front still {NoseUp(ride)}° up 1.5 s after letting go");
        Assert.False(ride.Dislodged);
    }

    public static TheoryData<int, float> SpawnsAndFrameRates()
    {
        var data = new TheoryData<int, float>();
        for (int spawn = 0; spawn < TownBuilder.SpawnPoints.Length; spawn++)
            foreach (float fps in new[] { 30f, 60f, 144f })
                data.Add(spawn, fps);
        return data;
    }

    // W + Space held from every spawn point at 30, 60 and 144 frames per second: once the wheelie is past 76° the
    // rider is thrown within the tuned time (a little slack for the frame that sees it). A held wheelie may wobble
    // down below the release angle, which ends the count by the game's rule, so the time runs from the start of the
    // count that ends in the throw, and the throw must come within a few such counts.
    [Theory]
    [MemberData(nameof(SpawnsAndFrameRates))]
    public void A_wheelie_held_beyond_the_limit_crashes_within_the_tuned_time(int spawn, float fps)
    {
        var (at, heading) = TownBuilder.SpawnPoints[spawn];
        using var ride = Ride(at, heading, 1f / fps);
        float limit = ride.Read(() => ride.Crash.maxTempoAngleLimit);
        ride.Key(KeyCode.W, true);
        ride.Key(KeyCode.Space, true);
        Assert.True(ride.RunUntil(() => ride.Bike.TimeOnAngleLimit > 0f, 6), $"never got past 76° (at {NoseUp(ride)}°)");
        double counting = 0, waited = 0, most = 3 * (limit + 0.25);
        while (!ride.Read(() => ride.Crash.dislodged.Value))
        {
            Assert.True(counting <= limit + 0.25, $"still riding {counting:F2} s into a count past 76°");
            Assert.True(waited < most, $"not thrown {most} s after first passing 76°");
            ride.Host.Step();
            waited += ride.Host.FrameTime;
            counting = ride.Read(() => ride.Bike.TimeOnAngleLimit) > 0f ? counting + ride.Host.FrameTime : 0;
        }
    }

    // Straight at the boundary wall under throttle, at 30, 60 and 144 frames per second: the rider is thrown when the
    // bike hits it above 8 m/s.
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Hitting_a_wall_head_on_above_8_metres_a_second_throws_the_rider(float fps)
    {
        using var ride = Ride(new Vector3(3f, 0.1f, TownBuilder.Half - 40f), 0f, 1f / fps);
        ride.Key(KeyCode.W, true);
        float before = 0f;
        Assert.True(ride.RunUntil(() =>
        {
            if (ride.Bike.Enabled) before = ride.Bike.currentSpeed;
            return ride.Crash.dislodged.Value;
        }, 8), "never thrown");
        Assert.True(before > 8f, $"hit at {before} m/s");
        Assert.True(ride.Read(() => ride.Bike.Transform.Position.Z) > TownBuilder.Half - 4f, "thrown before reaching the wall");
    }

    // Rolling into the wall from a few metres under throttle (well below 8 m/s): the rider stays on, and the bike
    // does not climb the wall on its back wheel.
    [Fact]
    public void A_slow_knock_into_a_wall_neither_throws_the_rider_nor_climbs_it()
    {
        using var ride = Ride(new Vector3(3f, 0.1f, TownBuilder.Half - 6f), 0f);
        ride.Key(KeyCode.W, true);
        float most = HighestNoseUp(ride, 4);
        Assert.True(ride.Read(() => ride.Bike.Transform.Position.Z) > TownBuilder.Half - 3.5f, "never reached the wall");
        Assert.False(ride.Dislodged);
        Assert.InRange(most, -90f, 30f);
    }
}
