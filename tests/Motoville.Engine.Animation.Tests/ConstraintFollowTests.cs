/*
 * Checks the Aim and MultiParent constraints by moving their source objects, running a frame and
 * reading the constrained transform. A Rig component sits on a parent object, and the constraints
 * are components on objects below it, which the rig solves in every frame. A constraint moves the
 * object passed first to Setup, following the sources passed after it. Weights blend from the pose
 * the object has before the solve, so results over several frames depend on whether an Animator
 * writes that pose anew.
 */
using System.Numerics;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Animation.Tests.Support;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation.Tests;

public class ConstraintFollowTests
{
    [Fact]
    public void Aim_points_its_axis_at_the_source_as_the_source_moves()
    {
        using var world = new AnimWorld();
        var rigObject = world.Make("Rig");
        rigObject.AddComponent<Rig>();
        var head = world.Make("Head", new Vector3(0, 1.6f, 0), rigObject.Transform).Transform;
        var look = world.Make("LookTarget").Transform;
        var aim = world.Make("HeadAim", default, rigObject.Transform).AddComponent<Aim>().Setup(head, look);

        // The points lie to the right, ahead and above, and behind and below, so the aim has to
        // turn through large angles between frames.
        foreach (var p in new[] { new Vector3(2, 1.6f, 2), new Vector3(-1, 2.5f, 3), new Vector3(0, 1f, -4) })
        {
            look.Position = p;
            world.Frames(1);
            Assert.True(Rotations.Angle(Vector3.Normalize(p - head.Position), head.Forward) < 0.1f, $"aim at {p}");
            Assert.True(Vector3.Dot(head.Up, Vector3.UnitY) > 0f, "the head stays upright");
            Near.Equal(0f, head.Right.Y, 1e-3f); // no roll against the world up
        }

        // The head's left side now has to face the source, which stands straight ahead at the same
        // height. That is why -head.Right is compared with +Z.
        aim.AimAxis = -Vector3.UnitX;
        look.Position = new Vector3(0, 1.6f, 5);
        world.Frames(1);
        Assert.True(Rotations.Angle(Vector3.UnitZ, -head.Right) < 0.1f);
    }

    [Fact]
    public void Aim_limit_stops_the_swing_at_its_angle()
    {
        using var world = new AnimWorld();
        var rigObject = world.Make("Rig");
        rigObject.AddComponent<Rig>();
        var head = world.Make("Head", default, rigObject.Transform).Transform;
        var look = world.Make("LookTarget", new Vector3(5, 0, 0)).Transform; // 90° to the right
        var aim = world.Make("HeadAim", default, rigObject.Transform).AddComponent<Aim>().Setup(head, look);
        aim.MaxAngle = 30f;
        world.Frames(1);
        // The source asks for 90°, so the swing stops at the limit of 30°.
        Near.Equal(30f, Rotations.Angle(Vector3.UnitZ, head.Forward), 0.2f);
        // The angle alone would also accept a turn to the left, so the side is checked as well.
        Assert.True(head.Forward.X > 0f);
    }

    [Fact]
    public void Multi_parent_follows_its_source_keeping_the_bind_offset()
    {
        using var world = new AnimWorld();
        var rigObject = world.Make("Rig");
        rigObject.AddComponent<Rig>();
        var hips = world.Make("Hips", new Vector3(0, 1, 0), rigObject.Transform).Transform;
        // The hips start 0.2 m in front of the target along +Z, and this is the offset that has to
        // be kept.
        var target = world.Make("HipTarget", new Vector3(0, 1, -0.2f)).Transform;
        world.Make("HipIK", default, rigObject.Transform).AddComponent<MultiParent>().Setup(hips, target);
        world.Frames(1);
        Near.Equal(new Vector3(0, 1, 0), hips.Position); // nothing moved yet

        target.Position = new Vector3(1, 1.5f, 0);
        target.Rotation = Rotations.FromEuler(0, 90, 0);
        // The yaw of 90° carries +Z onto +X, so (1, 1.5, 0) plus 0.2 m along X gives (1.2, 1.5,
        // 0).
        world.Frames(1);
        // The 0.2 m offset along the target's +Z now points along world +X.
        Near.Equal(new Vector3(1.2f, 1.5f, 0), hips.Position);
        Near.Equal(Rotations.FromEuler(0, 90, 0), hips.Rotation);
    }

    [Fact]
    public void Multi_parent_mixes_its_sources_by_weight()
    {
        using var world = new AnimWorld();
        var rigObject = world.Make("Rig");
        rigObject.AddComponent<Rig>();
        var obj = world.Make("Prop", Vector3.Zero, rigObject.Transform).Transform;
        var a = world.Make("A").Transform;
        var b = world.Make("B").Transform;
        // The prop and both sources start at the origin, so the offsets kept are zero and don't
        // shift the mean.
        var mp = world.Make("PropIK", default, rigObject.Transform).AddComponent<MultiParent>().Setup(obj, a, b);
        mp.Sources[1].Weight = 3f; // clamped to 1
        Assert.Equal(1f, mp.Sources[1].Weight);
        mp.Sources[0].Weight = 0.5f;
        a.Position = new Vector3(3, 0, 0);
        b.Position = new Vector3(0, 3, 0);
        world.Frames(1);
        // Weighted mean: (0.5·a + 1·b) / 1.5
        Near.Equal(new Vector3(1, 2, 0), obj.Position);
    }

