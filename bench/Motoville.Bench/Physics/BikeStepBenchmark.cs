using BenchmarkDotNet.Attributes;

namespace Motoville.Bench.Physics;

/// <summary>
/// One physics step of N bike-like assemblies on a mesh ground, through the engine layer and on the bare solver.
/// Target: the engine layer at most 30% over the bare solver; no allocation per step.
/// </summary>
public class BikeStepBenchmark : EngineVersusBareStep
{
    [Params(1, 8, 32)]
    public int Bikes;

    protected override (int Bikes, int Ragdolls, int Walkers) Scene => (Bikes, 0, 0);
}
