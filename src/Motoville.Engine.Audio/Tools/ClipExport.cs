using Motoville.Engine.Audio.Wav;

namespace Motoville.Engine.Audio.Tools;

/// <summary>Writes clips to a folder as WAV files for listening and checking with external tools.</summary>
public static class ClipExport
{
    /// <summary>
    /// Writes every clip as "name.wav" (16-bit PCM) into <paramref name="folder"/>, created if needed. Clip names are
    /// reduced to safe file names, so no name can write outside the folder; repeated names get "_2", "_3"….
    /// Returns the files written, in order.
    /// </summary>
    public static IReadOnlyList<string> ExportAll(IEnumerable<AudioClip> clips, string folder)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var written = new List<string>();
        foreach (var clip in clips)
        {
            ArgumentNullException.ThrowIfNull(clip, nameof(clips));
            string stem = SafeFileName(clip.Name);
            string name = stem;
            for (int n = 2; !used.Add(name); n++) name = $"{stem}_{n}";
            string path = Path.Combine(root, name + ".wav");
            WavWriter.Write(clip, path);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Letters, digits, '-', '_' and '.' kept; everything else becomes '_'; never empty, never dots only.</summary>
    public static string SafeFileName(string name)
    {
        var chars = (name ?? string.Empty).Trim().ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) chars[i] = '_';
        }
        string s = new string(chars).Trim('.');
        if (s.Length > 100) s = s[..100];
        return s.Length == 0 ? "clip" : s;
    }
}
