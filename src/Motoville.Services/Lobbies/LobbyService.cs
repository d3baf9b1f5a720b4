/*
 * Applies the lobby rules between incoming requests and the store, which holds the lobbies; the
 * service itself keeps settings but no lobby state. Requests are validated first, then a lobby is
 * loaded through LoadAsync, which also hides and deletes expired ones. Joins, heartbeats and
 * player removals change a copy and replace the stored lobby only at the version they read,
 * reloading and trying again when another writer got there first. Two time limits run from the
 * last heartbeat: the shorter one ends listing and counting towards the address cap, the longer
 * one ends the lobby, on its next load or in SweepAsync.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Motoville.Services.Api;
using Motoville.Services.Api.Contracts;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;

namespace Motoville.Services.Lobbies;

/// <summary>The lobby rules: who may do what, limits of every field, activity and expiry.</summary>
public sealed class LobbyService
{
    public const int MaxNameLength = 64;
    public const int MaxDataEntries = 20;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 2048;
    public const int MaxFilters = 10;
    public const int MaxOrders = 5;
    public const int MaxSkip = 1000;
    /// <summary>
    /// Rounds of load, check and replace that a join, heartbeat or removal may lose to other
    /// writers before it gives up with a conflict.
    /// </summary>
    private const int MaxAttempts = 16;

    private readonly IServiceStore _store;
    private readonly TimeProvider _clock;
    private readonly ContinuationTokens _tokens;
    /// <summary>
    /// Silence after which a lobby leaves query results and the per-address count, though it can
    /// still be loaded by id.
    /// </summary>
    private readonly TimeSpan _inactiveAfter;
    private readonly TimeSpan _deleteAfter;
    private readonly ILogger<LobbyService> _log;
    private readonly ServiceCounters _counters;
    private readonly int _maxPerAddress;
    private readonly int _maxStored;

    public LobbyService(IServiceStore store, TimeProvider clock, ContinuationTokens tokens, LobbyOptions options, ServiceCounters counters,
        ILogger<LobbyService> log)
    {
        _counters = counters;
        _maxPerAddress = options.MaxPerAddress;
        _maxStored = options.MaxStored;
        _store = store;
        _clock = clock;
        _tokens = tokens;
        _inactiveAfter = TimeSpan.FromSeconds(options.InactiveAfterSeconds);
        // Both limits count from the last heartbeat, so the delays add up: inactive after 30 s and
        // deleted 60 s later means expiry at 90 s of silence.
        _deleteAfter = _inactiveAfter + TimeSpan.FromSeconds(options.DeleteAfterInactiveSeconds);
        _log = log;
    }

    /// <summary>
    /// Checks the request before the caps, so a malformed one fails without a store call. The
    /// creator becomes host and first player, and creation counts as the first heartbeat, which
    /// makes a public lobby listable at once.
    /// </summary>
    public async Task<LobbyRecord> CreateAsync(string playerId, string address, CreateLobbyRequest request, CancellationToken ct)
    {
        // Validation runs on the cleaned name because that is the text stored; cleaning can change
        // its length or leave nothing.
        var name = LobbyNames.Clean(request.Name);
        ValidateName(name);
        if (request.MaxPlayers is < 1 or > 100) throw ApiException.BadRequest("maxPlayers must be between 1 and 100");
        var data = ValidateData(request.Data);
        var now = _clock.GetUtcNow();
        await EnforceCapsAsync(address, now, ct);
        var lobby = new LobbyRecord
        {
            Id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            Name = name,
            MaxPlayers = request.MaxPlayers,
            IsPrivate = request.IsPrivate,
            HostId = playerId,
            Players = [new LobbyPlayerRecord(playerId, now)],
            Data = data,
            Created = now,
            LastUpdated = now,
            LastHeartbeat = now,
            CreatorAddress = address,
        };
        // The id is 16 random bytes, so a refusal here is treated as an internal error rather than
        // tried again with another id.
        if (!await _store.TryAddLobbyAsync(lobby, ct)) throw new ApiException(500, "internal", "lobby id collision");
        _counters.LobbyCreated();
        _log.LogInformation("Lobby {LobbyId} created by {PlayerId} for {MaxPlayers}", lobby.Id, playerId, lobby.MaxPlayers);
        // The record was built with version 0; the caller gets a copy marked 1, the version of its
        // first stored state, without reading it back.
        return lobby with { Version = 1 };
    }

    public async Task<LobbyRecord> JoinAsync(string playerId, string lobbyId, CancellationToken ct)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            // Loaded again in each round, so the checks below run against the very version that is
            // about to be replaced. When two players go for the last slot, the loser of the
            // replace comes back here and finds the lobby full.
            var lobby = await LoadAsync(lobbyId, ct);
            // Joining twice changes nothing. This must come before the slot check, or a player
            // already inside a full lobby would be told it is full.
            if (lobby.HasPlayer(playerId)) return lobby;
            if (lobby.AvailableSlots <= 0) throw ApiException.Conflict("lobby_full", "lobby is full");
            var now = _clock.GetUtcNow();
            var updated = lobby with { Players = [.. lobby.Players, new LobbyPlayerRecord(playerId, now)], LastUpdated = now };
            if (await _store.TryReplaceLobbyAsync(updated, lobby.Version, ct))
            {
                _counters.LobbyJoined();
                _log.LogInformation("Player {PlayerId} joined lobby {LobbyId}", playerId, lobbyId);
                // The copy sent to the store still carried the old version; a replace raises it by
                // one, so the returned record is brought in line.
                return updated with { Version = lobby.Version + 1 };
            }
        }
        throw Busy();
    }

    public Task<LobbyRecord> GetAsync(string lobbyId, CancellationToken ct) => LoadAsync(lobbyId, ct);

    /// <summary>
    /// Returns a page and the token that continues after its last lobby. A token is given even when
    /// HasMore is false, so a caller can come back later for lobbies that have since appeared
    /// behind that point.
    /// </summary>
    public async Task<(LobbyPage Page, string? Token)> QueryAsync(QueryLobbiesRequest request, CancellationToken ct)
    {
        var query = BuildQuery(request);
        // Ties a token to its query: Decode checks it and Encode puts it into the next token. It
        // is taken before After is set, so the position reached does not enter into it.
        var fingerprint = ContinuationTokens.Fingerprint(query);
        if (request.ContinuationToken is { } token)
        {
            // A random sample has no order, so there is no position to continue from.
            if (query.SampleResults) throw ApiException.BadRequest("continuationToken cannot be used with sampleResults");
            var cursor = _tokens.Decode(token, fingerprint, query.Order.Count)
                ?? throw ApiException.BadRequest("continuationToken is invalid or belongs to a different query");
            query = query with { After = cursor };
        }
        var page = await _store.QueryLobbiesAsync(query, ct);
        // An empty page has no last lobby to build a cursor from, so the caller keeps the token it
        // sent and stays at the same place; on a first request that is null.
        string? next = request.ContinuationToken;
        if (!query.SampleResults && page.Results.Count > 0)
        {
            next = _tokens.Encode(LobbyQueryEngine.CursorAfter(page.Results[^1], query.Order), fingerprint);
        }
        return (page, query.SampleResults ? null : next);
    }

    public async Task HeartbeatAsync(string playerId, string lobbyId, CancellationToken ct)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var lobby = await LoadAsync(lobbyId, ct);
            if (lobby.HostId != playerId) throw ApiException.Forbidden("only the host can send heartbeats");
            // LastUpdated stays as it is, so a heartbeat does not move the lobby in queries sorted
            // or filtered by that field.
            var updated = lobby with { LastHeartbeat = _clock.GetUtcNow() };
            if (await _store.TryReplaceLobbyAsync(updated, lobby.Version, ct)) return;
        }
        throw Busy();
    }

    public async Task RemovePlayerAsync(string playerId, string lobbyId, string targetId, CancellationToken ct)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var lobby = await LoadAsync(lobbyId, ct);
            // Players may remove themselves; removing someone else takes the host. The test sits
            // inside the loop so that it holds for the version being replaced.
            if (targetId != playerId && lobby.HostId != playerId) throw ApiException.Forbidden("only the host can remove other players");
            if (!lobby.HasPlayer(targetId)) throw ApiException.NotFound("player in lobby");
            // This covers the host leaving, since nobody else gets past the check above with the
            // host as target. The delete names no version, so a concurrent join does not hold it
            // up.
            if (targetId == lobby.HostId)
            {
                // A lobby without its host cannot go on.
                if (await _store.DeleteLobbyAsync(lobbyId, ct)) _counters.LobbyDeleted();
                _log.LogInformation("Lobby {LobbyId} deleted: host left", lobbyId);
                return;
            }
            var updated = lobby with { Players = lobby.Players.Where(p => p.Id != targetId).ToArray(), LastUpdated = _clock.GetUtcNow() };
            if (await _store.TryReplaceLobbyAsync(updated, lobby.Version, ct))
            {
                _log.LogInformation("Player {TargetId} removed from lobby {LobbyId}", targetId, lobbyId);
                return;
            }
        }
        throw Busy();
    }

    public async Task DeleteAsync(string playerId, string lobbyId, CancellationToken ct)
    {
        var lobby = await LoadAsync(lobbyId, ct);
        if (lobby.HostId != playerId) throw ApiException.Forbidden("only the host can delete the lobby");
        // The counter moves only if this call removed the lobby, so two deletes racing each other
        // are not both counted.
        if (await _store.DeleteLobbyAsync(lobbyId, ct)) _counters.LobbyDeleted();
        _log.LogInformation("Lobby {LobbyId} deleted by its host", lobbyId);
    }

    public async Task<IReadOnlyList<string>> JoinedAsync(string playerId, CancellationToken ct)
    {
        // The player's own index: a handful of ids, each checked, whatever the number of lobbies stored.
        var ids = await _store.GetPlayerLobbyIdsAsync(playerId, ct);
        var lobbies = await Task.WhenAll(ids.Select(id => _store.GetLobbyAsync(id, ct)));
        var live = new List<string>(ids.Count);
        foreach (var lobby in lobbies)
        {
            // An id in the index is only a hint: the lobby may be gone, expired or left by the
            // player since the ids were read. Lobbies that are inactive but not yet expired still
            // count as joined.
            if (lobby is not null && !IsExpired(lobby) && lobby.HasPlayer(playerId)) live.Add(lobby.Id);
        }
        // A fixed order keeps the answer the same between calls when the set has not changed.
        live.Sort(StringComparer.Ordinal);
        return live;
    }

    /// <summary>
    /// Refuses a new lobby (429 with the time to wait) when the store holds its most, or when the address already
    /// hosts its share of active lobbies; a lobby stops counting once its heartbeats stop.
    /// </summary>
    private async Task EnforceCapsAsync(string address, DateTimeOffset now, CancellationToken ct)
    {
        // Counts what is stored, inactive lobbies included, so room comes back only when lobbies
        // are deleted, not when they fall silent.
        if (await _store.CountLobbiesAsync(ct) >= _maxStored)
        {
            _counters.WasCapped();
            throw new ApiException(429, "too_many_lobbies", "the service holds as many lobbies as it may; try again later", TimeSpan.FromSeconds(60));
        }
        var ids = await _store.GetAddressLobbyIdsAsync(address, ct);
        // Fewer ids than the cap cannot hold too many active lobbies, so the usual case ends
        // without loading any of them.
        if (ids.Count < _maxPerAddress) return;
        var lobbies = await Task.WhenAll(ids.Select(id => _store.GetLobbyAsync(id, ct)));
        // Sorted from oldest to newest heartbeat, which the index used for the wait relies on.
        var active = lobbies.Where(l => l is not null && now - l.LastHeartbeat < _inactiveAfter).Select(l => l!.LastHeartbeat).Order().ToArray();
        if (active.Length < _maxPerAddress) return;
        _counters.WasCapped();
        // The soonest one of them can stop counting is when its oldest heartbeat goes stale.
        var wait = active[active.Length - _maxPerAddress] + _inactiveAfter - now;
        // Enough lobbies must go stale to bring the count below the cap. With a cap of 3, a 30 s
        // limit and heartbeats 25, 20, 10 and 5 s old, index 4 - 3 = 1 picks the one of 20 s: in
        // 10 s two are left. The wait is raised to at least one second.
        throw new ApiException(429, "too_many_lobbies",
            $"this address already hosts {active.Length} open lobbies (at most {_maxPerAddress})", wait < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : wait);
    }

    /// <summary>Deletes lobbies that stayed inactive past the deletion delay; returns how many.</summary>
    public async Task<int> SweepAsync(CancellationToken ct)
    {
        var removed = 0;
        // The cutoff is the same limit that IsExpired applies, so the store can narrow the
        // candidates before each is checked.
        foreach (var lobby in await _store.ListInactiveLobbiesAsync(_clock.GetUtcNow() - _deleteAfter, ct))
        {
            // A false from the delete means that somebody else removed the lobby first; it is then
            // neither counted nor logged here.
            if (IsExpired(lobby) && await _store.DeleteLobbyAsync(lobby.Id, ct))
            {
                removed++;
                _counters.LobbyDeleted();
                _log.LogInformation("Lobby {LobbyId} deleted after inactivity", lobby.Id);
            }
        }
        return removed;
    }

    /// <summary>
    /// The limit itself counts as expired: with a 90 s limit, a lobby is live at 89 s of silence
    /// and gone at 90.
    /// </summary>
    private bool IsExpired(LobbyRecord lobby) => _clock.GetUtcNow() - lobby.LastHeartbeat >= _deleteAfter;

    /// <summary>
    /// The common way to a single lobby by id. An expired one is deleted on sight and reported as
    /// not found, so callers see the same result whether or not the sweep has run.
    /// </summary>
    private async Task<LobbyRecord> LoadAsync(string lobbyId, CancellationToken ct)
    {
        // Ids made here are 32 hex characters, so an empty or overlong one is answered as not
        // found without asking the store.
        if (lobbyId.Length is 0 or > 64) throw ApiException.NotFound("lobby");
        var lobby = await _store.GetLobbyAsync(lobbyId, ct) ?? throw ApiException.NotFound("lobby");
        if (IsExpired(lobby))
        {
            await _store.DeleteLobbyAsync(lobbyId, ct);
            throw ApiException.NotFound("lobby");
        }
        return lobby;
    }

    private static ApiException Busy() => Conflict("the lobby is changing too quickly; try again");

    private static ApiException Conflict(string message) => ApiException.Conflict("conflict", message);

    private static void ValidateName(string name)
    {
        if (name.Length is 0 or > MaxNameLength) throw ApiException.BadRequest($"name must be 1 to {MaxNameLength} characters");
        // The kept zero-width character is turned into a plain space for this test only, so that a
        // name made of nothing but such characters and white space counts as blank.
        if (string.IsNullOrWhiteSpace(name.Replace(LobbyNames.KeptZeroWidthSpace, ' '))) throw ApiException.BadRequest("name must not be blank");
    }

    /// <summary>
    /// Copies the entries into a new dictionary and fails on the first bad one, so nothing is
    /// stored from a partly valid request. No data at all gives an empty dictionary, not null.
    /// </summary>
    private static Dictionary<string, LobbyDataRecord> ValidateData(Dictionary<string, LobbyDataDto>? data)
    {
        // Keys differ by case: "Map" and "map" are two entries.
        var result = new Dictionary<string, LobbyDataRecord>(StringComparer.Ordinal);
        if (data is null) return result;
        if (data.Count > MaxDataEntries) throw ApiException.BadRequest($"at most {MaxDataEntries} data entries");
        foreach (var (key, entry) in data)
        {
            if (key.Length is 0 or > MaxKeyLength) throw ApiException.BadRequest($"data keys must be 1 to {MaxKeyLength} characters");
            foreach (var c in key)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) throw ApiException.BadRequest($"data key \"{key}\" may only use letters, digits, '_', '-' and '.'");
            }
            if (entry is null) throw ApiException.BadRequest($"data entry \"{key}\" is missing");
            if (!Enum.IsDefined(entry.Visibility)) throw ApiException.BadRequest($"data entry \"{key}\" has an unknown visibility");
            if (entry.Value.Length > MaxValueLength) throw ApiException.BadRequest($"data value of \"{key}\" is longer than {MaxValueLength} characters");
            result[key] = new LobbyDataRecord(entry.Visibility, entry.Value);
        }
        return result;
    }

    /// <summary>
    /// Fills in defaults, checks the ranges and parses filters and orders, so that the store
    /// receives a query it need not check again.
    /// </summary>
    private LobbyQuery BuildQuery(QueryLobbiesRequest request)
    {
        var count = request.Count ?? 10;
        if (count is < 1 or > 100) throw ApiException.BadRequest("count must be between 1 and 100");
        var skip = request.Skip ?? 0;
        if (skip is < 0 or > MaxSkip) throw ApiException.BadRequest($"skip must be between 0 and {MaxSkip}");
        var filters = new List<LobbyFilter>();
        if (request.Filters is { } fs)
        {
            if (fs.Count > MaxFilters) throw ApiException.BadRequest($"at most {MaxFilters} filters");
            foreach (var f in fs) filters.Add(ParseFilter(f ?? throw ApiException.BadRequest("a filter is missing")));
        }
        var order = new List<LobbyOrder>();
        if (request.Order is { } os)
        {
            if (os.Count > MaxOrders) throw ApiException.BadRequest($"at most {MaxOrders} orders");
            foreach (var o in os)
            {
                if (o is null || !Enum.IsDefined(o.Field)) throw ApiException.BadRequest("an order names an unknown field");
                order.Add(new LobbyOrder(o.Field, o.Asc));
            }
        }
        // Reached both when the caller sends no order and when it sends an empty list; oldest
        // lobbies then come first.
        if (order.Count == 0) order.Add(new LobbyOrder(LobbyField.Created, true));
        // The activity cutoff is fixed here once, so a long scan judges all lobbies against the
        // same instant.
        return new LobbyQuery
        {
            Filters = filters,
            Order = order,
            Count = count,
            Skip = skip,
            SampleResults = request.SampleResults,
            ActiveAfter = _clock.GetUtcNow() - _inactiveAfter,
        };
    }

    /// <summary>
    /// Turns the text value into the form its field is compared in: text for names, a number for
    /// player counts, UTC ticks for times. The slot that does not apply gets 0 or an empty string.
    /// </summary>
    private static LobbyFilter ParseFilter(QueryFilterDto f)
    {
        if (!Enum.IsDefined(f.Field)) throw ApiException.BadRequest("a filter names an unknown field");
        if (!Enum.IsDefined(f.Op)) throw ApiException.BadRequest("a filter has an unknown operator");
        var field = JsonName(f.Field);
        if (f.Op == LobbyFilterOp.Contains && f.Field != LobbyField.Name) throw ApiException.BadRequest("contains applies to name only");
        switch (f.Field)
        {
            case LobbyField.Name:
                if (f.Value.Length > MaxNameLength) throw ApiException.BadRequest("name filter value is too long");
                return new LobbyFilter(f.Field, f.Op, 0, f.Value);
            case LobbyField.MaxPlayers or LobbyField.AvailableSlots:
                // Only a leading sign is allowed besides digits: "-1" parses, while " 8" and
                // "1,000" are refused.
                if (!int.TryParse(f.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                {
                    throw ApiException.BadRequest($"filter value for {field} must be an integer");
                }
                return new LobbyFilter(f.Field, f.Op, number, "");
            default:
                // A time without an offset is read as UTC. One with an offset is converted, so
                // 12:00 at +02:00 gives the ticks of 10:00 UTC, the scale NumberOf uses for lobby
                // times.
                if (!DateTimeOffset.TryParse(f.Value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
                {
                    throw ApiException.BadRequest($"filter value for {field} must be an ISO 8601 time");
                }
                return new LobbyFilter(f.Field, f.Op, time.UtcTicks, "");
        }
    }

    private static string JsonName(LobbyField field) => ServiceJsonNames.Of(field);
}
