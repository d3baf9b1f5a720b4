namespace Motoville.Game.Tests.support;

/// <summary>
/// Tests with several peers on real sockets run one class at a time, so delivery and the services' real-time
/// time-outs are not starved by the rest of the suite running beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeNetworkCollection
{
    public const string Name = "Real-time network";
}
