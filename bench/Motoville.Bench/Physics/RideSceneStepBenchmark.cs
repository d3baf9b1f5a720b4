using BenchmarkDotNet.Attributes;

namespace Motoville.Bench.Physics;

/// <summary>
/// One physics step of a busy ride: 16 bikes, two 15-bone ragdolls and 60 walking character movers.
/// Target: under 1 ms median on one core, at most 30% over the bare solver, no allocation per step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RideSceneStepBenchmark
{
    private EngineBikeScene engine = null!;
    private BareBikeScene bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new EngineBikeScene(16, 2, 60);
        bare = new BareBikeScene(16, 2, 60);
        for (int i = 0; i < 100; i++)
        {
            engine.StepOnce();
            bare.StepOnce();
        }
    }

    [Benchmark(Baseline = true, Description = "bare solver step")]
    public void Bare() => bare.StepOnce();

    [Benchmark(Description = "engine physics step")]
    public void Engine() => engine.StepOnce();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        bare.Dispose();
    }
}
