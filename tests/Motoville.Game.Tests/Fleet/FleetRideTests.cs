/*
 * Runs the same four riding checks against each catalog index that FleetRide.Bikes supplies. A
 * test opens a CoreLoopRide through FleetRide.On, which unlocks the bikes, stores the choice,
 * places the bike on the avenue and lets one second pass. It then holds keys down, advances the
 * host by frames or seconds, and reads the bike's state back through Read or RunUntil. A key stays
 * pressed until it is set to false, so the order of key calls is part of each scenario.
 */
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Xunit.Abstractions;
using static Motoville.Game.Tests.Fleet.FleetRide;

namespace Motoville.Game.Tests.Fleet;

/// <summary>Every catalog bike, picked by "IdBike", ridden in the real town: throttle, wheelie, burnout and crash.</summary>
[Collection(FleetRideCollection.Name)]
public class FleetRideTests(ITestOutputHelper output)
{
    // The stored choice spawns that bike's own template.
    // W for 8 s down the avenue: up to speed, the front stays down, the rider stays on.
    [Theory]
    [MemberData(nameof(Bikes), MemberType = typeof(FleetRide))]
    public void Throttle_down_the_avenue_gets_each_bike_up_to_speed_with_the_front_down(int bike)
    {
        var model = BikeCatalog.Models[bike];
        using var ride = On(bike);
        // A bike that is still locked would be replaced by the first one, so this match proves the
        // figures below belong to the chosen model.
        Assert.Equal(model.TemplateId, TemplateOf(ride));
        ride.Key(KeyCode.W, true);
        // Starting from the lowest float lets the first reading replace it even when the nose
        // points below level.
        float most = float.MinValue;
        // Time is counted in host frames, and the pitch is sampled after each one, so a short lift
        // in mid-run still counts.
        for (double t = 0; t < 8; t += ride.Host.FrameTime)
        {
            ride.Host.Step();
            most = MathF.Max(most, NoseUp(ride));
        }
        float speed = Speed(ride);
        output.WriteLine($"{model.DisplayName}: {speed:0.0} m/s after 8 s, gear {ride.Read(() => ride.Bike.currGear)}, nose up at most {most:0.0}°, figure {BikeFigures.TopSpeed(model):0.0} m/s");
        Assert.True(speed > 6f, $"{model.DisplayName} only reached {speed} m/s");
        // The 20° ceiling is the real check; the floor of -90° mainly rejects a maximum that was
        // never updated.
        Assert.InRange(most, -90f, 20f);
        Assert.False(ride.Dislodged);
    }

    // W then Space: the front lifts and the wheelie control holds it; letting Space go drops the front.
    [Theory]
    [MemberData(nameof(Bikes), MemberType = typeof(FleetRide))]
    public void Each_bike_lifts_holds_and_drops_a_wheelie(int bike)
    {
        var model = BikeCatalog.Models[bike];
        using var ride = On(bike);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        ride.Key(KeyCode.Space, true);
        Assert.True(ride.RunUntil(() => ride.Bike.isOnWheelie, 2), $"{model.DisplayName}: front never lifted");
        int frames = 0, up = 0;
        float high = 0f;
        // Counting starts only once the front is up. With 120 frames the 0.8 share is 96, so at
        // least 97 must be on the wheelie, which tolerates brief drops.
        for (; frames < 120; frames++)
        {
            ride.Host.Step();
            if (ride.Read(() => ride.Bike.isOnWheelie)) up++;
            high = MathF.Max(high, NoseUp(ride));
        }
        output.WriteLine($"{model.DisplayName}: on the wheelie {up}/{frames} frames, {high:0.0}° at most");
        Assert.True(up > frames * 0.8, $"{model.DisplayName}: on the wheelie {up} of {frames} frames");
        Assert.True(high > 25f, $"{model.DisplayName}: wheelie only {high}° high");
        ride.Key(KeyCode.Space, false);
        // Both conditions are needed: the wheelie flag has to clear and the nose has to come below
        // 10° in the same check.
        Assert.True(ride.RunUntil(() => !ride.Bike.isOnWheelie && ride.Bike.NoseUpPitch < 10f, 2), $"{model.DisplayName}: front still {NoseUp(ride)}° up 2 s after letting go");
        Assert.False(ride.Dislodged);
    }

    // W + Space held: past 76° the rider is thrown within the crash rule's time.
    [Theory]
    [MemberData(nameof(Bikes), MemberType = typeof(FleetRide))]
    public void A_wheelie_held_too_long_throws_the_rider_off_each_bike(int bike)
    {
        var model = BikeCatalog.Models[bike];
        using var ride = On(bike);
        // The limit is read from the ride itself, so the wait below follows the crash rule if its
        // tuning changes.
        float limit = ride.Read(() => ride.Crash.maxTempoAngleLimit);
        ride.Key(KeyCode.W, true);
        ride.Key(KeyCode.Space, true);
        Assert.True(ride.RunUntil(() => ride.Bike.TimeOnAngleLimit > 0f, 8), $"{model.DisplayName}: never got past 76° (at {NoseUp(ride)}°)");
        // This wait begins when the over-angle timer first runs, and the half second is slack on
        // top of the limit.
        Assert.True(ride.RunUntil(() => ride.Crash.dislodged.Value, limit + 0.5), $"{model.DisplayName}: still riding {limit + 0.5} s past 76°");
    }

    // Shift + D at a standstill: the bike turns on the spot, smoking.
    [Theory]
    [MemberData(nameof(Bikes), MemberType = typeof(FleetRide))]
    public void Each_bike_spins_a_smoking_burnout(int bike)
    {
        var model = BikeCatalog.Models[bike];
        using var ride = On(bike);
        var burnout = ride.Read(() => ride.Bike.GetComponent<BurnoutController>()!);
        float before = ride.Read(() => ride.Bike.Transform.EulerAngles.Y);
        ride.Key(KeyCode.LeftShift, true);
        ride.Key(KeyCode.D, true);
        ride.Host.RunSeconds(3);
        Assert.True(ride.Read(() => burnout.TG), $"{model.DisplayName}: no burnout");
        Assert.True(ride.Read(() => burnout.particleSystems[0].IsPlaying), $"{model.DisplayName}: no smoke");
        // Yaw wraps at a full turn, so plain subtraction would read 350° to 5° as 345° instead of
        // 15°. The absolute value accepts a turn either way.
        float turned = MathF.Abs(Engine.Maths.MathX.AngleDifference(before, ride.Read(() => ride.Bike.Transform.EulerAngles.Y)));
        Assert.True(turned > 10f, $"{model.DisplayName}: turned only {turned}°");
        Assert.False(ride.Dislodged);
    }
}
