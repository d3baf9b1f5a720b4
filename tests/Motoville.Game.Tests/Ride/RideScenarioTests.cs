using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Ride;

/// <summary>Scripted rides of the real street bike in the real ride scene.</summary>
public class RideScenarioTests
{
    private static readonly Vector3 OpenStreet = new(3f, 0.35f, -110f);

    private static RideFixture Ride()
    {
        var ride = new RideFixture(jm: 0);
        ride.Place(OpenStreet, 0f);
        ride.Host.RunSeconds(1);
        return ride;
    }

    // W held 6 s from standstill: past 15 m/s, gear 3 or more, still upright and heading along the street.
    [Fact]
    public void Throttle_for_six_seconds_reaches_speed_and_gear_upright()
    {
        using var ride = Ride();
        ride.Hold(6, KeyCode.W);
        Assert.True(ride.Speed > 15f, $"speed {ride.Speed}");
        Assert.True(ride.Read(() => ride.Bike.currGear) >= 3);
        Assert.InRange(ride.Roll, -10f, 10f);
        Assert.InRange(ride.Pitch, -10f, 10f);
        Assert.InRange(MathF.Abs(RideFixture.Signed(ride.Heading)), 0f, 15f);
    }

    // Throttle 3 s, then right (D) or left (A) with throttle 1.5 s: heading turns that way and the bike rolls to that side.
    [Theory]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.A, -1f)]
    public void Steering_at_speed_turns_and_leans_into_the_turn(KeyCode key, float side)
    {
        using var ride = Ride();
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(3);
        float before = ride.Heading;
        ride.Key(key, true);
        ride.Host.RunSeconds(1.0);
        float turned = Engine.Maths.MathX.AngleDifference(before, ride.Heading);
        Assert.True(turned * side > 5f, $"turned {turned}");
        // A positive roll tips left, so a right turn reads negative.
        Assert.True(-ride.Roll * side > 15f, $"roll {ride.Roll}");
    }

    // S held from standstill: the bike goes backward and isReversing turns on past −5 m/s.
    [Fact]
    public void Brake_from_standstill_reverses()
    {
        using var ride = Ride();
        float z0 = ride.Position.Z;
        ride.Key(KeyCode.S, true);
        Assert.True(ride.Host.RunUntil(() => ride.Bike.isReversing, 3), "never reversed past 5 m/s");
        Assert.True(ride.Position.Z < z0 - 1f);
    }

    // Throttle 2 s, then Space with throttle: the front lifts within 1.5 s; holding both keeps the wheelie most of 4 s.
    [Fact]
    public void Throttle_and_wheelie_lift_the_front_and_the_wheelie_control_holds_it()
    {
        using var ride = Ride();
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        ride.Key(KeyCode.Space, true);
        Assert.True(ride.Host.RunUntil(() => ride.Bike.isOnWheelie, 1.5), "front never lifted");
        int frames = 0, up = 0;
        for (; frames < 240; frames++)
        {
            ride.Host.Step();
            if (ride.Read(() => ride.Bike.isOnWheelie)) up++;
        }
        Assert.True(up > frames * 0.6, $"on the wheelie {up} of {frames} frames");
    }

    // Full throttle at the street ramp: the bike becomes airborne, then lands back on its wheels upright.
    [Fact]
    public void Ramp_at_speed_gives_air_time_and_lands_on_the_wheels()
    {
        using var ride = Ride();
        ride.Place(new Vector3(3f, 0.35f, -30f), 0f);
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        Assert.True(ride.Host.RunUntil(() => ride.Bike.isAirborne && ride.Bike.Transform.Position.Z > 44f, 9), "never took off");
        ride.Key(KeyCode.W, false);
        Assert.True(ride.Host.RunUntil(() => !ride.Bike.isAirborne, 4), "never landed");
        ride.Host.RunSeconds(1.5);
        Assert.InRange(ride.Roll, -25f, 25f);
        // The body origin sits on the ground under the rear axle: back on its wheels it rests at about 0.
        Assert.InRange(ride.Position.Y, -0.05f, 0.3f);
        Assert.False(ride.Read(() => ride.Bike.isAirborne));
    }

    // At standstill Shift + D: the bike spins about its pivot, smokes and lays trail points (never more than 50).
    [Fact]
    public void Skid_at_standstill_spins_smokes_and_lays_a_trail()
    {
        using var ride = Ride();
        var burnout = ride.Read(() => ride.Bike.GetComponent<BurnoutController>()!);
        var pivot = ride.Read(() => burnout.rotationPivot!.Position);
        float before = ride.Heading;
        ride.Key(KeyCode.LeftShift, true);
        ride.Key(KeyCode.D, true);
        ride.Host.RunSeconds(3);
        Assert.True(ride.Read(() => burnout.TG));
        Assert.True(ride.Read(() => burnout.particleSystems[0].IsPlaying));
        Assert.True(Engine.Maths.MathX.AngleDifference(before, ride.Heading) > 10f);
        Assert.True(Vector3.Distance(pivot, ride.Read(() => burnout.rotationPivot!.Position)) < 0.3f, "the pivot moved");
        Assert.InRange(ride.Read(() => burnout.pontosRastro.Count), 1, 50);
        ride.Host.RunSeconds(20);
        Assert.InRange(ride.Read(() => burnout.lineRenderer!.PositionCount), 1, 50);
        ride.Key(KeyCode.LeftShift, false);
        ride.Host.RunSeconds(0.5);
        Assert.False(ride.Read(() => burnout.particleSystems[0].IsPlaying));
    }
}
