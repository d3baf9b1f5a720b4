/*
 * Drives the stunt poses on the real ride from the keyboard and checks each thing a pose touches:
 * the selector's index, the pose's progress, the parent of the moved targets, the IK weight and
 * the lean component. Key 1 selects index 0, and key 0 selects -1, meaning no pose. The tests
 * cover taking and dropping a pose, coming off the bike during one, and a second instance that
 * follows the owner over the network by stepping both hosts in turn.
 */
using System.Diagnostics;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.content.stunts;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.rider.stunts;

namespace Motoville.Game.Tests.Stunts;

/// <summary>
/// The network test waits on the wall clock, so this class joins the collection kept for tests that
/// run in real time.
/// </summary>
[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public sealed class RideStuntTests
{
    /// <summary>
    /// Wall-clock seconds RunUntil allows for one condition, not simulated time.
    /// </summary>
    private const double Timeout = 15;

    /// <summary>What the one-hand pose moves on one bike.</summary>
    private sealed record OneHand(fazacrobacias Selector, Manobra Pose, Transform Grip, Transform Marker, Transform HandBone, TwoBoneIK Ik,
        Transform Handles, duralperso Lean)
    {
        /// <summary>
        /// Looks everything up once from the bike's root, so the same record serves the owner's
        /// bike and a client's copy of it. It must be called inside the engine context of the
        /// instance the bike belongs to, as both callers do through Read.
        /// </summary>
        public static OneHand Of(GameObject bike)
        {
            var selector = bike.GetComponent<fazacrobacias>()!;
            var pose = selector.manobras[0];
            var member = pose.members[0];
            return new OneHand(selector, pose, member.objectToMove!.Transform, member.moveTo!, StuntContent.Descendant(bike.Transform, HumanoidSkeleton.Prefix + "RightHand")!,
                member.objectRig!, bike.GetComponent<fisicaandamoto>()!.motoGeometry.handles!.Transform, bike.GetComponentInChildren<duralperso>(true)!);
        }
    }

    [Fact]
    public void The_bike_carries_the_shipped_poses_and_the_crash_sees_its_selector()
    {
        using var ride = StuntRide.Solo();
        ride.Do(() =>
        {
            var selector = ride.Bike.GetComponent<fazacrobacias>()!;
            // Order matters as well as content: keys and tests address a pose by its index in this
            // list.
            Assert.Equal(StuntPoses.Names, selector.manobras.Select(m => m.GameObject.Name));
            Assert.Equal(-1, selector.active.Value);
            Assert.All(selector.manobras, m => Assert.False(m.Enabled));
            Assert.Same(selector, ride.Bike.GetComponent<mlkcaido>()!.mac);
            Assert.Equal(2, ride.Bike.GameObject.GetComponentsInChildren<tovikcontrole>(true).Count);
        });
    }

    [Fact]
    public void Key_1_raises_a_hand_onto_its_marker_and_key_0_puts_it_back_on_the_bar()
    {
        using var ride = StuntRide.Solo();
        var hand = ride.Read(() => OneHand.Of(ride.Bike.GameObject));
        // Taken before the key press, as the reference for the exact local position the grip must
        // return to.
        var gripStart = ride.Read(() => hand.Grip.LocalPosition);
        float before = ride.Read(() => Vector3.Distance(hand.HandBone.Position, hand.Marker.Position));

        ride.Tap(KeyCode.Alpha1);
        ride.Host.RunSeconds(1);
        ride.Do(() =>
        {
            Assert.Equal(0, hand.Selector.active.Value);
            Assert.True(hand.Pose.progress.Value > 0.99f);
            // The grip moves from the handlebar to the bike body, so a turning bar no longer
            // carries it along.
            Assert.Equal(ride.Bike.Transform, hand.Grip.Parent);
            Assert.True(Vector3.Distance(hand.Grip.Position, hand.Marker.Position) < 1e-3f);
            // The arm's IK weight follows the pose's progress, so the hand blends towards the
            // marker at the rate the pose opens.
            Assert.Equal(hand.Pose.progress.Value, hand.Ik.Weight, 4);
            Assert.False(hand.Lean.Enabled);
            float after = Vector3.Distance(hand.HandBone.Position, hand.Marker.Position);
            // The grip target sits on the marker to within 1 mm, but the hand bone is brought
            // there by the rig, so it only has to cover more than half of the distance it started
            // with.
            Assert.True(after < before * 0.5f, $"the hand stayed {after:F3} m from its marker (was {before:F3} m)");
        });

        // Tap steps two frames and nothing more is run before the assertions, so the release has
        // to be immediate, with no easing out.
        ride.Tap(KeyCode.Alpha0);
        ride.Do(() =>
        {
            Assert.Equal(-1, hand.Selector.active.Value);
            Assert.Equal(0f, hand.Pose.progress.Value);
            Assert.Equal(hand.Handles, hand.Grip.Parent);
            Assert.True(Vector3.Distance(gripStart, hand.Grip.LocalPosition) < 1e-5f);
            Assert.Equal(1f, hand.Ik.Weight);
            Assert.True(hand.Lean.Enabled);
            Assert.False(ride.Bike.DeactivateHandles);
        });
    }

    [Fact]
    public void Coming_off_the_bike_puts_the_active_poses_limbs_back()
    {
        using var ride = StuntRide.Solo();
        fazacrobacias selector = null!;
        Manobra pose = null!;
        var rest = new List<(Transform target, Transform? parent)>();
        ride.Do(() =>
        {
            selector = ride.Bike.GetComponent<fazacrobacias>()!;
            pose = selector.manobras[2];
            // Notes each target's parent while the rider still sits normally; the pose must then
            // change every one of them.
            foreach (var m in pose.members) rest.Add((m.objectToMove!.Transform, m.objectToMove.Transform.Parent));
        });
        ride.Tap(KeyCode.Alpha3);
        ride.Host.RunSeconds(0.5);
        ride.Do(() =>
        {
            Assert.True(pose.AlreadyMoved);
            Assert.True(ride.Bike.DeactivateHandles);
            Assert.All(rest, r => Assert.NotEqual(r.parent, r.target.Parent));
            // The assertions follow in the same block without a step, so the limbs must be put
            // back as a direct response to this value changing, not on a later frame.
            ride.Bike.GetComponent<mlkcaido>()!.dislodged.Value = true;
            Assert.All(pose.members, m =>
            {
                // Here parent and firstPosition are what the member itself stored about its
                // target, and the reset has to agree with them.
                Assert.Equal(m.parent, m.objectToMove!.Transform.Parent);
                Assert.True(Vector3.Distance(m.firstPosition, m.objectToMove.Transform.LocalPosition) < 1e-5f);
            });
            Assert.True(ride.Bike.GetComponentInChildren<duralperso>(true)!.Enabled);
        });
    }

    [Fact]
    public void A_remote_peer_follows_the_owners_pose_and_its_release()
    {
        using var owner = StuntRide.Solo(network: true);
        int port = owner.Port;
        // Port yields 0 when there is no manager or transport, so a host that failed to start is
        // caught before a client tries to join.
        Assert.NotEqual(0, port);
        using var viewer = StuntRide.Client(port);
        ulong id = owner.Read(() => owner.Bike.NetworkObjectId);
        // Finds the client's copy of the owner's bike by its network id, and gives null until the
        // client has a manager and the object has been spawned there.
        GameObject? Copy() => viewer.Read(() => viewer.Manager?.GetSpawnedObject(id)?.GameObject);
        RunUntil(owner, viewer, () => Copy() is not null, "the bike's copy reaches the client");
        var copy = viewer.Read(() => OneHand.Of(Copy()!));

        owner.Tap(KeyCode.Alpha1);
        // Index and progress are awaited together, because the copy may learn of the chosen pose
        // before its progress is complete.
        RunUntil(owner, viewer, () => viewer.Read(() => copy.Selector.active.Value == 0 && copy.Pose.progress.Value > 0.99f), "the copy takes the pose");
        viewer.Do(() =>
        {
            Assert.True(copy.Pose.Enabled);
            Assert.Equal(Copy()!.Transform, copy.Grip.Parent);
            Assert.True(Vector3.Distance(copy.Grip.Position, copy.Marker.Position) < 1e-3f);
            Assert.False(copy.Lean.Enabled);
        });

        owner.Tap(KeyCode.Alpha0);
        // Progress is compared with exactly 0, the value a release sets, so a pose that is merely
        // fading does not satisfy the wait.
        RunUntil(owner, viewer, () => viewer.Read(() => copy.Selector.active.Value == -1 && copy.Pose.progress.Value == 0f), "the copy drops the pose");
        viewer.Do(() =>
        {
            Assert.False(copy.Pose.Enabled);
            Assert.Equal(copy.Handles, copy.Grip.Parent);
            Assert.Equal(1f, copy.Ik.Weight);
            Assert.True(copy.Lean.Enabled);
        });
    }

    private static void RunUntil(StuntRide a, StuntRide b, Func<bool> condition, string what)
    {
        // Messages between the instances travel in real time, so the limit is measured with a
        // stopwatch and not in simulated frames.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > Timeout) throw new TimeoutException($"Timed out waiting for: {what}. Client log: {b.LastLines()}");
            // Neither host advances by itself. Stepping both in turn lets one send and the other
            // receive until the condition holds.
            a.Host.Step();
            b.Host.Step();
        }
    }
}
