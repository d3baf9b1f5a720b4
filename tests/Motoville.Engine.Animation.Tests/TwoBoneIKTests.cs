/*
 * Tests the two-bone solver on a small arm whose reach is easy to work out by hand. Every test
 * follows the same order: build an Arm, record the pose or lengths it needs, change weights or
 * targets, step frames, then compare. The solve happens during the frames, so anything meant as
 * "before" has to be read ahead of them. Where two settings are compared, each gets its own world,
 * because a solved arm no longer has its starting pose.
 */
using System.Numerics;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Animation.Tests.Support;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation.Tests;

public class TwoBoneIKTests
{
    /// <summary>An arm along +X from the origin: upper arm 0.3 m, forearm 0.25 m, elbow slightly back (−Z).</summary>
    private sealed class Arm
    {
        public Arm(AnimWorld world, Vector3 targetPosition, bool hint = false)
        {
            RigObject = world.Make("Rig");
            Rig = RigObject.AddComponent<Rig>();
            Root = world.Make("Upper", Vector3.Zero, RigObject.Transform).Transform;
            // The small Z offset keeps the elbow off the straight line, which gives the arm a bend
            // direction even without a hint. The hand's opposite offset brings the tip back to Z =
            // 0, at (0.55, 0, 0).
            Mid = world.Make("Fore", new Vector3(0.3f, 0, -0.01f), Root).Transform;
            Tip = world.Make("Hand", new Vector3(0.25f, 0, 0.01f), Mid).Transform;
            Target = world.Make("Target").Transform;
            Target.Position = targetPosition;
            var ikObject = world.Make("ArmIK", default, RigObject.Transform);
            IK = ikObject.AddComponent<TwoBoneIK>();
            IK.Setup(Root, Mid, Tip, Target, hint ? HintMarker(world) : null);
        }

        private Transform HintMarker(AnimWorld world)
        {
            var h = world.Make("ElbowHint").Transform;
            // Straight above the elbow, at right angles to its built-in bend toward −Z, so
            // following the hint can't be mistaken for the default.
            h.Position = new Vector3(0.3f, 0.5f, 0f);
            return h;
        }

        public GameObject RigObject { get; }
        public Rig Rig { get; }
        public Transform Root { get; }
        public Transform Mid { get; }
        public Transform Tip { get; }
        public Transform Target { get; }
        public TwoBoneIK IK { get; }
        public float UpperLength => Vector3.Distance(Root.Position, Mid.Position);
        public float ForeLength => Vector3.Distance(Mid.Position, Tip.Position);
    }

    /// <summary>
    /// The bones measure about 0.300 and 0.250 m, so the tip can reach distances from about 0.05 to
    /// 0.55 m. The cases lie at 0.447, 0.374, 0.374 and 0.071 m.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.2f, 0f)]
    [InlineData(0.1f, -0.3f, 0.2f)]
    [InlineData(-0.2f, 0.1f, 0.3f)]
    [InlineData(0.05f, 0.05f, 0f)] // close to the shoulder: folded tight
    public void Reaches_a_reachable_target_keeping_bone_lengths(float x, float y, float z)
    {
        using var world = new AnimWorld();
        var arm = new Arm(world, new Vector3(x, y, z));
        float upper = arm.UpperLength, fore = arm.ForeLength;
        world.Frames(1);
        Near.Equal(arm.Target.Position, arm.Tip.Position, 1e-3f);
        Near.Equal(upper, arm.UpperLength, 1e-4f);
        Near.Equal(fore, arm.ForeLength, 1e-4f);
    }

    /// <summary>
    /// The distances are 2, 3.16 and 1.73 m, well past the 0.55 m reach.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, -3f, 1f)]
    [InlineData(-1f, 1f, -1f)]
    public void Points_straight_at_an_unreachable_target(float x, float y, float z)
    {
        using var world = new AnimWorld();
        var target = new Vector3(x, y, z);
        var arm = new Arm(world, target);
        float reach = arm.UpperLength + arm.ForeLength;
        world.Frames(1);
        var dir = Vector3.Normalize(target);
        // The shoulder sits at the origin, so direction times reach is the fully stretched tip's
        // world position.
        Near.Equal(dir * reach, arm.Tip.Position, 2e-3f);
        Assert.True(QuaternionAngle(dir, Vector3.Normalize(arm.Mid.Position)) < 1f, "the elbow lies on the line too");
    }

