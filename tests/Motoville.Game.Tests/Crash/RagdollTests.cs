/*
 * Crashes a hand-built bike and checks the ragdoll that replaces the thrown rider: its template
 * structure, launch speed and joint drives, copied pose, and how it settles on a floor.
 * BikeWithSkeletonRider supplies the rider bones, floor, template and starting velocity; only the
 * template test works without it. World changes and checks run inside bike.Do, while Host.Step
 * advances the simulation between them. A crash starts by setting dislodged, and the tests step at
 * least once before they read instantiatedRagdoll.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.content.ragdoll;
using Motoville.Game.crash;

namespace Motoville.Game.Tests.Crash;

public class RagdollTests
{
    private static HandBuiltBike BikeWithSkeletonRider(Vector3 velocity)
    {
        var bike = new HandBuiltBike(extraRider: rider =>
        {
            // The hips are raised slightly and the left leg is bent at thigh and knee, so the pose
            // test compares a LeftUpLeg rotation that is clearly not identity.
            var bones = HumanoidSkeleton.Build(rider, fingers: false);
            bones[HumanoidSkeleton.Hips].LocalPosition = new Vector3(0f, 0.08f, 0f);
            bones[HumanoidSkeleton.Prefix + "LeftUpLeg"].LocalRotation = Rotations.FromEuler(-70f, 0f, -10f);
            bones[HumanoidSkeleton.Prefix + "LeftLeg"].LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        });
        bike.Do(() =>
        {
            var floor = new GameObject(bike.Context, "Floor");
            // The box is 1 unit thick and centred at -0.9, so its top lies at -0.9 + 0.5 = -0.4.
            // The height limits in the rest test depend on this.
            floor.Transform.Position = new Vector3(0f, -0.9f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            // The template has to be in place before a test sets dislodged, because the crash
            // builds its ragdoll from it.
            bike.Crash.ragdollTemplate = RagdollContent.Template;
            bike.Body.Velocity = velocity;
        });
        return bike;
    }

    [Fact]
    public void The_template_keeps_its_contract()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() =>
        {
            var root = bike.Context.Instantiate(RagdollContent.Template, Vector3.Zero, Quaternion.Identity);
            Assert.Equal(RagdollContent.FocusName, root.Transform.GetChild(0).GameObject.Name);
            var holder = root.GetComponent<CameraHolder>()!;
            Assert.False(holder.camera!.ActiveSelf);
            var follow = root.GetComponent<foiprochao2>()!;
            var copyHips = follow.CharacterCopyAnimations!.Transform.Find(HumanoidSkeleton.Hips);
            Assert.NotNull(copyHips);
            // The names of the limb-tagged bones in the animation copy, gathered with inactive
            // objects included. A set is enough because only membership matters.
            var tagged = copyHips!.GameObject.GetComponentsInChildren<Transform>(true)
                .Where(t => t.GameObject.Tag == follow.limbTag).Select(t => t.GameObject.Name).ToHashSet();
            var joints = root.GetComponentsInChildren<ConfigurableJoint>(true);
            Assert.Equal(10, joints.Count);
            // Followers are paired with a target of the same name, so a joint whose name is
            // missing from the tagged bones would have nothing to follow.
            foreach (var j in joints) Assert.Contains(j.GameObject.Name, tagged);
            GameObject.Destroy(root);
        });
    }

    [Fact]
    public void A_crash_launches_followers_with_the_bike_velocity_and_the_default_drives()
    {
        using var bike = BikeWithSkeletonRider(new Vector3(0f, 0f, 8f));
        // The velocity is written again in the same block as the flag, so no step can slow the
        // bike between the two and the launch speed to expect is 8 along Z.
        bike.Do(() => { bike.Body.Velocity = new Vector3(0f, 0f, 8f); bike.Crash.dislodged.Value = true; });
        bike.Host.Step();
        bike.Host.Step();
        bike.Do(() =>
        {
            var ragdoll = bike.Crash.instantiatedRagdoll!;
            var follow = ragdoll.GetComponent<foiprochao2>()!;
            Assert.Equal(10, follow.confJoints.Count);
            Assert.Equal(bike.RiderObject, follow.CharacterCopyPosition);
            foreach (var joint in follow.confJoints)
            {
                var f = joint.GameObject.GetComponent<ranguld>()!;
                Assert.Equal(1000f, f.torqueForce);
                Assert.Equal(100f, f.angularDamping);
                Assert.Equal(2000f, f.maxForce);
                // The joint's drive must be built from the follower's own three values, in the
                // order torque, damping and maximum force.
                Assert.Equal(new JointDrive(1000f, 100f, 2000f), joint.SlerpDrive);
                Assert.Equal(RotationDriveMode.Slerp, joint.RotationDriveMode);
                Assert.Equal(ConfigurableJointMotion.Locked, joint.XMotion);
                Assert.Equal(joint.GameObject.Name, f.target!.GameObject.Name);
                var rb = joint.GameObject.GetComponent<Rigidbody>()!;
                Assert.Equal(1f, rb.Mass);
                // The range around the launch speed of 8 leaves room for what gravity, drives and
                // contacts change during the two steps.
                Assert.InRange(rb.Velocity.Z, 6.5f, 9f);
            }
            // Placed where the rider sat, at the bike body's height.
            var riderAt = bike.RiderObject.Transform.Position;
            Assert.InRange(MathF.Abs(riderAt.X - ragdoll.Transform.Position.X), 0f, 0.2f);
        });
    }

    [Fact]
    public void The_ragdoll_takes_the_rider_pose_and_the_copy_starts_from_it()
    {
        using var bike = BikeWithSkeletonRider(Vector3.Zero);
        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        bike.Host.Step();
        bike.Do(() =>
        {
            var follow = bike.Crash.instantiatedRagdoll!.GetComponent<foiprochao2>()!;
            var riderLeg = bike.RiderObject.Transform.Find(HumanoidSkeleton.Hips)!.Find(HumanoidSkeleton.Prefix + "LeftUpLeg")!;
            var copyLeg = follow.CharacterCopyAnimations!.Transform.Find(HumanoidSkeleton.Hips)!.Find(HumanoidSkeleton.Prefix + "LeftUpLeg")!;
            // Read before the copy is requested, so the later comparisons use the rider's pose as
            // it was beforehand.
            var before = riderLeg.LocalRotation;
            follow.CopyInitialPositions();
            // Single also fails the test if the bone has no joint or more than one.
            var ragdollLeg = follow.confJoints.Single(j => j.GameObject.Name == HumanoidSkeleton.Prefix + "LeftUpLeg").Transform;
            Assert.True(Rotations.Angle(before, ragdollLeg.LocalRotation) < 0.01f);
            Assert.True(Rotations.Angle(ragdollLeg.LocalRotation, copyLeg.LocalRotation) < 0.01f);
            // Asking again (several followers do in one step) gives the same pose.
            follow.CopyInitialPositions();
            Assert.True(Rotations.Angle(before, ragdollLeg.LocalRotation) < 0.01f);
            Assert.All(follow.confJoints, j => Assert.True(j.GameObject.GetComponent<ranguld>()!.onAnimatorIK));
        });
    }

    [Fact]
    public void A_thrown_ragdoll_comes_to_rest_on_the_ground_without_exploding()
    {
        using var bike = BikeWithSkeletonRider(new Vector3(3f, 0f, 10f));
        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        // From here the bike body no longer answers to forces, so the remaining steps test the
        // ragdoll's fall and not a bike tumbling with it.
        bike.Do(() => bike.Body.IsKinematic = true);
        float maxSpeed = 0f;
        // At 60 steps a second, 360 steps are six seconds, which has to be enough for the body to
        // land and settle.
        for (int i = 0; i < 360; i++)
        {
            bike.Host.Step();
            bike.Do(() =>
            {
                foreach (var rb in bike.Crash.instantiatedRagdoll!.GetComponentsInChildren<Rigidbody>())
                {
                    Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y));
                    // Keeps the highest speed of the bodies over the whole fall. The launch speed
                    // is about 10.4, from 3 sideways and 10 forward, so the limit of 30 allows for
                    // whipping limbs but catches a solver that adds energy.
                    maxSpeed = MathF.Max(maxSpeed, rb.Velocity.Length());
                }
            });
        }
        Assert.InRange(maxSpeed, 0f, 30f);
        bike.Do(() =>
        {
            foreach (var rb in bike.Crash.instantiatedRagdoll!.GetComponentsInChildren<Rigidbody>())
            {
                // With the floor top at -0.4, the lower limit allows 0.2 of sinking before a body
                // counts as having gone through the ground.
                Assert.InRange(rb.Position.Y, -0.6f, 1.2f);
                Assert.InRange(rb.Velocity.Length(), 0f, 1.5f);
            }
        });
    }
}
