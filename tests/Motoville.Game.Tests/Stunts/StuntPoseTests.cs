/*
 * Tests a pose and its selector apart from the full game. The first tests call ProgressFor on bare
 * poses; the others use HandBuiltStunts, a small world with two poses, A and B, each with a target
 * on the bar, a marker and a rig weight. They select an index, run some frames and check the state
 * after taking, dropping, switching and resetting a pose, and where a hand ends that has to touch
 * the ground.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;
using Motoville.Game.crash;
using Motoville.Game.rider.stunts;

namespace Motoville.Game.Tests.Stunts;

public sealed class StuntPoseTests
{
    /// <summary>
    /// With a range of 20 to 60, an angle of 40 gives (40 - 20) / (60 - 20) = 0.5. Angles of 10 and
    /// 70 would give -0.25 and 1.25 and are held at 0 and 1; the last two rows check the exact
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(70f, 1f)]
    [InlineData(20f, 0f)]
    [InlineData(60f, 1f)]
    public void Wheelie_driven_progress_runs_from_start_to_end(float angle, float expected)
    {
        var pose = new Manobra { valueAttached = new ValueConfig { value = AttachedValue.WheelieAngle, start = 20f, end = 60f, isValueDependant = true } };
        Assert.Equal(expected, pose.ProgressFor(angle), 4);
    }

    [Fact]
    public void Progress_is_whole_when_not_value_dependant_or_when_the_range_is_empty()
    {
        // A velocity of 0 lies at the start of the range and would give 0 if the value were used,
        // so a result of 1 shows it is ignored.
        var flat = new Manobra { valueAttached = new ValueConfig { value = AttachedValue.Velocity, start = 0f, end = 10f, isValueDependant = false } };
        Assert.Equal(1f, flat.ProgressFor(0f));
        // Start equals end, so the range has zero width and cannot be divided by; the pose then
        // counts as fully in.
        var empty = new Manobra { valueAttached = new ValueConfig { value = AttachedValue.Velocity, start = 5f, end = 5f, isValueDependant = true } };
        Assert.Equal(1f, empty.ProgressFor(5f));
    }

    [Fact]
    public void A_self_driven_pose_passes_099_on_its_26th_frame_with_its_target_on_the_marker()
    {
        using var s = new HandBuiltStunts();
        s.Select(0);
        var progress = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            s.Run(1);
            float p = s.Read(() => s.A.progress.Value);
            // Frames before the pose begins to move are left out, so index 0 is the first frame
            // with progress and index 25 the 26th.
            if (p > 0f) progress.Add(p);
        }
        Assert.True(progress[24] < 0.99f, $"frame 25: {progress[24]}");
        Assert.True(progress[25] >= 0.99f, $"frame 26: {progress[25]}");

        s.World.Do(() =>
        {
            var target = s.Target(s.A);
            Assert.Equal(s.Body.Transform, target.Transform.Parent);
            Assert.True(Vector3.Distance(s.Marker(s.A).Position, target.Transform.Position) < 1e-4f);
            Assert.True(s.A.AlreadyMoved);
            // The rig weight is written from the same progress, so limb and pose blend in step.
            Assert.Equal(s.A.progress.Value, s.Rig(s.A).Weight, 4);
            Assert.False(s.B.Enabled);
        });
    }

    [Fact]
    public void Choosing_no_pose_restores_the_target_constraints_and_progress()
    {
        using var s = new HandBuiltStunts();
        s.Select(0);
        // Ten frames leave the pose part way in, so the release is tested from the middle of the
        // blend.
        s.Run(10);
        s.Select(-1);
        s.World.Do(() =>
        {
            var target = s.Target(s.A);
            Assert.Equal(s.Bar.Transform, target.Transform.Parent);
            Assert.Equal(HandBuiltStunts.TargetStart, target.Transform.LocalPosition);
            Assert.Equal(1f, s.Rig(s.A).Weight);
            Assert.Equal(0f, s.A.progress.Value);
            Assert.False(s.A.Enabled);
        });
    }

    [Fact]
    public void Switching_straight_to_another_pose_only_puts_the_first_ones_targets_back()
    {
        using var s = new HandBuiltStunts();
        s.Select(0);
        s.Run(10);
        // Read just before the switch. Selecting -1 resets progress to 0 and weight to 1, whereas
        // a switch to another pose must leave both exactly as they were.
        float progressA = s.Read(() => s.A.progress.Value);
        float weightA = s.Read(() => s.Rig(s.A).Weight);
        s.Select(1);
        s.World.Do(() =>
        {
            Assert.Equal(progressA, s.A.progress.Value);
            Assert.Equal(weightA, s.Rig(s.A).Weight);
            // The targets do go home on a switch, so pose A no longer holds them once B takes
            // over.
            Assert.Equal(s.Bar.Transform, s.Target(s.A).Transform.Parent);
            Assert.Equal(HandBuiltStunts.TargetStart, s.Target(s.A).Transform.LocalPosition);
            Assert.False(s.A.Enabled);
            Assert.True(s.B.Enabled);
        });
        s.Run(5);
        s.World.Do(() => Assert.True(Vector3.Distance(s.Marker(s.B).Position, s.Target(s.B).Transform.Position) < 1e-4f));
    }

    [Fact]
    public void The_crash_hook_puts_the_active_pose_back()
    {
        using var s = new HandBuiltStunts();
        s.Select(0);
        s.Run(5);
        s.World.Do(() =>
        {
            // Goes through the interface, which exposes the active index as a plain number and
            // resets a pose by index without changing the selection.
            IStuntSelector hook = s.Selector;
            Assert.Equal(0, hook.active);
            hook.ResetMember(hook.active);
            Assert.Equal(HandBuiltStunts.TargetStart, s.Target(s.A).Transform.LocalPosition);
            Assert.Equal(s.Bar.Transform, s.Target(s.A).Transform.Parent);
            // A pose that does not exist is nothing to reset.
            hook.ResetMember(7);
        });
    }

    [Fact]
    public void A_selection_outside_the_list_shows_no_pose_and_says_so()
    {
        using var s = new HandBuiltStunts();
        s.Select(5);
        s.Run(3);
        s.World.Do(() =>
        {
            // Both poses stay disabled: an index past the end is neither clamped to the last pose
            // nor wrapped round.
            Assert.False(s.A.Enabled);
            Assert.False(s.B.Enabled);
            Assert.True(s.World.Context.Log.Contains("Stunt pose 5 does not exist"));
        });
    }

    /// <summary>
    /// The second value has two meanings: with a floor it is the height above that floor, and over
    /// a hole it is the absolute height, equal to the marker's 2 m.
    /// </summary>
    [Theory]
    [InlineData(true, 0.05f)]
    [InlineData(false, 2f)]
    public void A_grounded_hand_rests_on_the_ground_or_stays_on_its_marker_over_a_hole(bool ground, float expectedHeight)
    {
        // The marker is 2 m up: the ray reaches 1.06 m below it, so only a raised floor at 1.95 m is in reach.
        using var s = new HandBuiltStunts(markerA: new Vector3(1f, 2f, 0f), touchGround: true);
        if (ground)
        {
            s.World.Do(() =>
            {
                var floor = new GameObject("Floor");
                // The box is 1 m high and centred at 1.45, so its top lies at 1.45 + 0.5 = 1.95 m,
                // directly below the marker.
                floor.Transform.Position = new Vector3(1f, 1.45f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            });
            s.Run(2);
        }
        s.Select(0);
        s.Run(5);
        s.World.Do(() =>
        {
            var target = s.Target(s.A);
            Assert.Equal(ground ? 1.95f + expectedHeight : expectedHeight, target.Transform.Position.Y, 3);
            // The fingers open in both cases, whether or not the ray found ground.
            Assert.True(s.A.members[0].hand!.isHandOpen);
        });
        s.Select(-1);
        // Dropping the pose closes the hand at once, without another frame being run.
        s.World.Do(() => Assert.False(s.A.members[0].hand!.isHandOpen));
    }
}
