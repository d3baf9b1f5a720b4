/*
 * Rides the real bike in the real scene through CoreLoopRide and measures what a crash does to it:
 * where the ragdoll's bones appear, how far the bike rolls and slides, and whether it can be
 * ridden after a respawn. RideAndCrash throws the rider by setting dislodged, while the wheelie
 * test holds the keys until the crash rule does so. Waits have a time limit and return false when
 * it runs out, so a bike that never falls or stops fails with a message.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.crash;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Crash;

/// <summary>What a crash looks like on the real bike in the real scene: the thrown rider and the bike left behind.</summary>
public sealed class FallenBikeTests
{
    /// <summary>
    /// The Z angle is made signed so that one MathF.Abs covers a fall to either side.
    /// </summary>
    private static float Roll(CoreLoopRide ride) => ride.Read(() => RideFixture.Signed(Rotations.ToEuler(ride.Bike.Transform.Rotation).Z));

    /// <summary>Rides off under throttle, then throws the rider the way the crash rule does.</summary>
    private static Vector3 RideAndCrash(CoreLoopRide ride, double seconds)
    {
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(seconds);
        ride.Key(KeyCode.W, false);
        // Read before the flag is set, so a slide can be measured from the point of the throw. No
        // frame has run with the flag set when this returns; the caller has to step the host for
        // the crash to take effect.
        var at = ride.Read(() => ride.Bike.Transform.Position);
        ride.Do(() => ride.Crash.dislodged.Value = true);
        return at;
    }

    /// <summary>
    /// Depth-first search that tests the root itself first. If a name occurs twice, the match in
    /// the earlier child's branch wins; null means no match.
    /// </summary>
    private static Transform? Named(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (Named(root.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    [Fact]
    public void The_ragdoll_is_drawn_in_the_riders_pose_from_the_frame_it_appears()
    {
        using var ride = new CoreLoopRide();
        RideAndCrash(ride, 1);
        ride.Host.Step();
        ride.Do(() =>
        {
            var ragdoll = ride.Crash.instantiatedRagdoll.Alive();
            Assert.NotNull(ragdoll);
            var rider = ride.Rider.Transform;
            var far = new List<string>();
            int compared = 0;
            foreach (var joint in ragdoll!.GetComponentsInChildren<ConfigurableJoint>(true))
            {
                var bone = joint.Transform;
                var same = Named(rider, bone.GameObject.Name);
                // Ragdoll bones without a namesake are skipped, so the count checked below keeps
                // the test from passing with next to nothing compared.
                if (same is null) continue;
                compared++;
                float d = Vector3.Distance(bone.Position, same.Position);
                // Bones over 12 cm away are collected rather than asserted one at a time, so the
                // failure message names them all.
                if (d > 0.12f) far.Add($"{bone.GameObject.Name} {d:F2} m");
            }
            Assert.True(compared > 5, $"only {compared} ragdoll bones have a namesake in the rider");
            Assert.True(far.Count == 0, "ragdoll bones away from the rider's: " + string.Join(", ", far));
        });
    }

    [Fact]
    public void The_riderless_bike_goes_down_on_its_side_slides_to_rest_and_stands_up_on_respawn()
    {
        using var ride = new CoreLoopRide();
        var thrownAt = RideAndCrash(ride, 2.5);
        // The slide check further down needs a moving bike, so a ride that never got going fails
        // here with its own message.
        float speed = ride.Read(() => ride.Bike.rb!.Velocity.Length());
        Assert.True(speed > 2f, $"only {speed:F1} m/s when thrown");

        Assert.True(ride.RunUntil(() => MathF.Abs(RideFixture.Signed(Rotations.ToEuler(ride.Bike.Transform.Rotation).Z)) > 60f, 3),
            $"the bike stayed up: roll {Roll(ride):F0}°");
        Assert.True(ride.RunUntil(() => ride.Bike.rb!.Velocity.Length() < 0.05f, 8), "the fallen bike never came to rest");
        // One more second after coming to rest, to catch a bike that starts moving again or rights
        // itself.
        ride.Host.RunSeconds(1);
        ride.Do(() =>
        {
            Assert.True(ride.Bike.rb!.Velocity.Length() < 0.1f);
            // Only X and Z are compared, so the drop in height as the bike falls over does not
            // count as sliding.
            float slid = Vector2.Distance(new(thrownAt.X, thrownAt.Z), new(ride.Bike.Transform.Position.X, ride.Bike.Transform.Position.Z));
            Assert.True(slid > 0.5f, $"the bike stopped dead ({slid:F2} m)");
        });
        Assert.True(MathF.Abs(Roll(ride)) > 60f, $"the bike got up again by itself: roll {Roll(ride):F0}°");
        // The gauge follows the bike, not the speed the rider last rode at.
        Assert.Equal(0, ride.Read(() => ride.Context.Objects.FindObjectOfType<Motoville.Game.menus.Speedometer>()!.ShownSpeed));

        ride.Tap(KeyCode.R);
        ride.Host.RunSeconds(1);
        Assert.False(ride.Dislodged);
        Assert.True(MathF.Abs(Roll(ride)) < 5f, $"respawned on a bike rolled {Roll(ride):F0}°");
        var before = ride.Read(() => ride.Bike.Transform.Position);
        // Standing upright does not prove that the controller works again, so the bike must also
        // cover more than 1 m under throttle. The roll limit is wider here, 10° instead of 5°,
        // because the bike is moving.
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(1.5);
        Assert.True(ride.Read(() => Vector3.Distance(before, ride.Bike.Transform.Position)) > 1f, "the respawned bike does not ride");
        Assert.True(MathF.Abs(Roll(ride)) < 10f, $"the respawned bike falls over: roll {Roll(ride):F0}°");
    }
    [Fact]
    public void A_bike_thrown_from_a_held_wheelie_also_ends_on_its_side()
    {
        // The wheelie crash leaves the bike nose-high, where a roll about its own forward axis is a yaw.
        using var ride = new CoreLoopRide();
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        ride.Key(KeyCode.Space, true);
        // Throttle and Space stay down until the crash rule throws the rider, and are released
        // only then, so the fall itself happens without input.
        Assert.True(ride.RunUntil(() => ride.Crash.dislodged.Value, 20), "the held wheelie never threw the rider");
        ride.Key(KeyCode.Space, false);
        ride.Key(KeyCode.W, false);
        Assert.True(ride.RunUntil(() => MathF.Abs(RideFixture.Signed(Rotations.ToEuler(ride.Bike.Transform.Rotation).Z)) > 60f, 4),
            $"the bike stayed up after the wheelie crash: roll {Roll(ride):F0}°");
        Assert.True(ride.RunUntil(() => ride.Bike.rb!.Velocity.Length() < 0.05f, 10), "the fallen bike never came to rest");
        Assert.True(MathF.Abs(Roll(ride)) > 60f, $"the bike got up again by itself: roll {Roll(ride):F0}°");
    }
}