    [Fact]
    public void The_bend_follows_the_hint()
    {
        using var world = new AnimWorld();
        var arm = new Arm(world, new Vector3(0.35f, 0f, 0f), hint: true);
        world.Frames(1);
        Near.Equal(arm.Target.Position, arm.Tip.Position);
        // With sides 0.300, 0.250 and 0.35 the elbow stands about 0.21 m off the shoulder-target
        // line, so 0.1 is passed only by a real bend upward.
        Assert.True(arm.Mid.Position.Y > 0.1f, $"elbow toward the hint above, got {arm.Mid.Position}");
        Assert.InRange(arm.Mid.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void Tip_rotation_follows_the_target_by_its_weight()
    {
        using var world = new AnimWorld();
        var arm = new Arm(world, new Vector3(0.3f, 0.2f, 0f));
        arm.Target.Rotation = Rotations.FromEuler(0, 0, 80);
        world.Frames(1);
        // The rotation weight is left at its default here, and the tip takes on the target's full
        // rotation.
        Near.Equal(arm.Target.Rotation, arm.Tip.Rotation);


        using var world2 = new AnimWorld();
        var free = new Arm(world2, new Vector3(0.3f, 0.2f, 0f));
        free.Target.Rotation = Rotations.FromEuler(0, 0, 80);
        free.IK.TargetRotationWeight = 0f;
        // Taken before the frame runs, since the solve turns the parents of the hand.
        var handBefore = free.Tip.Rotation;
        world2.Frames(1);
        Near.Equal(handBefore, free.Tip.Rotation); // keeps its world rotation while the arm bends
        Near.Equal(free.Target.Position, free.Tip.Position);
    }

    [Fact]
    public void Position_weight_moves_the_tip_part_way()
    {
        using var world = new AnimWorld();
        var arm = new Arm(world, new Vector3(0.2f, 0.3f, 0f));
        var start = arm.Tip.Position;
        arm.IK.TargetPositionWeight = 0.5f;
        world.Frames(1);
        // From (0.55, 0, 0) toward (0.2, 0.3, 0), half way is (0.375, 0.15, 0). That is 0.40 m
        // from the shoulder, so the arm can reach it.
        Near.Equal(Vector3.Lerp(start, arm.Target.Position, 0.5f), arm.Tip.Position, 2e-3f);
    }

    /// <summary>
    /// Either weight at zero is enough to switch the solve off, whatever the other one is.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 1f)] // clamped to 0
    public void Zero_effective_weight_leaves_the_pose_alone(float ikWeight, float rigWeight)
    {
        using var world = new AnimWorld();
        var arm = new Arm(world, new Vector3(0.2f, 0.3f, 0f));
        var before = (arm.Root.LocalRotation, arm.Mid.LocalRotation, arm.Tip.LocalRotation);
        arm.IK.Weight = ikWeight;
        arm.Rig.Weight = rigWeight;
        world.Frames(2);
        // Exact equality, not Near: the rotations must be left untouched rather than written back
        // almost the same.
        Assert.Equal(before, (arm.Root.LocalRotation, arm.Mid.LocalRotation, arm.Tip.LocalRotation));
    }

    [Fact]
    public void Half_weight_turns_each_bone_half_way()
    {
        using var world = new AnimWorld();
        var full = new Arm(world, new Vector3(0.1f, 0.35f, 0.1f));
        world.Frames(1);
        // The fully weighted result serves as the reference for the half-weighted arm below.
        var solvedRoot = full.Root.LocalRotation;

        using var world2 = new AnimWorld();
        var half = new Arm(world2, new Vector3(0.1f, 0.35f, 0.1f));
        half.Rig.Weight = 0.5f;
        world2.Frames(1);
        // The upper bone starts unrotated, so half weight is half way from identity to the solved
        // rotation. The weight applies to the bone's turn, not to the tip's path.
        Near.Equal(Rotations.Slerp(Quaternion.Identity, solvedRoot, 0.5f), half.Root.LocalRotation);
    }

    [Fact]
    public void A_broken_chain_is_skipped_with_one_warning()
    {
        using var world = new AnimWorld();
        var arm = new Arm(world, new Vector3(0.2f, 0.3f, 0f));
        // Passing the hand as root and the shoulder as tip breaks the parent order the solver
        // needs.
        arm.IK.Setup(arm.Tip, arm.Mid, arm.Root, arm.Target); // reversed
        var before = arm.Tip.Position;
        world.Frames(3);
        Near.Equal(before, arm.Tip.Position, 1e-6f);
        // Three frames ran with the bad chain, yet one log line is expected, so the warning must
        // not repeat per frame.
        Assert.Single(world.Context.Log.Recent(), l => l.Text.Contains("TwoBoneIK on 'ArmIK'"));
    }

    private static float QuaternionAngle(Vector3 a, Vector3 b) => Rotations.Angle(a, b);
}
