/*
 * Starts the services in-process for a test and hands out clients, raw HTTP access and resolved
 * components that all reach the same instance. StartAsync builds the settings, clock and data
 * directory; one clock is shared by the services, a custom store and the clients, so advancing it
 * moves time for all of them. Tests drive expiry by advancing Clock and then calling SweepAsync or
 * MaintainRelay. Dispose the server at the end to stop the services and remove its directory.
 */
using Microsoft.Extensions.DependencyInjection;
using Motoville.Services.Client;
using Motoville.Services.Hosting;
using Motoville.Services.Relay;
using Motoville.Services.Storage;

namespace Motoville.Services.Tests.Support;

/// <summary>A real services instance on loopback ephemeral ports with a manual clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>Limits high enough that only the rate-limit tests meet them.</summary>
    public static readonly IReadOnlyDictionary<string, string?> Relaxed = new Dictionary<string, string?>
    {
        ["Motoville:RateLimits:signIn"] = "10000/1",
        ["Motoville:RateLimits:lobbyCreate"] = "10000/1",
        ["Motoville:RateLimits:lobbyJoin"] = "10000/1",
        ["Motoville:RateLimits:lobbyGet"] = "10000/1",
        ["Motoville:RateLimits:lobbyQuery"] = "10000/1",
        ["Motoville:RateLimits:lobbyHeartbeat"] = "10000/1",
        ["Motoville:RateLimits:lobbyRemovePlayer"] = "10000/1",
        ["Motoville:RateLimits:lobbyDelete"] = "10000/1",
        ["Motoville:RateLimits:lobbyJoined"] = "10000/1",
        ["Motoville:RateLimits:relayAllocate"] = "10000/1",
        ["Motoville:RateLimits:relayJoinCode"] = "10000/1",
        ["Motoville:RateLimits:relayJoin"] = "10000/1",
        ["Motoville:RateLimits:lobbyCreateAddress"] = "10000/1",
        ["Motoville:RateLimits:relayAllocateAddress"] = "10000/1",
        ["Motoville:RateLimits:relayJoinAddress"] = "10000/1",
        ["Motoville:Lobby:MaxPerAddress"] = "10000",
    };

    private readonly string _dataDirectory;

    private TestServer(EmbeddedServices services, ManualClock clock, string dataDirectory)
    {
        Services = services;
        Clock = clock;
        _dataDirectory = dataDirectory;
    }

    public EmbeddedServices Services { get; }
    public ManualClock Clock { get; }
    public Uri BaseUrl => Services.BaseUrl;

    public static async Task<TestServer> StartAsync(bool relaxedLimits = true, IReadOnlyDictionary<string, string?>? settings = null,
        Func<ManualClock, IServiceStore>? store = null, LogCapture? logs = null)
    {
        var clock = new ManualClock();
        // A new GUID for each server keeps tests that run in parallel out of each other's data.
        var dir = Path.Combine(Path.GetTempPath(), "mv-services-tests", Guid.NewGuid().ToString("N"));
        // Copies Relaxed, so the overrides below never alter the shared table.
        var all = new Dictionary<string, string?>(relaxedLimits ? Relaxed : new Dictionary<string, string?>());
        // An hour between sweeps keeps the periodic one from running in the middle of a short
        // test.
        all["Motoville:SweepSeconds"] = "3600";
        if (settings is not null)
        {
            // Applied last, so a test's own settings win over both the relaxed limits and the
            // sweep interval.
            foreach (var (k, v) in settings) all[k] = v;
        }
        var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = dir,
            Settings = all,
            Clock = clock,
            Store = store?.Invoke(clock),
            LogSink = logs,
            MinimumLogLevel = logs is null ? Microsoft.Extensions.Logging.LogLevel.Warning : Microsoft.Extensions.Logging.LogLevel.Information,
        });
        return new TestServer(services, clock, dir);
    }

    /// <summary>
    /// Without a token store given, each client gets its own in memory, so two clients do not share
    /// a session.
    /// </summary>
    public OnlineServices NewClient(ISessionTokenStore? sessions = null) =>
        new(new OnlineServicesOptions { BaseUrl = BaseUrl, SessionTokens = sessions ?? new MemorySessionTokenStore(), Clock = Clock });

    public async Task<OnlineServices> SignedInClientAsync()
    {
        var client = NewClient();
        await client.SignIn.SignInAnonymousAsync();
        return client;
    }

    /// <summary>
    /// Makes a new client on each call, which the caller should dispose.
    /// </summary>
    public HttpClient RawHttp() => new() { BaseAddress = BaseUrl };

    public T Get<T>() where T : notnull => Services.Services.GetRequiredService<T>();

    public Task SweepAsync() => Get<ExpirySweeper>().SweepOnceAsync(CancellationToken.None);

    public void MaintainRelay() => Get<RelayServer>().Maintain();

    public async ValueTask DisposeAsync()
    {
        // Stops the services first, so that they no longer hold files in the directory about to be
        // deleted.
        await Services.DisposeAsync();
        try
        {
            // An IOException, which includes a missing directory, is ignored so that cleanup does
            // not fail a test that passed.
            Directory.Delete(_dataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
