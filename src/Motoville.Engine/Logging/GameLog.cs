using System.Globalization;

namespace Motoville.Engine.Logging;

/// <summary>
/// Diagnostic lines at three levels, written to this process's log file (from <see cref="MinimumLevel"/> up, with
/// the time) and to the console (warnings and errors only, so the game's chatty lines stay in the file). Recent
/// lines are kept in memory so tests and the report can read them.
/// </summary>
public sealed class GameLog : IDisposable
{
    private const int KeptLines = 512;
    private readonly object gate = new();
    private readonly Queue<(LogLevel Level, string Text)> recent = new();
    private LogFile? file;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Lines below this level are neither written to the file nor to the console.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Lowest level shown on the console (never below <see cref="MinimumLevel"/>).</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>The file this process writes; null when none could be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>Claims this process's log file in <paramref name="directory"/> (see <see cref="LogFile"/>).</summary>
    public void OpenFile(string directory, long maxBytes = LogFile.DefaultMaxBytes)
    {
        string? failure = null;
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                file = LogFile.Open(directory, maxBytes);
                FilePath = file.Path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"No log file in '{directory}': {e.Message}";
            }
        }
        if (failure is not null) Warning(failure);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            recent.Enqueue((level, text));
            while (recent.Count > KeptLines) recent.Dequeue();
            string line = level switch
            {
                LogLevel.Warning => "warning: " + text,
                LogLevel.Error => "error: " + text,
                _ => text,
            };
            if (level >= MinimumLevel)
            {
                if (WriteToConsole && level >= ConsoleLevel)
                {
#pragma warning disable RS0030 // The logger's own console sink.
                    if (level == LogLevel.Info) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
#pragma warning restore RS0030
                }
                if (file is not null)
                {
#pragma warning disable RS0030 // The log file is read by people, in their local time.
                    try { file.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line); }
#pragma warning restore RS0030
                    catch (IOException) { }
                }
            }
        }
        Written?.Invoke(level, text);
    }

    public List<(LogLevel Level, string Text)> Recent()
    {
        lock (gate) return recent.ToList();
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
            return recent.Any(l => (level is null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}
