/*
 * Steps a small animated rider frame by frame and checks the Animator's state, clip names,
 * parameters and bone poses. The usual pattern is to build an AnimWorld and a RiderFixture, change
 * a parameter or call Play or CrossFade, run a number of frames, and then read the result. A frame
 * lasts 1/60 s, so the frame counts are chosen to land just before, on or after a fade's middle or
 * a clip's end. Idle holds the spine at a yaw of 0° and Start at 90°, so the spine's yaw shows how
 * far a blend has come.
 */
using System.Numerics;
using Motoville.Engine.Animation.Tests.Support;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation.Tests;

public class AnimatorTests
{
    /// <summary>
    /// The state name and the clip name change at different moments: the state stays Idle until the
    /// fade has ended, while the reported clip switches at the middle. The fade is followed through
    /// frames 14, 15, 17 and 31 after the one that fires it, against a middle at 15 and an end at
    /// 30.
    /// </summary>
    [Fact]
    public void Controller_moves_between_states_on_a_parameter_and_reports_the_layer0_clip_through_the_fade()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world);
        world.Frames(5);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Assert.Equal("MotoIdle", rig.Animator.GetCurrentClipName(0));
        Assert.False(rig.Animator.IsInTransition);

        rig.Animator.SetParameter("Speed", 1f);
        // This frame only starts the fade and adds no time to it, so the counts below begin at
        // zero after it.
        world.Frames(1); // the transition fires in this frame's pass
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal("Start", rig.Animator.GetNextStateName());

        world.Frames(14); // 14/60 s into a 0.5 s fade: before its middle
        Assert.Equal("MotoIdle", rig.Animator.GetCurrentClipName());
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());

        // 15/60 s is 0.25 s of 0.5 s, so the yaw is halfway between 0° and 90°.
        world.Frames(1); // exactly half way: the pose is half of each
        Near.Equal(45f, rig.SpineYaw, 0.5f);

        world.Frames(2); // past the middle: the target's clip is the one reported
        Assert.Equal("MotoIdleToStart", rig.Animator.GetCurrentClipName());
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());

        world.Frames(14); // 31/60 s: the fade is over
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("Start", rig.Animator.GetCurrentStateName());
        Assert.Equal("MotoIdleToStart", rig.Animator.GetCurrentClipName());
        Near.Equal(90f, rig.SpineYaw, 0.1f);

        rig.Animator.SetParameter("Speed", 0f);
        // Long enough for the way back to fire and finish its fade as well.
        world.Frames(40);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Assert.Equal("MotoIdle", rig.Animator.GetCurrentClipName());
        Near.Equal(0f, rig.SpineYaw, 0.1f);
    }

    [Fact]
    public void Bones_the_playing_clip_does_not_animate_return_to_their_bind_pose()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world);
        rig.Animator.Play("Start");
        world.Frames(1);
        // Start lowers the hips from their bind height of 1 to 0.8.
        Near.Equal(new Vector3(0, 0.8f, 0), rig.Hips.LocalPosition);
        rig.Animator.Play("Idle");
        world.Frames(1);
        // Idle has no track for the hips. Without the reset to the bind pose they would stay at
        // the 0.8 that Start left.
        Near.Equal(new Vector3(0, 1f, 0), rig.Hips.LocalPosition);
    }

    [Fact]
    public void Play_switches_at_once_and_CrossFade_blends_for_its_time()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world);
        world.Frames(1);
        // The second argument is the normalised time to start from, here the middle of the clip.
        rig.Animator.Play("Start", 0.5f);
        // Read before any frame has run: Play changes the state during the call, and the pose
        // follows in the next frame.
        Assert.Equal("Start", rig.Animator.GetCurrentStateName());
        Near.Equal(0.5f, rig.Animator.NormalizedTime);
        world.Frames(1);
        Near.Equal(90f, rig.SpineYaw, 0.1f);

        rig.Animator.CrossFade("Idle", 0.2f);
        // The call comes between frames, so the first frame already counts towards the fade: 6/60
        // s is half of 0.2 s.
        world.Frames(6); // 0.1 s of 0.2 s
        Assert.True(rig.Animator.IsInTransition);
        Near.Equal(45f, rig.SpineYaw, 0.5f);
        // 13 frames in all make about 0.217 s, just past the end of the fade.
        world.Frames(7);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
    }

    [Fact]
    public void A_cross_fade_during_a_cross_fade_starts_from_the_blended_pose()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world);
        world.Frames(1);
        rig.Animator.CrossFade("Start", 0.5f);
        // 15/60 s is half of the 0.5 s fade, so the spine is near 45° when the second fade
        // interrupts it.
        world.Frames(15);
        float before = rig.SpineYaw;
        rig.Animator.CrossFade("Idle", 0.5f);
        // One frame is 1/30 of the new fade, or about 1.5° of the 45° back to Idle. Starting from
        // Start's full pose instead would put the spine near 90°, far outside the range.
        world.Frames(1);
        // No jump back to either clip's pose: one frame moves the spine by a few degrees at most.
        Assert.InRange(rig.SpineYaw, before - 4f, before + 1f);
        // With the frame above this makes 32 frames, two more than the 30 the fade takes.
        world.Frames(31);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Near.Equal(0f, rig.SpineYaw, 0.1f);
    }

    /// <summary>
    /// Walks one graph through four kinds of condition. The fades last 0 s, so a state change is
    /// complete in the frame that fires it and can be checked after a single frame.
    /// </summary>
    [Fact]
    public void Bool_trigger_exit_time_and_any_state_transitions()
    {
        using var world = new AnimWorld();
        var jump = AnimationClip.Create("Jump", 0.5f).Rotation("mixamorig:Spine", 0f, new Vector3(30, 0, 0)).Build();
        var air = AnimationClip.Create("Air", 1f, loop: true).Rotation("mixamorig:Spine", 0f, new Vector3(-20, 0, 0)).Build();
        var rig = new RiderFixture(world, g =>
        {
            g.AddBool("isAirborne");
            g.AddTrigger("jump");
            g.AddState("Jump", jump);
            g.AddState("Air", air);
            g.GetState("Idle")!.To("Jump", 0f).When("jump", ConditionMode.True);
            // The exit time is in normalised time, so 1 means the end of the 0.5 s clip, 30 frames
            // in.
            g.GetState("Jump")!.To("Idle", 0f).WithExitTime(1f);
            // Needs no source state, so it stays a candidate while Air itself is playing; the
            // check after the ten frames below covers that.
            g.AddAnyStateTransition("Air", 0f).WhenTrue("isAirborne");
            g.GetState("Air")!.To("Idle", 0f).WhenFalse("isAirborne");
        });
        world.Frames(2);

        rig.Animator.RaiseTrigger("jump");
        world.Frames(1);
        Assert.Equal("Jump", rig.Animator.GetCurrentStateName());
        Assert.False(rig.Animator.GetBoolParameter("jump")); // used up by the transition
        world.Frames(20); // 1/3 s of a 0.5 s clip: not yet at its exit time
        Assert.Equal("Jump", rig.Animator.GetCurrentStateName());
        // 32 frames since the jump, or 0.533 s, is past the clip's 0.5 s.
        world.Frames(12);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());

        rig.Animator.SetParameter("isAirborne", true);
        world.Frames(1);
        Assert.Equal("Air", rig.Animator.GetCurrentStateName());
        world.Frames(10); // the any-state transition does not restart the state it leads to
        // Air lasts 1 s, so 11 frames give 11/60. A restart in every frame would hold the value
        // near 0. The tolerance is a little more than one frame's 1/60.
        Near.Equal(11f / 60f, rig.Animator.NormalizedTime, 0.02f);
        rig.Animator.SetParameter("isAirborne", false);
        world.Frames(1);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
    }

    [Fact]
    public void State_speed_follows_its_parameter_and_the_animator_speed()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world);
        // The parameter's value becomes a factor on the state's playing speed, and Animator.Speed
        // multiplies it further.
        rig.Graph.GetState("Idle")!.WithSpeedParameter("Speed");
        rig.Animator.SetParameter("Speed", 0.25f); // below the 0.5 needed to leave Idle
        world.Frames(60);
        // 1 s at a speed of 0.25 covers a quarter of the clip.
        Near.Equal(0.25f, rig.Animator.NormalizedTime, 0.02f);

        rig.Animator.Speed = 2f;
        world.Frames(60);
        // Another second at 0.25 × 2 adds 0.5 to the 0.25 already played.
        Near.Equal(0.75f, rig.Animator.NormalizedTime, 0.03f);

        rig.Animator.Speed = 0f;
        world.Frames(30);
        // A speed of 0 freezes the time where it stands; it does not rewind the state.
        Near.Equal(0.75f, rig.Animator.NormalizedTime, 0.03f);
    }

    [Fact]
    public void Int_parameters_and_int_values_on_float_parameters()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world, g =>
        {
            g.AddInt("gear");
            g.GetState("Idle")!.To("Start", 0f).When("gear", ConditionMode.Equals, 2);
        });
        rig.Animator.SetParameter("Speed", 4); // an int literal on a float parameter still sets it
        Assert.Equal(4f, rig.Animator.GetFloatParameter("Speed"));
        // Set back before any frame runs, or Speed itself would lead from Idle to Start and hide
        // whether gear did it.
        rig.Animator.SetParameter("Speed", 0f);
        rig.Animator.SetParameter("gear", 1);
        // A gear of 1 must not satisfy Equals 2, so the state stays Idle.
        world.Frames(2);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        rig.Animator.SetParameter("gear", 2);
        world.Frames(1);
        Assert.Equal("Start", rig.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Unknown_names_and_wrong_types_log_a_warning_once_and_change_nothing()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world);
        world.Frames(1);
        rig.Animator.Play("OffBike");
        rig.Animator.SetParameter("walk", true);
        // The parameter exists but is a float, so the bool is refused and the value stays 0, as
        // checked below.
        rig.Animator.SetParameter("Speed", true);
        world.Frames(1);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Assert.Equal(0f, rig.Animator.GetFloatParameter("Speed"));
        Assert.True(world.Context.Log.Contains("no state 'OffBike'"));
        Assert.True(world.Context.Log.Contains("no parameter 'walk'"));
        Assert.True(world.Context.Log.Contains("'Speed' is a Float"));
        // The number so far is kept and compared after five more calls; an unchanged number shows
        // that the repeats added no message.
        int count = world.Context.Log.Recent().Count(l => l.Text.Contains("no state 'OffBike'"));
        for (int i = 0; i < 5; i++) rig.Animator.Play("OffBike");
        Assert.Equal(count, world.Context.Log.Recent().Count(l => l.Text.Contains("no state 'OffBike'")));
        // A layer index out of range throws, unlike an unknown name, which is only logged.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.GetCurrentClipName(1));
    }

    [Fact]
    public void Graphs_that_cannot_play_are_refused()
    {
        var empty = new AnimationGraph("Empty");
        // A graph without any state has nothing to play.
        Assert.Throws<InvalidOperationException>(empty.Validate);
        var g = new AnimationGraph("Loop");
        g.AddFloat("Speed");
        g.AddState("A", null);
        g.AddState("B", null);
        g.GetState("A")!.To("B"); // neither condition nor exit time: would fire every frame
        Assert.Throws<InvalidOperationException>(g.Validate);
        // A wrong target state is refused by To at once, without waiting for Validate.
        Assert.Throws<ArgumentException>(() => g.GetState("A")!.To("Nowhere"));
        // True is no test for a float, so When refuses the mode for this parameter's type.
        Assert.Throws<ArgumentException>(() => g.GetState("B")!.To("A").When("Speed", ConditionMode.True));
        // The condition names a parameter that was never added to the graph.
        Assert.Throws<ArgumentException>(() => g.GetState("B")!.To("A").When("Missing", ConditionMode.Greater, 1));
    }

    [Fact]
    public void Missing_bones_are_reported_once_and_the_rest_still_animates()
    {
        using var world = new AnimWorld();
        var root = world.Make("Walker");
        var leg = world.Make("Leg", default, root.Transform).Transform;
        // Leg exists below the root but Arm does not, so one track finds its bone and the other
        // can't.
        var clip = AnimationClip.Create("Walk", 1f, true)
            .Rotation("Leg", 0f, new Vector3(20, 0, 0))
            .Rotation("Arm", 0f, new Vector3(10, 0, 0))
            .Build();
        var g = new AnimationGraph("Walker");
        g.AddState("Walk", clip);
        root.AddComponent<Animator>().Graph = g;
        world.Frames(3);
        Near.Equal(Rotations.FromEuler(20, 0, 0), leg.LocalRotation);
        // Three frames have run, yet the message for the missing bone appears exactly once.
        Assert.Single(world.Context.Log.Recent(), l => l.Text.Contains("Walk:Arm"));
    }

    [Fact]
    public void After_frame_work_sees_the_animated_pose_and_its_override_lasts_until_the_next_pass()
    {
        using var world = new AnimWorld();
        var rig = new RiderFixture(world);
        // Keeps Start playing: at a Speed of 0 the graph would lead back to Idle.
        rig.Animator.SetParameter("Speed", 1f);
        rig.Animator.Play("Start");
        var probe = rig.Root.AddComponent<PoseProbe>();
        probe.Bone = rig.Spine;
        probe.Hips = rig.Hips;
        world.Frames(3);
        // The frame callback's write was replaced by the animation pass before after-frame work ran.
        Near.Equal(Rotations.FromEuler(0, 90, 0), probe.SeenInAfterFrame);
        // The after-frame override is what the frame ends with (what gets drawn).
        Near.Equal(PoseProbe.Override, rig.Spine.LocalRotation);
        // The bind pose was taken before any frame work ran, not from the probe's first write.
        rig.Animator.Play("Idle");
        // Idle does not animate the hips, so they show the stored bind height of 1. Had the bind
        // pose been taken after the probe's first write, it would be 5. Speed is still 1 and calls
        // for Start again, so a single frame is run.
        world.Frames(1);
        Near.Equal(new Vector3(0, 1, 0), probe.HipsSeenInAfterFrame);
    }

    /// <summary>
    /// Writes to the bones before the animation pass and reads them after it, to show the order of
    /// work within a frame. Bone and Hips must be set before the first frame, as both callbacks use
    /// them without a null check.
    /// </summary>
    private sealed class PoseProbe : Behaviour
    {
        /// <summary>
        /// A roll about Z, so it can't be mistaken for the yaw that the clips or OnFrame give the
        /// spine.
        /// </summary>
        public static readonly Quaternion Override = Rotations.FromEuler(0, 0, 15);
        public Transform? Bone;
        public Transform? Hips;
        public Quaternion SeenInAfterFrame;
        public Vector3 HipsSeenInAfterFrame;

        protected override void OnFrame()
        {
            // 30° matches neither Idle's 0° nor Start's 90°, so a value that survived the pass
            // would show up.
            Bone!.LocalRotation = Rotations.FromEuler(0, 30, 0);
            Hips!.LocalPosition = new Vector3(0, 5, 0);
        }

        protected override void OnAfterFrame()
        {
            // Both values are read before the override is written, or the probe would see its own
            // rotation.
            SeenInAfterFrame = Bone!.LocalRotation;
            HipsSeenInAfterFrame = Hips!.LocalPosition;
            Bone.LocalRotation = Override;
        }
    }
}
