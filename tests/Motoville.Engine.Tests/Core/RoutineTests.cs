/*
 * Checks how routines wait, nest and stop, and how async component code gets back to the
 * instance's thread. Timed's routines log as they pass each wait, so a test runs the host for a
 * chosen time and reads from the log how far they came. AsyncUser and the last test cover the
 * synchronisation context that Do puts in place and takes away again.
 */
using System.Collections;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Timed : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Gate;

        public IEnumerator GearChange()
        {
            Log.Add("begin");
            yield return new WaitSeconds(0.5f);
            Log.Add("after-0.5");
            yield return new WaitUntil(() => Gate);
            Log.Add("gate");
            // A yielded enumerator runs to its end before this routine goes on, so "inner" comes
            // before "end".
            yield return Inner();
            Log.Add("end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add("inner");
        }

        public IEnumerator Forever()
        {
            // Logs before it waits, so the first tick falls within StartRoutine itself.
            while (true) { Log.Add("tick"); yield return new WaitRealSeconds(0.1f); }
        }
    }

    [Fact]
    public void A_routine_started_by_name_waits_game_seconds_conditions_and_nested_routines()
    {
        using var t = new TestInstance();
        var c = t.Do(() => new GameObject("r").AddComponent<Timed>());
        t.Host.Step();
        // The routine is looked up by its method name, so renaming GearChange must change this
        // string too.
        t.Do(() => c.StartRoutine("GearChange"));
        Assert.Equal(new[] { "begin" }, c.Log);
        t.Host.RunSeconds(0.4);
        Assert.Single(c.Log);
        t.Host.RunSeconds(0.2);
        Assert.Equal("after-0.5", c.Log[^1]);
        t.Host.RunSeconds(0.5);
        // Half a second more changes nothing, as the routine now waits for Gate and not for time.
        Assert.Equal("after-0.5", c.Log[^1]);
        c.Gate = true;
        // More than one frame is needed, because Inner gives one up before it logs.
        t.Host.RunFrames(3);
        Assert.Equal(new[] { "begin", "after-0.5", "gate", "inner", "end" }, c.Log);
    }

    [Fact]
    public void Routines_stop_by_name_by_handle_and_with_their_object()
    {
        using var t = new TestInstance();
        var c = t.Do(() => new GameObject("r").AddComponent<Timed>());
        t.Do(() => c.StartRoutine(c.Forever(), "loop"));
        t.Host.RunSeconds(0.35);
        int ticks = c.Log.Count;
        // Ticks at 0, 0.1, 0.2 and 0.3 s make four, with one either way for frame rounding.
        Assert.InRange(ticks, 3, 5);
        t.Do(() => c.StopRoutine("loop"));
        t.Host.RunSeconds(0.5);
        Assert.Equal(ticks, c.Log.Count);

        var handle = t.Do(() => c.StartRoutine(c.Forever()));
        t.Do(() => c.StopRoutine(handle));
        Assert.False(handle.IsRunning);

        t.Do(() => c.StartRoutine(c.Forever()));
        t.Do(() => c.GameObject.SetActive(false));
        // Read after the object is switched off, so the tick logged at the start is already in it.
        int before = c.Log.Count;
        t.Host.RunSeconds(0.5);
        Assert.Equal(before, c.Log.Count);

        t.Do(() => { c.GameObject.SetActive(true); c.StartRoutine(c.Forever()); GameObject.Destroy(c.GameObject); });
        t.Host.RunSeconds(0.5);
        // Zero covers the destroyed object's routine and also the ones stopped earlier.
        Assert.Equal(0, t.Context.Routines.Count);
    }

    [Fact]
    public void Real_second_waits_ignore_the_time_scale()
    {
        using var t = new TestInstance();
        var c = t.Do(() => new GameObject("r").AddComponent<Timed>());
        // Game time stands still, so only a wait in real seconds can end.
        t.Context.Clock.TimeScale = 0f;
        t.Do(() => c.StartRoutine(c.Forever()));
        t.Host.RunSeconds(0.55);
        Assert.InRange(c.Log.Count, 5, 7);
    }

    private sealed class AsyncUser : Behaviour
    {
        public int ThreadAfterAwait;
        public bool Done;
        public async void Go()
        {
            // The await captures the context that Do installed, so the rest is queued there and
            // runs when the host steps.
            await Task.Delay(5).ConfigureAwait(true);
            ThreadAfterAwait = Environment.CurrentManagedThreadId;
            Done = true;
        }
    }

    [Fact]
    public void Async_component_code_resumes_on_the_main_thread_between_frames()
    {
        using var t = new TestInstance();
        var c = t.Do(() => new GameObject("a").AddComponent<AsyncUser>());
        int main = Environment.CurrentManagedThreadId;
        t.Do(() => c.Go());
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // The deadline turns a continuation that does not come back into a failed assert instead
        // of a hang.
        while (!c.Done && DateTime.UtcNow < deadline)
        {
            t.Host.Step();
            Thread.Sleep(1); // the delay is real time; give it a chance to elapse
        }
        Assert.True(c.Done);
        Assert.Equal(main, c.ThreadAfterAwait);
    }

    [Fact]
    public void Leaving_an_instance_puts_back_the_previous_synchronisation_context()
    {
        using var t = new TestInstance();
        var before = SynchronizationContext.Current;
        t.Do(() => Assert.Same(t.Context.SyncContext, SynchronizationContext.Current));
        Assert.Same(before, SynchronizationContext.Current);
    }
}
