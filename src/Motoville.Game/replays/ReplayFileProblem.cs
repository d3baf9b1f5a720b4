namespace Motoville.Game.Replays;

/// <summary>Why renaming or deleting a replay failed, for the screen to say in the player's language.</summary>
public readonly record struct ReplayFileProblem(ReplayFileProblemKind Kind, string Detail)
{
    public static readonly ReplayFileProblem None = new(ReplayFileProblemKind.None, string.Empty);
}
