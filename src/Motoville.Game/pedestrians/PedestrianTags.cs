namespace Motoville.Game.pedestrians;

/// <summary>Tags the walkers look at when something enters their volumes.</summary>
public static class PedestrianTags
{
    /// <summary>The player's bike and its parts: never an obstacle (a fast bike knocks the walker down instead).</summary>
    public const string Player = "Player";

    /// <summary>Objects walkers walk through.</summary>
    public const string IgnoreObstacle = "IgnoreObstacle";
}
