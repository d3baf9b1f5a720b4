/*
 * Selects each pose by writing its index straight to the selector, lets the ride run for a second
 * and measures how far the rider's bone ends from the target that the pose moved. This tests the
 * poses' geometry together with the rig, without keys or riding. A separate test checks the pose
 * with a hand on the road against the ground found by a raycast.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Game.content.stunts;
using Motoville.Game.rider.stunts;

namespace Motoville.Game.Tests.Stunts;

/// <summary>The shipped poses, held fully in on a bike at rest: the rig brings each limb onto what the pose moved.</summary>
public sealed class ShippedPoseTests
{
    /// <summary>
    /// Each row gives the pose index, the member within that pose, the bone that member drives and
    /// the allowed miss in metres. Row (2, 0, "LeftHand", 0.06f) lets the left hand of the third
    /// pose end up to 6 cm from its target.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "RightHand", 0.02f)]
    [InlineData(1, 1, "RightFoot", 0.03f)]
    [InlineData(2, 0, "LeftHand", 0.06f)]
    [InlineData(2, 1, "RightHand", 0.1f)]
    [InlineData(2, 2, "Hips", 0.01f)]
    [InlineData(3, 0, "Hips", 0.01f)]
    [InlineData(3, 1, "Neck", 0.02f)]
    [InlineData(4, 0, "RightFoot", 0.02f)]
    public void Each_pose_brings_its_limbs_onto_their_targets(int index, int member, string bone, float tolerance)
    {
        using var ride = StuntRide.Solo();
        ride.Do(() =>
        {
            var pose = ride.Bike.GetComponent<fazacrobacias>()!.manobras[index];
            // Fully in regardless of the wheelie, so the authored geometry alone is under test.
            pose.valueAttached = pose.valueAttached with { value = AttachedValue.Nothing };
            // Set after the value above has been replaced, so the pose already runs without its
            // condition when it starts.
            ride.Bike.GetComponent<fazacrobacias>()!.active.Value = index;
        });
        ride.Host.RunSeconds(1);
        ride.Do(() =>
        {
            var pose = ride.Bike.GetComponent<fazacrobacias>()!.manobras[index];
            var target = pose.members[member].objectToMove!.Transform.Position;
            var limb = StuntContent.Descendant(ride.Bike.Transform, HumanoidSkeleton.Prefix + bone)!.Position;
            float miss = Vector3.Distance(limb, target);
            Assert.True(miss < tolerance, $"{StuntPoses.Names[index]}: {bone} is {miss:F3} m from its target");
        });
    }

    [Fact]
    public void The_hand_on_the_road_rests_on_the_ground_with_its_fingers_open()
    {
        using var ride = StuntRide.Solo();
        ride.Do(() => ride.Bike.GetComponent<fazacrobacias>()!.active.Value = 2);
        ride.Host.RunSeconds(1);
        ride.Do(() =>
        {
            var member = ride.Bike.GetComponent<fazacrobacias>()!.manobras[2].members[0];
            var hand = member.objectToMove!.Transform.Position;
            // The ray starts 1 m above the hand and is 2 m long, so it finds ground from 1 m above
            // to 1 m below the palm.
            Assert.True(Engine.Physics.Physics.Raycast(hand + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f));
            // The target stands PalmHeight above the point hit, which leaves room for the hand's
            // thickness.
            Assert.Equal(hit.Point.Y + StuntPoses.PalmHeight, hand.Y, 3);
            Assert.True(member.hand!.isHandOpen);
            Assert.True(ride.Bike.DeactivateHandles);
        });
    }
}
