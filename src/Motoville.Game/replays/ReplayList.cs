using System.Text;

namespace Motoville.Game.Replays;

/// <summary>
/// The saved replays in the data folder: listing, renaming and deleting. Names come from the player, so a new
/// name keeps only letters, digits, spaces, '-' and '_' and the file never leaves the replays folder.
/// </summary>
public static class ReplayList
{
    public const int MaxNameLength = 40;

    /// <summary>The replay files, newest first.</summary>
    public static List<FileInfo> Files(string folder)
    {
        try
        {
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists) return new List<FileInfo>();
            return dir.GetFiles("*" + ReplayFiles.Extension).OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<FileInfo>();
        }
    }

    /// <summary>A name the player typed, made safe for a file name; empty when nothing usable is left.</summary>
    public static string CleanName(string? typed)
    {
        var sb = new StringBuilder();
        foreach (char c in typed ?? string.Empty)
        {
            if (sb.Length >= MaxNameLength) break;
            if (char.IsLetterOrDigit(c) || c == '-' || c == '_') sb.Append(c);
            else if (c == ' ' && sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
        }
        return sb.ToString().Trim();
    }

    /// <summary>Renames a replay inside its folder; returns the new path, or null with the reason.</summary>
    public static string? Rename(string path, string typed, out ReplayFileProblem problem)
    {
        problem = ReplayFileProblem.None;
        string name = CleanName(typed);
        if (name.Length == 0) { problem = new(ReplayFileProblemKind.NoUsableName, string.Empty); return null; }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string target = Path.Combine(folder, name + ReplayFiles.Extension);
        if (string.Equals(Path.GetFullPath(target), Path.GetFullPath(path), StringComparison.Ordinal)) return path;
        if (File.Exists(target)) { problem = new(ReplayFileProblemKind.NameTaken, name); return null; }
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = new(ReplayFileProblemKind.FileError, e.Message);
            return null;
        }
    }

    public static bool Delete(string path, out ReplayFileProblem problem)
    {
        problem = ReplayFileProblem.None;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = new(ReplayFileProblemKind.FileError, e.Message);
            return false;
        }
    }
}
