using System.Globalization;

namespace Motoville.Engine.Settings;

/// <summary>
/// Whole-file writes that never leave a torn file: the bytes go to a temporary file beside the target, are flushed
/// to disk, and the temporary file is renamed over the target, so a crash at any point leaves the old or the new
/// complete file. Files that cannot be used are moved aside under a dated name rather than overwritten.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; <paramref name="stepHook"/> sees each step (for tests).</summary>
    public static void Write(string path, byte[] bytes, Action<string>? stepHook = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length / 2);
            stepHook?.Invoke("partial");
            fs.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
            fs.Flush(flushToDisk: true);
        }
        stepHook?.Invoke("written");
        File.Move(temp, path, overwrite: true);
        stepHook?.Invoke("renamed");
    }

    /// <summary>
    /// Moves <paramref name="path"/> to "<paramref name="path"/>.<paramref name="why"/>-yyyyMMddHHmmss" (with a
    /// counter when that name is taken) and returns the new name; null when the move failed (the file stays).
    /// </summary>
    public static string? KeepAside(string path, string why)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.{why}-{stamp}";
        for (int n = 2; File.Exists(aside) && n < 1000; n++) aside = $"{path}.{why}-{stamp}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
