/*
 * Pins down the order of callbacks inside a frame and the number of physics steps a frame gets.
 * Recorder logs from its callbacks and its routine, and FakeWorld writes into the same list, so
 * behaviours and systems can be compared as one sequence. Tests choose Host.FrameTime to decide
 * how many 0.02 s steps fall due, then step the host and read the log.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = new();
        public int PhysicsStepsSeen;
        public float DeltaInStep;
        protected override void OnAwake() => Log.Add("awake");
        protected override void OnEnabled() => Log.Add("enable");
        protected override void OnStart()
        {
            Log.Add("start");
            StartRoutine(Every());
        }
        /// <summary>
        /// DeltaTime is read inside the step to show that it gives the fixed step there, not the
        /// length of the frame.
        /// </summary>
        protected override void OnPhysicsStep() { Log.Add("physics"); PhysicsStepsSeen++; DeltaInStep = Context.Clock.DeltaTime; }
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnAfterFrame() => Log.Add("after");
        private System.Collections.IEnumerator Every()
        {
            // It yields before it logs, so StartRoutine itself adds nothing and the first entry
            // comes from the frame's routine phase.
            while (true) { yield return null; Log.Add("routine"); }
        }
    }

    private sealed class FakeWorld(Recorder r) : EngineSystem
    {
        public override void PhysicsStep(float step) => r.Log.Add("world-step");
        public override void AnimationPass() => r.Log.Add("animation");
    }

    private sealed class DragLook : Behaviour
    {
        public List<string> Log = new();
        /// <summary>
        /// Chase keeps the default order, which is lower, so this one runs after it although it is
        /// added first.
        /// </summary>
        public override int AfterFrameOrder => 10;
        protected override void OnAfterFrame() => Log.Add("drag-look");
    }

    private sealed class Chase : Behaviour
    {
        public List<string> Log = new();
        protected override void OnAfterFrame() => Log.Add("chase");
    }

    [Fact]
    public void A_frame_runs_physics_steps_then_frame_routines_animation_and_after_frame()
    {
        using var t = new TestInstance();
        var r = t.Do(() => new GameObject("rec").AddComponent<Recorder>());
        t.Context.AddSystem(new FakeWorld(r));
        t.Host.FrameTime = 0.04f; // two physics steps of 0.02 per frame
        t.Host.Step();
        // The first frame also logs start, so it is dropped and a steady frame is compared.
        r.Log.Clear();
        t.Host.Step();
        Assert.Equal(new[] { "physics", "world-step", "physics", "world-step", "frame", "routine", "animation", "after" }, r.Log);
        Assert.Equal(0.02f, r.DeltaInStep);
    }

    [Fact]
    public void Awake_enable_start_come_once_in_order_before_the_first_frame()
    {
        using var t = new TestInstance();
        var r = t.Do(() => new GameObject("rec").AddComponent<Recorder>());
        // Awake and enable run within AddComponent, while start waits for the first frame.
        Assert.Equal(new[] { "awake", "enable" }, r.Log);
        t.Host.FrameTime = 0.01f; // no physics step in the first frame
        t.Host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "frame", "routine", "after" }, r.Log.Take(6));
    }

    [Fact]
    public void After_frame_order_values_are_honoured()
    {
        using var t = new TestInstance();
        var log = new List<string>();
        t.Do(() =>
        {
            var go = new GameObject("cams");
            go.AddComponent<DragLook>().Log = log; // added first, runs last
            go.AddComponent<Chase>().Log = log;
        });
        t.Host.Step();
        Assert.Equal(new[] { "chase", "drag-look" }, log);
    }

    [Fact]
    public void Time_scale_scales_frame_time_and_physics_steps_but_not_real_time()
    {
        using var t = new TestInstance();
        var r = t.Do(() => new GameObject("rec").AddComponent<Recorder>());
        t.Context.Clock.TimeScale = 0.5f;
        t.Host.RunSeconds(1.0);
        Assert.InRange(t.Context.Clock.Time, 0.49, 0.51);
        Assert.InRange(t.Context.Clock.RealTime, 0.99, 1.01);
        // One real second at half scale is 0.5 game seconds, which is 25 steps of 0.02 s, with one
        // either way for rounding.
        Assert.InRange(r.PhysicsStepsSeen, 24, 26);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_step_cap()
    {
        using var t = new TestInstance();
        var r = t.Do(() => new GameObject("rec").AddComponent<Recorder>());
        var clock = t.Context.Clock;
        t.Host.FrameTime = 5f; // clamped to the maximum frame time, then capped in steps
        // Guards the test itself: if the clamped frame held fewer steps than the cap, the cap
        // would not be what limits them.
        Assert.True(clock.MaximumDeltaTime / clock.FixedDeltaTime > clock.MaxPhysicsStepsPerFrame, "the stall is longer than the cap");
        t.Host.Step();
        Assert.Equal(clock.MaxPhysicsStepsPerFrame, r.PhysicsStepsSeen);
        // The stalled time past the cap is dropped (at most one step carries over), not caught up later.
        r.PhysicsStepsSeen = 0;
        // A frame of exactly one step makes one step due, plus the one that may carry over; more
        // would mean that the stall is being caught up.
        t.Host.FrameTime = clock.FixedDeltaTime;
        t.Host.Step();
        Assert.InRange(r.PhysicsStepsSeen, 1, 2);
    }
}
