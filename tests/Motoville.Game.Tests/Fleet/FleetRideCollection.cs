namespace Motoville.Game.Tests.Fleet;

/// <summary>The fleet's headless rides run one class at a time, so they never crowd the real-time network tests.</summary>
[CollectionDefinition(Name)]
public sealed class FleetRideCollection
{
    public const string Name = "Fleet rides";
}
