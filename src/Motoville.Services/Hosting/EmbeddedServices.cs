using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Motoville.Services.Relay;
using Motoville.Services.Storage;

namespace Motoville.Services.Hosting;

/// <summary>
/// The services running inside another process (the game, a test) on loopback with ephemeral ports: HTTP on
/// 127.0.0.1:0 and the relay on UDP 127.0.0.1:0, in-memory store. Dispose to stop them.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedServices(WebApplication app, Uri baseUrl, IPEndPoint relay)
    {
        _app = app;
        BaseUrl = baseUrl;
        RelayEndPoint = relay;
    }

    /// <summary>Base address of the HTTP API, for example http://127.0.0.1:40123/.</summary>
    public Uri BaseUrl { get; }

    /// <summary>Where the UDP relay listens.</summary>
    public IPEndPoint RelayEndPoint { get; }

    /// <summary>The running services' container (store, clock, relay, sweeper) for tests and diagnostics.</summary>
    public IServiceProvider Services => _app.Services;

    public static async Task<EmbeddedServices> StartAsync(EmbeddedServicesOptions? options = null, CancellationToken ct = default)
    {
        options ??= new EmbeddedServicesOptions();
        var settings = new Dictionary<string, string?>
        {
            ["urls"] = "http://127.0.0.1:0",
            ["Motoville:Store"] = "memory",
            ["Motoville:Relay:ListenAddress"] = "127.0.0.1",
            ["Motoville:Relay:Port"] = "0",
        };
        if (options.DataDirectory is not null) settings["Motoville:DataDirectory"] = options.DataDirectory;
        if (options.Settings is not null)
        {
            foreach (var (key, value) in options.Settings) settings[key] = value;
        }
        var app = ServicesApp.Build([], builder =>
        {
            // Only the settings given here: the host process's own files, environment and flags are not ours.
            builder.Configuration.Sources.Clear();
            builder.Configuration.AddInMemoryCollection(settings);
            builder.Logging.ClearProviders();
            if (options.Logs is not null) builder.Logging.AddProvider(options.Logs);
            else builder.Logging.AddConsole();
            builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
            if (options.LogSink is not null) builder.Logging.AddProvider(options.LogSink);
            if (options.Clock is not null) builder.Services.AddSingleton(options.Clock);
            if (options.Store is not null) builder.Services.AddSingleton(options.Store);
            builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        });
        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var relay = app.Services.GetRequiredService<RelayEndpoint>();
        await relay.Ready;
        return new EmbeddedServices(app, new Uri(address.TrimEnd('/') + "/"), new IPEndPoint(IPAddress.Parse(relay.Host), relay.Port));
    }

    /// <summary>How long a stop waits for requests in flight before it cuts them off.</summary>
    public TimeSpan StopTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(StopTimeout);
            await _app.StopAsync(timeout.Token);
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }
}
