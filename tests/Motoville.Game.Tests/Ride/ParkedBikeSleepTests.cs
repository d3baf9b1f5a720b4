using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.ride;

/// <summary>A bike standing still costs the physics nothing: it sleeps, and the throttle wakes it and it rides off.</summary>
public class ParkedBikeSleepTests
{
    [Fact]
    public void A_parked_bike_sleeps_and_the_throttle_wakes_it()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Place(new Vector3(3f, 0.35f, -110f), 0f);
        var body = ride.Read(() => ride.Bike.rb!);
        Assert.True(ride.Host.RunUntil(() => body.IsSleeping, 6), "the parked bike never slept");
        var parked = ride.Position;
        ride.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(parked, ride.Position) < 0.01f, "a sleeping bike moved");
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        Assert.False(ride.Read(() => body.IsSleeping));
        Assert.True(ride.Speed > 3f, $"speed {ride.Speed}");
    }
}
