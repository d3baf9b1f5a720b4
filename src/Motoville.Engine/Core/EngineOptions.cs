using Motoville.Engine.Application;

namespace Motoville.Engine.Core;

/// <summary>How an instance is set up: where it keeps its data, its random seed, logging.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the stored settings and the log; null uses <see cref="DataPaths.Default"/>.</summary>
    public string? DataDirectory { get; init; }
    public int RandomSeed { get; init; } = 12345;
    public bool LogToConsole { get; init; } = true;
    /// <summary>Folder of this process's log file (see <see cref="Logging.LogFile"/>); null writes no file.</summary>
    public string? LogDirectory { get; init; }
    /// <summary>Lowest level written to the log file and the console.</summary>
    public Logging.LogLevel LogLevel { get; init; } = Logging.LogLevel.Info;
    public IUrlLauncher? UrlLauncher { get; init; }
    public bool Headless { get; init; }
}
