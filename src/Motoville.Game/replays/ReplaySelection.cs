using Motoville.Engine.Core;

namespace Motoville.Game.Replays;

/// <summary>The replay file the replay scene plays, chosen on the Replays screen just before it loads.</summary>
public sealed class ReplaySelection : EngineSystem
{
    public string? Path { get; set; }

    /// <summary>Set while a replay chosen on the Replays screen plays: stepping back from it opens that screen again.</summary>
    public bool ReturnToList { get; set; }

    public static ReplaySelection For(EngineContext ctx) => ctx.GetOrAddSystem(() => new ReplaySelection());

    /// <summary>The replay to play: the one chosen, else (opened straight from the command line) the newest saved; null when there is none.</summary>
    public static string? PathToPlay(EngineContext ctx) =>
        For(ctx).Path ?? ReplayList.Files(ReplayFiles.Folder(ctx)).FirstOrDefault()?.FullName;
}
