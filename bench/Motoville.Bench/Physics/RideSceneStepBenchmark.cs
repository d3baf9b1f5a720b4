namespace Motoville.Bench.Physics;

/// <summary>
/// One physics step of a busy ride: 16 bikes, two 15-bone ragdolls and 60 walking character movers.
/// Target: under 1 ms median on one core, at most 30% over the bare solver, no allocation per step.
/// </summary>
public class RideSceneStepBenchmark : EngineVersusBareStep
{
    protected override (int Bikes, int Ragdolls, int Walkers) Scene => (16, 2, 60);
}
