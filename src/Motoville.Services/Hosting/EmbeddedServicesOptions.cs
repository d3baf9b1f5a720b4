using Microsoft.Extensions.Logging;
using Motoville.Services.Storage;

namespace Motoville.Services.Hosting;

public sealed class EmbeddedServicesOptions
{
    /// <summary>Where the signing key is kept; default the services' usual data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Extra configuration ("Motoville:Lobby:InactiveAfterSeconds" = "30", …) applied over the defaults.</summary>
    public IReadOnlyDictionary<string, string?>? Settings { get; init; }

    /// <summary>Clock of the services; tests pass a manual one.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Store of the services instead of a fresh in-memory one (tests wrap one to inject faults).</summary>
    public IServiceStore? Store { get; init; }

    /// <summary>Where log lines go besides the console (tests count them).</summary>
    public ILoggerProvider? LogSink { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Where the services' log lines go (the host process's own log); null writes them to the console.</summary>
    public ILoggerProvider? Logs { get; init; }
}
