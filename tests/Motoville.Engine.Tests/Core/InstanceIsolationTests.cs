/*
 * Runs two engine instances in one process and checks that statics, current context, objects and
 * random numbers stay apart. Counter stores itself in an InstanceStatic at awake and compares it
 * on each frame. What it throws is contained by the engine, so the test looks for it in the log
 * and in the frame counts.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class InstanceIsolationTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// One field serves the whole process, but its value is kept per instance, so the second
        /// awake does not overwrite the first.
        /// </summary>
        public static readonly InstanceStatic<Counter> Local = new();
        public int Frames;
        protected override void OnAwake() => Local.Value = this;
        protected override void OnFrame()
        {
            Frames++;
            // Each instance must only ever see its own static.
            if (!ReferenceEquals(Local.Value, this)) throw new InvalidOperationException("crosstalk");
            if (EngineContext.Current != Context) throw new InvalidOperationException("wrong current instance");
        }
    }

    [Fact]
    public void Two_instances_run_side_by_side_on_their_own_threads_without_crosstalk()
    {
        using var a = new TestInstance(seed: 1);
        using var b = new TestInstance(seed: 2);
        Counter? ca = null, cb = null;
        var threads = new[]
        {
            new Thread(() => { ca = a.Do(() => new GameObject("bike").AddComponent<Counter>()); a.Host.RunFrames(2000); }),
            new Thread(() => { cb = b.Do(() => new GameObject("bike").AddComponent<Counter>()); b.Host.RunFrames(1500); }),
        };
        foreach (var th in threads) th.Start();
        // Both runs must end before the asserts read ca, cb and the logs.
        foreach (var th in threads) th.Join();
        // A Counter that kept throwing would be disabled and stop short of this count.
        Assert.Equal(2000, ca!.Frames);
        Assert.Equal(1500, cb!.Frames);
        Assert.False(a.Context.Log.Contains("crosstalk"));
        Assert.False(b.Context.Log.Contains("crosstalk"));
        Assert.Single(a.Context.Objects.All);
        Assert.Single(b.Context.Objects.All);
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_sequence()
    {
        using var a = new TestInstance(seed: 7);
        using var b = new TestInstance(seed: 7);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Context.Random.Range(0, 100)).ToArray();
        var sb = Enumerable.Range(0, 20).Select(_ => b.Context.Random.Range(0, 100)).ToArray();
        Assert.Equal(sa, sb);
        // The upper bound is exclusive, so 99 is the largest result.
        Assert.All(sa, v => Assert.InRange(v, 0, 99));
        // An empty range gives back its lower bound.
        Assert.Equal(5, a.Context.Random.Range(5, 5));
    }
}
