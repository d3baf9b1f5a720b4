/*
 * Rides the real bike at a pedestrian standing in its path, once above the run-over speed and once
 * with that speed set out of reach. Both tests place the bike at Start, put the walker at Spot,
 * let things settle for half a second and then hold the throttle. The walker's NpcRagdoll is the
 * witness: Spawned tells whether it was knocked down, and Ragdoll gives the body that replaced it.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.content.pedestrians;
using Motoville.Game.pedestrians;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Pedestrians.KnockDown;

/// <summary>The real bike in the ride scene riding at a pedestrian standing in the street.</summary>
public class BikeRunOverTests
{
    /// <summary>
    /// Both points share X = 3 and lie 18 m apart along Z, so a bike placed with yaw 0 rides
    /// straight at the walker.
    /// </summary>
    private static readonly Vector3 Start = new(3f, 0.35f, -30f);
    private static readonly Vector3 Spot = new(3f, 0f, -12f);

    private static NpcRagdoll StandInTheStreet(RideFixture ride)
    {
        NpcRagdoll? knock = null;
        ride.Do(() =>
        {
            // The route's only point is the walker's own spot, so it has nowhere else to go. It is
            // assigned in the same Do as the spawn, before another step runs.
            var block = new GameObject(ride.Context, "TestSpot");
            var wp = new GameObject(ride.Context, "TestSpot-0");
            wp.Transform.SetParent(block.Transform, false);
            wp.Transform.Position = Spot;
            var go = ride.Context.Instantiate(PedestrianTemplates.All[0], Spot, Quaternion.Identity);
            var bot = go.GetComponent<BotHuman>()!;
            bot.Quarteirao = block;
            bot.looping = true;
            knock = go.GetComponent<NpcRagdoll>();
        });
        return knock!;
    }

    [Fact]
    public void A_fast_bike_knocks_the_pedestrian_down()
    {
        using var ride = new RideFixture();
        ride.Place(Start, 0f);
        var knock = StandInTheStreet(ride);
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        Assert.True(ride.Host.RunUntil(() => knock.Spawned, 8), $"never knocked down; bike at {ride.Position}, {ride.Speed} m/s");
        // Read straight after the knock-down, before further steps change it, to compare with the
        // bike's own threshold.
        float speed = ride.Speed;
        Assert.True(speed > ride.Read(() => ride.Bike.VelocidadePraAtropelar), $"knocked down at {speed} m/s");
        Assert.True(ride.Host.RunUntil(() => ride.Read(() => knock.GameObject == null), 1), "the walker stayed");
        var body = ride.Read(() => knock.Ragdoll);
        Assert.True(ride.Read(() => (bool)body!), "no body");
        // Both heights are set to 0, so only the distance along the ground counts, not how far the
        // body has fallen.
        Assert.True(ride.Read(() => Vector3.Distance(new Vector3(Spot.X, 0f, Spot.Z), body!.Transform.Position with { Y = 0f })) < 1.5f);
        ride.Key(KeyCode.W, false);
    }

    [Fact]
    public void A_bike_below_the_run_over_speed_does_not()
    {
        using var ride = new RideFixture();
        ride.Place(Start, 0f);
        // The same ride, but every speed it reaches is below the run-over speed.
        ride.Do(() => ride.Bike.VelocidadePraAtropelar = 1000f);
        var knock = StandInTheStreet(ride);
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        // The rear axle within a metre of the walker: the front has reached it (the capsule pushes the bike aside).
        Assert.True(ride.Host.RunUntil(() => ride.Position.Z > Spot.Z - 1f, 8), $"the bike never got there; at {ride.Position}");
        // Two more seconds of throttle and one without it give a late knock-down time to show
        // before the checks.
        ride.Host.RunSeconds(2);
        ride.Key(KeyCode.W, false);
        ride.Host.RunSeconds(1);
        Assert.False(ride.Read(() => knock.Spawned));
        Assert.True(ride.Read(() => (bool)knock.GameObject));
        // Searches the whole scene, so a body that the walker's own component did not report would
        // also fail the test.
        Assert.Empty(ride.Read(() => ride.Context.Objects.FindObjectsOfType<RagdollLifetime>()));
    }
}
