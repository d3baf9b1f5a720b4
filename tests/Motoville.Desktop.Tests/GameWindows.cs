namespace Motoville.Desktop.Tests;

/// <summary>
/// Tests that open game windows run one after another: windows on one virtual display take focus from each other,
/// and a hosting game that stays in the background leaves its room.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWindows
{
    public const string Name = "Game windows";
}
