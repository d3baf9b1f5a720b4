using System.Globalization;

namespace Motoville.Engine.Logging;

/// <summary>
/// One process's log file in a folder that several game windows may share. The first process takes
/// "motoville.log", the next ones "motoville-2.log", "motoville-3.log" …, each claimed by an exclusive lock file
/// held for the life of the process, so no window truncates another's log. At open the previous run's file moves to
/// ".1" (older ones to ".2", ".3"); a file that grows past <see cref="MaxBytes"/> is rotated the same way.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string BaseName = "motoville";
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    public const int KeptOldFiles = 3;
    private const int MaxSlots = 32;

    private readonly FileStream lockStream;
    private StreamWriter writer;
    private long length;

    private LogFile(string path, FileStream lockStream, long maxBytes)
    {
        Path = path;
        this.lockStream = lockStream;
        MaxBytes = maxBytes;
        RotateOldFiles();
        writer = Create();
    }

    /// <summary>The file this process writes.</summary>
    public string Path { get; }

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>
    /// Claims the first free slot in <paramref name="directory"/>. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot hold a log at all.
    /// </summary>
    public static LogFile Open(string directory, long maxBytes = DefaultMaxBytes)
    {
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes), "A log file needs room for at least a kilobyte.");
        Directory.CreateDirectory(directory);
        IOException? last = null;
        for (int slot = 1; slot <= MaxSlots; slot++)
        {
            string path = System.IO.Path.Combine(directory, NameFor(slot));
            FileStream? held = null;
            try
            {
                held = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
                return new LogFile(path, held, maxBytes);
            }
            catch (IOException e)
            {
                // Another process holds this slot (or its file is unusable): try the next one.
                held?.Dispose();
                last = e;
            }
        }
        throw new IOException($"every log slot in '{directory}' is taken by another process", last);
    }

    /// <summary>"motoville.log" for slot 1, "motoville-N.log" after it.</summary>
    public static string NameFor(int slot) =>
        slot <= 1 ? BaseName + ".log" : BaseName + "-" + slot.ToString(CultureInfo.InvariantCulture) + ".log";

    public void WriteLine(string line)
    {
        if (length + line.Length + 1 > MaxBytes && length > 0)
        {
            writer.Dispose();
            RotateOldFiles();
            writer = Create();
        }
        writer.WriteLine(line);
        // Close enough for a size limit; UTF-8 text of the game is mostly one byte a character.
        length += line.Length + 1;
    }

    private StreamWriter Create()
    {
        length = 0;
        return new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    private void RotateOldFiles()
    {
        try
        {
            for (int i = KeptOldFiles - 1; i >= 1; i--)
            {
                string from = Path + "." + i.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(from)) File.Move(from, Path + "." + (i + 1).ToString(CultureInfo.InvariantCulture), overwrite: true);
            }
            if (File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An old log that cannot move is overwritten rather than blocking this run's log.
        }
    }

    public void Dispose()
    {
        writer.Dispose();
        lockStream.Dispose();
    }
}