    /// <summary>
    /// The expected value is the product of the two weights after each is clamped to 0..1; two
    /// halves give 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 1f, 1f)]   // weights above 1 count as 1
    [InlineData(-1f, 1f, 0f)]  // and below 0 as 0
    public void Constraint_and_rig_weights_blend_from_the_animated_pose(float constraintWeight, float rigWeight, float expected)
    {
        using var world = new AnimWorld();
        var root = world.Make("Character");
        var hips = world.Make("Hips", new Vector3(0, 1, 0), root.Transform).Transform;
        // The clip writes the hips' position in every frame, which gives the constraint the same
        // starting pose each time.
        var idle = AnimationClip.Create("Idle", 1f, true).Position("Hips", 0f, new Vector3(0, 1, 0)).Build();
        var graph = new AnimationGraph("Character");
        graph.AddState("Idle", idle);
        root.AddComponent<Animator>().Graph = graph;
        var rig = world.Make("Rig", default, root.Transform).AddComponent<Rig>();
        var target = world.Make("Target").Transform;
        var mp = world.Make("HipIK", default, rig.Transform).AddComponent<MultiParent>();
        // Without an offset, full weight puts the hips on the target itself.
        mp.MaintainOffset = false;
        mp.Setup(hips, target);
        mp.Weight = constraintWeight;
        rig.Weight = rigWeight;
        target.Position = new Vector3(2, 1, 0);

        // Every frame starts again from the animated pose, so a partial weight holds still instead of creeping.
        for (int i = 0; i < 5; i++)
        {
            world.Frames(1);
            // The hips and the target share a height of 1, so only X moves: a combined weight of
            // 0.25 gives 0.5 of the 2 m.
            Near.Equal(new Vector3(2 * expected, 1, 0), hips.Position);
        }
    }

    [Fact]
    public void Without_an_animator_a_partial_weight_blends_from_the_pose_left_by_the_last_frame()
    {
        using var world = new AnimWorld();
        var rig = world.Make("Rig").AddComponent<Rig>();
        var obj = world.Make("Prop", Vector3.Zero, rig.Transform).Transform;
        var target = world.Make("Target").Transform;
        var mp = world.Make("PropIK", default, rig.Transform).AddComponent<MultiParent>();
        mp.MaintainOffset = false;
        mp.Setup(obj, target);
        mp.Weight = 0.5f;
        target.Position = new Vector3(4, 0, 0);
        world.Frames(1);
        // Half of the way from 0 to 4.
        Near.Equal(new Vector3(2, 0, 0), obj.Position);
        world.Frames(1);
        // Nothing has reset the prop, so the second frame covers half of the remaining 2 m, from 2
        // to 3.
        Near.Equal(new Vector3(3, 0, 0), obj.Position);
    }

    [Fact]
    public void Rig_solves_its_constraints_in_hierarchy_order_and_skips_disabled_ones()
    {
        using var world = new AnimWorld();
        var rig = world.Make("Rig").AddComponent<Rig>();
        var obj = world.Make("Prop", Vector3.Zero, rig.Transform).Transform;
        var a = world.Make("A", new Vector3(1, 0, 0)).Transform;
        var b = world.Make("B", new Vector3(0, 0, 1)).Transform;
        var first = world.Make("First", default, rig.Transform).AddComponent<MultiParent>();
        first.MaintainOffset = false;
        // Both constraints drive the same prop at full weight, so its final position tells which
        // one was solved last.
        first.Setup(obj, a);
        var second = world.Make("Second", default, rig.Transform).AddComponent<MultiParent>();
        second.MaintainOffset = false;
        second.Setup(obj, b);
        world.Frames(1);
        Assert.Equal(new[] { (RigConstraint)first, second }, rig.Constraints);
        Near.Equal(b.Position, obj.Position); // the later constraint wins

        second.Enabled = false;
        world.Frames(1);
        // With the second one off, nothing overwrites the first one's result.
        Near.Equal(a.Position, obj.Position);
        // Constraints lists the ones being solved, so the disabled one has dropped out.
        Assert.Single(rig.Constraints);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void Aim_weight_turns_part_way(float weight, float expectedDegrees)
    {
        using var world = new AnimWorld();
        var rig = world.Make("Rig").AddComponent<Rig>();
        var head = world.Make("Head", default, rig.Transform).Transform;
        var look = world.Make("LookTarget", new Vector3(5, 0, 0)).Transform;
        // The source is 90° to the side, so the turn is 90° times the weight.
        world.Make("HeadAim", default, rig.Transform).AddComponent<Aim>().Setup(head, look).Weight = weight;
        head.LocalRotation = Quaternion.Identity;
        // One frame only: with no animator to reset the head, a partial weight would turn it
        // further in the next frame.
        world.Frames(1);
        Near.Equal(expectedDegrees, Rotations.Angle(Vector3.UnitZ, head.Forward), 0.2f);
    }
}
