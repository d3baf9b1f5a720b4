/*
 * Steps a headless engine whose objects do almost nothing, so the time left is mostly the cost of
 * dispatching to them. Setup creates the objects and runs them in, and Frame then advances the
 * same host by one step per call.
 */
using BenchmarkDotNet.Attributes;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;

namespace Motoville.Bench.Engine;

/// <summary>The engine's own cost per frame with 1,000 objects carrying frame and after-frame work; allocation per frame should be zero.</summary>
[MemoryDiagnoser]
public class FrameOverheadBenchmark
{
    private EngineContext context = null!;
    private HeadlessHost host = null!;

    /// <summary>
    /// Light work in both callbacks: the angle grows in OnFrame, and OnAfterFrame writes it to the
    /// transform, so every object also moves each frame.
    /// </summary>
    public sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnFrame() => Angle += Context.Clock.DeltaTime;
        protected override void OnAfterFrame() => Transform.LocalPosition = new System.Numerics.Vector3(Angle, 0, 0);
    }

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        context = new EngineContext(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "mv-bench"), LogToConsole = false });
        host = new HeadlessHost(context);
        using (context.Enter())
            for (int i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        // Runs first-frame work before measuring starts.
        host.RunFrames(10);
    }

    [Benchmark(Description = "one frame")]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => context.Dispose();
}
