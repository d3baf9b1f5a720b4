/*
 * Plays the get-off and get-on cycle in a full RideFixture: Return is tapped, the host runs for
 * real stretches of game time, and the outcome is read from the crash component's onBike flag and
 * from which rider objects are active. The helpers at the top only feed keys or read state, so
 * each test is a timeline whose waits matter. One test gets off at rest and checks that the
 * throttle does nothing; the other gets off while rolling backward and checks that the bike can be
 * ridden again.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Rider;

/// <summary>Getting off and back on with Return in the real game, as a new player tries it.</summary>
public sealed class GetOffRideTests
{
    private static void Tap(RideFixture ride, KeyCode key)
    {
        // Press and release each get their own step, so the game sees the key go down and come up,
        // and the next Tap counts as a fresh press.
        ride.Key(key, true);
        ride.Host.Step();
        ride.Key(key, false);
        ride.Host.Step();
    }

    private static aiaiacontrolador Rider(RideFixture ride) => ride.Read(() => ride.Bike.GameObject.GetComponentInChildren<aiaiacontrolador>(true)!);

    private static bool OnBike(RideFixture ride) => ride.Read(() => ride.Bike.GetComponent<mlkcaido>()!.onBike);

    /// <summary>Helmets on screen: the seated rider's, and the standing rider's (it always wears one).</summary>
    private static int HelmetsShown(RideFixture ride, aiaiacontrolador rider) => ride.Read(() =>
        (rider.helmet!.ActiveInHierarchy ? 1 : 0) + (rider.externalCharacter!.ActiveInHierarchy ? 1 : 0));

    private static Vector3 Position(RideFixture ride, GameObject go) => ride.Read(() => go.Transform.Position);

    [Fact]
    public void Getting_off_shows_one_rider_with_one_helmet_and_the_throttle_does_not_drive_the_parked_bike()
    {
        using var ride = new RideFixture();
        ride.Host.RunSeconds(1);
        var rider = Rider(ride);
        Assert.Equal(1, HelmetsShown(ride, rider));

        Tap(ride, KeyCode.Return);
        ride.Host.RunSeconds(2);
        Assert.False(OnBike(ride));
        ride.Do(() =>
        {
            Assert.False(rider.characterGeometry!.ActiveSelf);
            Assert.False(rider.helmet!.ActiveSelf);
            Assert.True(rider.externalCharacter!.ActiveSelf);
        });
        Assert.Equal(1, HelmetsShown(ride, rider));

        // The baselines are taken after the 2 s wait, so movement while getting off does not count
        // against the limits below.
        var bikeAt = ride.Position;
        var standingAt = Position(ride, rider.externalCharacter!);
        // W is held while nobody is aboard, and the extra half second would reveal any movement
        // that starts late.
        ride.Hold(3.5, KeyCode.W);
        ride.Host.RunSeconds(0.5);
        Assert.True(Vector3.Distance(bikeAt, ride.Position) < 0.2f, $"the riderless bike moved {Vector3.Distance(bikeAt, ride.Position):F2} m");
        Assert.True(ride.Speed < 0.1f, $"the riderless bike runs at {ride.Speed:F2} m/s");
        Assert.True(Vector3.Distance(standingAt, Position(ride, rider.externalCharacter!)) < 0.02f, "the standing rider moved");
    }

    [Fact]
    public void After_getting_off_while_reversing_and_trying_the_throttle_Return_puts_the_rider_back_on_and_the_bike_rides()
    {
        using var ride = new RideFixture();
        ride.Host.RunSeconds(1);
        var rider = Rider(ride);

        // Rolling backward is the other moment the rider may get off; the bike moves on a little before it stands.
        ride.Key(KeyCode.S, true);
        // In the bike's own frame negative Z is backward, so this waits until it rolls back faster
        // than 1 whichever way it faces.
        Assert.True(ride.Host.RunUntil(() => ride.Read(() => ride.Bike.Transform.InverseTransformDirection(ride.Bike.rb!.Velocity).Z) < -1f, 5),
            "the bike never reversed");
        // S is still down during this tap, so Return arrives while the bike is being driven
        // backward.
        Tap(ride, KeyCode.Return);
        ride.Key(KeyCode.S, false);
        Assert.False(OnBike(ride));
        ride.Host.RunSeconds(0.5);
        ride.Hold(3.5, KeyCode.W);

        Tap(ride, KeyCode.Return);
        Assert.True(OnBike(ride), "Return did not put the rider back on");
        // The onBike flag is already set right after the tap, while the rider's objects are
        // checked only after time to finish the change.
        ride.Host.RunSeconds(1.5);
        ride.Do(() =>
        {
            Assert.True(rider.characterGeometry!.ActiveSelf);
            Assert.True(rider.helmet!.ActiveSelf);
            Assert.False(rider.externalCharacter!.ActiveSelf);
            Assert.True(ride.Bike.Enabled);
        });
        Assert.Equal(1, HelmetsShown(ride, rider));

        var from = ride.Position;
        ride.Hold(2, KeyCode.W);
        Assert.True(Vector3.Distance(from, ride.Position) > 2f, "the bike does not ride after getting back on");
        // Roll within 10 degrees either way shows the bike is being ridden upright, not sliding
        // along on its side.
        Assert.InRange(ride.Roll, -10f, 10f);
    }
}
