/*
 * Checks the 34-bone humanoid builder for names, parents, proportions and facing, and then as the
 * body that a playing clip and a leg IK both pose. Each test opens its own AnimWorld, so objects
 * and frames are never shared between tests. The last test runs the whole path: clip, graph and
 * Animator give the sitting pose, a Rig under the rider then lets TwoBoneIK correct the left leg,
 * and only after stepping frames are the bones read.
 */
using System.Numerics;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Animation.Tests.Support;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation.Tests;

public class HumanoidSkeletonTests
{
    [Fact]
    public void Builds_a_named_upright_skeleton_facing_forward()
    {
        using var world = new AnimWorld();
        var body = world.Make("Rider");
        var bones = HumanoidSkeleton.Build(body);

        // Fingers are on by default here. The child built below without them has 22 bones, so they
        // account for 12 of the 34.
        Assert.Equal(34, bones.Count);
        foreach (var name in new[] { "Hips", "Spine", "Spine1", "Spine2", "Neck", "Head", "LeftShoulder", "LeftArm", "LeftForeArm",
                     "LeftHand", "LeftHandIndex1", "RightHand", "LeftUpLeg", "LeftLeg", "LeftFoot", "LeftToeBase", "RightToeBase" })
            Assert.True(bones.ContainsKey("mixamorig:" + name), name);

        Assert.Same(body.Transform, bones["mixamorig:Hips"].Parent);
        Assert.Same(bones["mixamorig:LeftForeArm"], bones["mixamorig:LeftHand"].Parent);
        Assert.NotNull(body.Transform.Find("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head"));
        Assert.Equal("mixamorig:Hips/mixamorig:LeftUpLeg/mixamorig:LeftLeg",
            HumanoidSkeleton.PathOf(bones["mixamorig:LeftLeg"], body.Transform));

        Assert.InRange(bones["mixamorig:Head"].Position.Y, 1.5f, 1.65f); // skull base of a 1.75 m adult
        Assert.InRange(bones["mixamorig:LeftFoot"].Position.Y, 0.05f, 0.12f);
        // The left side is negative X and the right side positive X, with the arms held out
        // sideways.
        Assert.True(bones["mixamorig:LeftHand"].Position.X < -0.6f && bones["mixamorig:RightHand"].Position.X > 0.6f);
        Assert.True(bones["mixamorig:LeftToeBase"].Position.Z > bones["mixamorig:LeftFoot"].Position.Z);
        // Zeroing X on both sides leaves height and depth to compare, so this proves the feet
        // mirror each other.
        Near.Equal(bones["mixamorig:LeftFoot"].Position with { X = 0 }, bones["mixamorig:RightFoot"].Position with { X = 0 });
    }

    [Fact]
    public void Height_scales_the_skeleton_and_fingers_are_optional()
    {
        using var world = new AnimWorld();
        var child = HumanoidSkeleton.Build(world.Make("Child"), height: 0.875f, fingers: false);
        Assert.Equal(22, child.Count);
        // 0.875 m is half of the 1.75 m adult, so hips at 0.49 m match 0.98 m at full height.
        Near.Equal(0.49f, child["mixamorig:Hips"].Position.Y);
        Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidSkeleton.Build(world.Make("Bad"), height: float.NaN));
    }

    [Fact]
    public void Animated_skeleton_with_foot_IK_plants_the_foot_on_its_target()
    {
        using var world = new AnimWorld();
        var rider = world.Make("Rider");
        var bones = HumanoidSkeleton.Build(rider);
        // Each track has one key at 0 s, so the pose is constant and the checks don't depend on
        // the frame they run at.
        var sit = AnimationClip.Create("Sit", 1f, true)
            .Rotation("mixamorig:LeftUpLeg", 0f, new Vector3(-70, 0, 0))
            .Rotation("mixamorig:LeftLeg", 0f, new Vector3(80, 0, 0))
            .Rotation("mixamorig:Spine", 0f, new Vector3(20, 0, 0))
            .Build();
        var graph = new AnimationGraph("Rider");
        graph.AddState("Sit", sit);
        rider.AddComponent<Animator>().Graph = graph;

        var rig = world.Make("Rig", default, rider.Transform).AddComponent<Rig>();
        // The peg has no parent, so its local position is also its world position.
        var peg = world.Make("LeftPeg", new Vector3(-0.15f, 0.45f, 0.35f)).Transform;
        var ik = world.Make("LeftFootIK", default, rig.Transform).AddComponent<TwoBoneIK>();
        ik.Setup(bones["mixamorig:LeftUpLeg"], bones["mixamorig:LeftLeg"], bones["mixamorig:LeftFoot"], peg);
        // With no rotation weight the foot must reach the peg's position but need not copy its
        // orientation.
        ik.TargetRotationWeight = 0f;
        world.Frames(3);

        Near.Equal(peg.Position, bones["mixamorig:LeftFoot"].Position, 2e-3f);
        // The spine keeps its animated lean: the rig only touched the leg.
        Near.Equal(Rotations.FromEuler(20, 0, 0), bones["mixamorig:Spine"].LocalRotation);
    }
}
