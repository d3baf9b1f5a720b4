/*
 * Counts requests against named limits and throws a 429 ApiException when one is used up. The
 * constructor fills _limits from Defaults, then lays the configured values over them; after that
 * _limits is only read. EnforceAsync looks up the limit, lets the store count the hit and decide,
 * and hands the decision to Refuse. No counts are held in this class.
 */
using System.Globalization;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;

namespace Motoville.Services.Api;

/// <summary>
/// Per-player request limits, and per-address ones for sign-in and for everything that creates records (each
/// anonymous sign-in is a new player, so a per-player limit alone would not hold back one address). Kept in the
/// store so all instances count together. A refused hit is a 429 with the time to wait.
/// </summary>
public sealed class RateLimits
{
    /// <summary>
    /// Each of these strings serves as configuration name, as prefix of the store key and as part
    /// of the 429 message. Changing one makes existing settings for it fail at construction and
    /// starts its counts afresh.
    /// </summary>
    public const string SignIn = "signIn";
    public const string LobbyCreate = "lobbyCreate";
    public const string LobbyJoin = "lobbyJoin";
    public const string LobbyGet = "lobbyGet";
    public const string LobbyQuery = "lobbyQuery";
    public const string LobbyHeartbeat = "lobbyHeartbeat";
    public const string LobbyRemovePlayer = "lobbyRemovePlayer";
    public const string LobbyDelete = "lobbyDelete";
    public const string LobbyJoined = "lobbyJoined";
    public const string RelayAllocate = "relayAllocate";
    public const string RelayJoinCode = "relayJoinCode";
    public const string RelayJoin = "relayJoin";
    public const string LobbyCreateAddress = "lobbyCreateAddress";
    public const string RelayAllocateAddress = "relayAllocateAddress";
    public const string RelayJoinAddress = "relayJoinAddress";

    /// <summary>
    /// Each entry is the number of hits and the window in seconds: (2, 6) for LobbyCreate means two
    /// creations in six seconds. A new operation needs an entry here, or EnforceAsync fails on the
    /// lookup and configuration cannot name it. Case is ignored, so settings may write lobbycreate.
    /// </summary>
    private static readonly Dictionary<string, (int Count, double Seconds)> Defaults = new(StringComparer.OrdinalIgnoreCase)
    {
        [SignIn] = (30, 60),
        [LobbyCreate] = (2, 6),
        [LobbyJoin] = (1, 1),
        [LobbyGet] = (1, 1),
        [LobbyQuery] = (1, 1),
        [LobbyHeartbeat] = (5, 30),
        [LobbyRemovePlayer] = (5, 1),
        [LobbyDelete] = (2, 1),
        [LobbyJoined] = (1, 1),
        [RelayAllocate] = (2, 6),
        [RelayJoinCode] = (5, 5),
        [RelayJoin] = (2, 2),
        [LobbyCreateAddress] = (10, 60),
        [RelayAllocateAddress] = (10, 60),
        [RelayJoinAddress] = (30, 60),
    };

    private readonly Dictionary<string, (int Count, TimeSpan Window)> _limits = new(StringComparer.OrdinalIgnoreCase);
    private readonly IServiceStore _store;
    private readonly TimeProvider _clock;

    public RateLimits(ServicesOptions options, IServiceStore store, TimeProvider clock)
    {
        _store = store;
        _clock = clock;
        foreach (var (name, (count, seconds)) in Defaults) _limits[name] = (count, TimeSpan.FromSeconds(seconds));
        foreach (var (name, text) in options.RateLimits)
        {
            // Without this check a misspelt name would be ignored and the default would stay in
            // force unnoticed.
            if (!Defaults.ContainsKey(name)) throw new InvalidOperationException($"Motoville:RateLimits:{name} is not a known limit");
            _limits[name] = Parse(name, text);
        }
    }

    /// <summary>
    /// Reads "count/seconds": "5/30" gives 5 hits in 30 seconds, "1/0.5" one hit in half a second.
    /// NumberStyles.None takes digits only, so a sign or space in the count is refused, as is zero
    /// on either side. The invariant culture keeps the point as decimal separator on any machine.
    /// </summary>
    private static (int, TimeSpan) Parse(string name, string text)
    {
        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
        {
            return (count, TimeSpan.FromSeconds(seconds));
        }
        throw new InvalidOperationException($"Motoville:RateLimits:{name} must look like \"count/seconds\", got \"{text}\"");
    }

    public async Task EnforceAsync(string operation, string caller, CancellationToken ct)
    {
        var (count, window) = _limits[operation];
        // The key joins operation and caller, as in lobbyGet:p1 for a player p1, so hits on one
        // operation do not use up another's limit.
        var decision = await _store.HitRateLimitAsync(operation + ":" + caller, count, window, _clock.GetUtcNow(), ct);
        Refuse(operation, decision);
    }

    /// <summary>Counts one hit against the player and one against their address; either may refuse.</summary>
    public async Task EnforceAsync(string operation, string player, string addressOperation, string address, CancellationToken ct)
    {
        // The address goes first, and a refusal there throws before the player's hit is counted.
        // When the player's limit refuses instead, the address hit has already been counted and is
        // not taken back.
        await EnforceAsync(addressOperation, address, ct);
        await EnforceAsync(operation, player, ct);
    }

    private static void Refuse(string operation, RateDecision decision)
    {
        if (!decision.Allowed)
        {
            // The wait is given twice: rounded to three decimals in the message, and as a value
            // from which ErrorMiddleware builds the Retry-After header.
            throw new ApiException(429, "rate_limited",
                $"too many {operation} requests; retry after {decision.RetryAfter.TotalSeconds:0.###} s", decision.RetryAfter);
        }
    }
}
