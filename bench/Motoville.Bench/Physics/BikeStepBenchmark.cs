using BenchmarkDotNet.Attributes;

namespace Motoville.Bench.Physics;

/// <summary>
/// One physics step of N bike-like assemblies on a mesh ground, through the engine layer and on the bare solver.
/// Target: the engine layer at most 30% over the bare solver; no allocation per step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BikeStepBenchmark
{
    private EngineBikeScene engine = null!;
    private BareBikeScene bare = null!;

    [Params(1, 8, 32)]
    public int Bikes;

    [GlobalSetup]
    public void Setup()
    {
        engine = new EngineBikeScene(Bikes, 0, 0);
        bare = new BareBikeScene(Bikes, 0, 0);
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
