using Motoville.Engine.Application;

namespace Motoville.Engine.Core;

/// <summary>How an instance is set up: where it keeps its data, its random seed, logging.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the stored settings and the log; null uses <see cref="DataPaths.Default"/>.</summary>
    public string? DataDirectory { get; init; }
    public int RandomSeed { get; init; } = 12345;
    public bool LogToConsole { get; init; } = true;
    public string? LogFilePath { get; init; }
    public IUrlLauncher? UrlLauncher { get; init; }
    public bool Headless { get; init; }
}
