using Microsoft.Extensions.Logging;

namespace Motoville.Services.Hosting;

public sealed class EmbeddedServicesOptions
{
    /// <summary>Where the signing key is kept; default the services' usual data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Extra configuration ("Motoville:Lobby:InactiveAfterSeconds" = "30", …) applied over the defaults.</summary>
    public IReadOnlyDictionary<string, string?>? Settings { get; init; }

    /// <summary>Clock of the services; tests pass a manual one.</summary>
    public TimeProvider? Clock { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Where the services' log lines go (the host process's own log); null writes them to the console.</summary>
    public ILoggerProvider? Logs { get; init; }
}
