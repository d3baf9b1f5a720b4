using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Settings;

namespace Motoville.Game.Replays;

/// <summary>Replays kept in the data folder's "replays" directory, one file each, written atomically.</summary>
public static class ReplayFiles
{
    public const string FolderName = "replays";
    public const string Extension = ".mvr";

    public static string Folder(EngineContext ctx) => Path.Combine(ctx.Settings.Directory, FolderName);

    /// <summary>Writes <paramref name="replay"/> under a dated name; returns its path, or null (logged) when the disk refused.</summary>
    public static string? Save(EngineContext ctx, Replay replay)
    {
#pragma warning disable RS0030 // The player finds a replay by the local time it was ridden.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string path = Path.Combine(Folder(ctx), "replay-" + stamp + Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder(ctx), $"replay-{stamp}-{n}{Extension}");
        try
        {
            var bytes = ReplayFormat.Write(replay);
            AtomicFile.Write(path, bytes);
            ctx.Log.Info($"Replay of {replay.Duration:0.0} s ({replay.Riders.Count} riders, {bytes.Length / 1024} KB) saved as '{path}'.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Log.Error($"The replay could not be saved to '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a saved replay; a damaged file is a <see cref="ReplayFormatException"/> naming the file.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"'{Path.GetFileName(path)}' could not be read: {e.Message}", e);
        }
        try { return ReplayFormat.Read(bytes); }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"'{Path.GetFileName(path)}' is damaged: {e.Message}", e);
        }
    }
}
