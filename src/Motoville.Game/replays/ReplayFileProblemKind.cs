namespace Motoville.Game.Replays;

public enum ReplayFileProblemKind
{
    None,
    /// <summary>Nothing usable was left of the typed name.</summary>
    NoUsableName,
    /// <summary>Another replay has the name; the detail is the name.</summary>
    NameTaken,
    /// <summary>The file system refused; the detail is its message.</summary>
    FileError,
}
