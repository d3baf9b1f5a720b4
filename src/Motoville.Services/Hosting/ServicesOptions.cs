namespace Motoville.Services.Hosting;

/// <summary>Settings of the services, bound from the "Motoville" configuration section (file, environment, flags).</summary>
public sealed class ServicesOptions
{
    public const string Section = "Motoville";

    /// <summary>"memory" (default, one machine) or "redis" (several instances share state).</summary>
    public string Store { get; set; } = "memory";

    /// <summary>
    /// What this process runs: "all" (HTTP API and a relay, the default), "api" (HTTP API only; allocations go to
    /// the relay nodes registered in the store), "relay" (a relay node only, with /health and /metrics) or
    /// "balancer" (spreads HTTP requests over <see cref="Backends"/>).
    /// </summary>
    public string Role { get; set; } = ServicesRoles.All;

    /// <summary>The "balancer" role's services instances, as http(s) base addresses.</summary>
    public string[] Backends { get; set; } = [];

    /// <summary>
    /// Addresses of balancers in front of this instance whose X-Forwarded-For is believed (one hop), so per-address
    /// limits count players rather than the balancer. Empty (default): the header is ignored.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>StackExchange.Redis configuration string, used when <see cref="Store"/> is "redis".</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";

    /// <summary>Prefix of every Redis key, so several deployments can share one server.</summary>
    public string RedisPrefix { get; set; } = "mv:";

    /// <summary>Where the generated signing key is kept. Default: the user's local data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Base64 secret (at least 32 bytes) for tokens and relay keys; all instances behind one balancer need the same.</summary>
    public string? SigningKey { get; set; }

    /// <summary>File holding the secret; created with owner-only permissions when missing and no key is given.</summary>
    public string? SigningKeyFile { get; set; }

    /// <summary>
    /// Bearer token for /metrics and /health/detail (at least 16 characters); set it in configuration or the
    /// environment (Motoville__OperatorToken). Unset: those endpoints are closed.
    /// </summary>
    public string? OperatorToken { get; set; }

    public int AccessTokenMinutes { get; set; } = 60;

    public int SessionDays { get; set; } = 365;

    public int MaxRequestBytes { get; set; } = 16 * 1024;

    public RelayOptions Relay { get; set; } = new();

    public LobbyOptions Lobby { get; set; } = new();

    /// <summary>Per-operation limits as "count/seconds" (for example "2/6"); see <see cref="RateLimits"/>.</summary>
    public Dictionary<string, string> RateLimits { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Interval of the expiry sweep, in seconds.</summary>
    public double SweepSeconds { get; set; } = 5;
}

public sealed class RelayOptions
{
    /// <summary>Address the UDP relay listens on (loopback unless told otherwise).</summary>
    public string ListenAddress { get; set; } = "127.0.0.1";

    /// <summary>UDP port; 0 picks a free one.</summary>
    public int Port { get; set; } = 5081;

    /// <summary>Host name or address that clients are told to reach the relay at; default the listen address.</summary>
    public string? PublicHost { get; set; }

    public double BindTimeoutSeconds { get; set; } = 10;
    public double IdleTimeoutSeconds { get; set; } = 10;
    public double HostAloneTimeoutSeconds { get; set; } = 60;
    public int MaxConnections { get; set; } = 100;

    /// <summary>
    /// Sockets sharing the relay's port, each with its own receive and send threads, so forwarding spreads over cores.
    /// 0 (default): a quarter of the cores, at most 4. More than one needs Linux (the kernel spreads senders over the
    /// sockets); elsewhere the relay always runs one.
    /// </summary>
    public int ReceiveThreads { get; set; }

    /// <summary>How often the relay re-registers itself (address and load) among the relay nodes.</summary>
    public double HeartbeatSeconds { get; set; } = 1;

    /// <summary>A relay whose registration is older than this gets no new allocations.</summary>
    public double NodeTimeoutSeconds { get; set; } = 3;
}

public sealed class LobbyOptions
{
    public double InactiveAfterSeconds { get; set; } = 30;
    public double DeleteAfterInactiveSeconds { get; set; } = 3600;

    /// <summary>Active lobbies (heartbeat within <see cref="InactiveAfterSeconds"/>) one address may host at a time.</summary>
    public int MaxPerAddress { get; set; } = 5;

    /// <summary>Lobbies stored in all; creating beyond that is refused until some are deleted.</summary>
    public int MaxStored { get; set; } = 10_000;
}
