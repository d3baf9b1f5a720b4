using Motoville.Services.Client;
using Motoville.Services.Hosting;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>The online services running in the test process on loopback, with a temp data folder.</summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "mv-rooms-tests", Guid.NewGuid().ToString("N"));

    public EmbeddedServices Services { get; private set; } = null!;

    public Uri BaseUrl => Services.BaseUrl;

    /// <summary>The clock the services run on; tests move it forward to age lobbies.</summary>
    public ManualClock Clock { get; } = new(DateTimeOffset.UtcNow);

    private IReadOnlyDictionary<string, string?> extra = new Dictionary<string, string?>();

    public static async Task<ServicesFixture> StartAsync(IReadOnlyDictionary<string, string?>? settings = null)
    {
        var f = new ServicesFixture();
        if (settings is not null) f.extra = settings;
        await f.InitializeAsync();
        return f;
    }

    public async Task InitializeAsync()
    {
        // Every test instance signs in from 127.0.0.1.
        var settings = new Dictionary<string, string?>
        {
            ["Motoville:RateLimits:signIn"] = "10000/60",
            ["Motoville:RateLimits:lobbyQuery"] = "1000/1",
            ["Motoville:RateLimits:lobbyJoin"] = "1000/1",
            ["Motoville:RateLimits:lobbyGet"] = "1000/1",
            ["Motoville:RateLimits:lobbyJoined"] = "1000/1",
            ["Motoville:RateLimits:lobbyCreateAddress"] = "1000/1",
            ["Motoville:RateLimits:relayAllocateAddress"] = "1000/1",
            ["Motoville:RateLimits:relayJoinAddress"] = "1000/1",
            ["Motoville:RateLimits:relayJoinCode"] = "1000/1",
            ["Motoville:Lobby:MaxPerAddress"] = "1000",
        };
        // A test's own settings win over these roomy defaults.
        foreach (var (key, value) in extra) settings[key] = value;
        Services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dataDir, Clock = Clock, Settings = settings });
    }

    /// <summary>A signed-in player of its own, outside any game instance.</summary>
    public async Task<OnlineServices> PlayerAsync()
    {
        var player = new OnlineServices(new OnlineServicesOptions { BaseUrl = BaseUrl });
        await player.SignIn.SignInAnonymousAsync();
        return player;
    }

    private bool disposed;

    public async Task DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        await Services.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
