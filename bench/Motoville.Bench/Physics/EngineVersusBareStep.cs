using BenchmarkDotNet.Attributes;

namespace Motoville.Bench.Physics;

/// <summary>One physics step of the same scene through the engine layer and on the bare solver, warmed up first.</summary>
[MemoryDiagnoser]
[MedianColumn]
public abstract class EngineVersusBareStep
{
    private EngineBikeScene engine = null!;
    private BareBikeScene bare = null!;
    private BareBikeScene bareDiscrete = null!;

    protected abstract (int Bikes, int Ragdolls, int Walkers) Scene { get; }

    [GlobalSetup]
    public void Setup()
    {
        var (bikes, ragdolls, walkers) = Scene;
        engine = new EngineBikeScene(bikes, ragdolls, walkers);
        bare = new BareBikeScene(bikes, ragdolls, walkers);
        bareDiscrete = new BareBikeScene(bikes, ragdolls, walkers, continuous: false);
        for (int i = 0; i < 100; i++)
        {
            engine.StepOnce();
            bare.StepOnce();
            bareDiscrete.StepOnce();
        }
    }

    [Benchmark(Baseline = true, Description = "bare solver step")]
    public void Bare() => bare.StepOnce();

    /// <summary>The same world with every body discrete: what continuous detection costs the bare solver.</summary>
    [Benchmark(Description = "bare solver step, all discrete")]
    public void BareDiscrete() => bareDiscrete.StepOnce();

    [Benchmark(Description = "engine physics step")]
    public void Engine() => engine.StepOnce();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        bare.Dispose();
        bareDiscrete.Dispose();
    }
}
