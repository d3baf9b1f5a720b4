/*
 * Keeps sessions, lobbies, allocations and join codes in process memory and completes each call
 * synchronously, handing back finished tasks. Lobby writes go through one lock that also covers
 * the two indexes from player and creator address to lobby ids, so record and indexes change
 * together for anyone reading an index. Lookups by id and listings skip that lock and read the
 * concurrent dictionaries directly. Replacing a lobby or allocation succeeds only when the
 * caller's expected version is still stored, so a caller that loses a race gets false. Rate limits
 * live in a separate dictionary with its own lock.
 */
using System.Collections.Concurrent;
using Motoville.Services.Lobbies;
using Motoville.Services.Relay;

namespace Motoville.Services.Storage;

/// <summary>The single-machine store. Reads are lock-free; version-checked writes take one short lock.</summary>
public sealed class InMemoryServiceStore : IServiceStore
{
    private readonly ConcurrentDictionary<string, (string PlayerId, DateTimeOffset Until)> _sessions = new();
    private readonly ConcurrentDictionary<string, LobbyRecord> _lobbies = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Guid, AllocationRecord> _allocations = new();
    private readonly ConcurrentDictionary<string, Guid> _joinCodes = new(StringComparer.Ordinal);
    /// <summary>
    /// Per key, the UTC ticks at which its next evenly spaced hit would fall due. A plain
    /// dictionary, so it is touched only while locked on itself.
    /// </summary>
    private readonly Dictionary<string, long> _rates = new(StringComparer.Ordinal);
    /// <summary>
    /// Derived from the lobby records and not thread-safe, like the address index below: use both
    /// only under _gate.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> _playerLobbies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _addressLobbies = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private readonly object _gate = new();

    public InMemoryServiceStore(TimeProvider clock) => _clock = clock;

    public string Kind => "memory";

    public Task<bool> PingAsync(CancellationToken ct) => Task.FromResult(true);

    public Task<string?> GetSessionPlayerAsync(string sessionHash, CancellationToken ct)
    {
        // A session is already over at the exact instant of Until, so a zero lifetime reads back
        // as no session.
        if (_sessions.TryGetValue(sessionHash, out var s) && s.Until > _clock.GetUtcNow()) return Task.FromResult<string?>(s.PlayerId);
        return Task.FromResult<string?>(null);
    }

    public Task SetSessionAsync(string sessionHash, string playerId, TimeSpan lifetime, CancellationToken ct)
    {
        _sessions[sessionHash] = (playerId, _clock.GetUtcNow() + lifetime);
        return Task.CompletedTask;
    }

    public Task<bool> TryAddLobbyAsync(LobbyRecord lobby, CancellationToken ct)
    {
        lock (_gate)
        {
            // The caller's Version is ignored: a copy with version 1 is stored. The indexes are
            // filled only after the add succeeds, so a taken id leaves them alone.
            if (!_lobbies.TryAdd(lobby.Id, lobby with { Version = 1 })) return Task.FromResult(false);
            foreach (var p in lobby.Players) Index(_playerLobbies, p.Id, lobby.Id, add: true);
            if (lobby.CreatorAddress is { } address) Index(_addressLobbies, address, lobby.Id, add: true);
            return Task.FromResult(true);
        }
    }

    private static void Index(Dictionary<string, HashSet<string>> index, string owner, string lobbyId, bool add)
    {
        if (add)
        {
            if (!index.TryGetValue(owner, out var set)) index[owner] = set = new HashSet<string>(StringComparer.Ordinal);
            set.Add(lobbyId);
        }
        else if (index.TryGetValue(owner, out var set) && set.Remove(lobbyId) && set.Count == 0)
        {
            // Dropping the emptied set keeps the index from growing with owners who have no lobby
            // left.
            index.Remove(owner);
        }
    }

#pragma warning disable CA1859 // The store's interface hands its callers read-only lists.
    /// <summary>
    /// Copies the set because the caller uses the result after the lock is released, when later
    /// writes may change the set. An unknown owner gives an empty list.
    /// </summary>
    private static IReadOnlyList<string> Members(Dictionary<string, HashSet<string>> index, string owner) =>
        index.TryGetValue(owner, out var set) ? set.ToArray() : [];
#pragma warning restore CA1859

    public Task<LobbyRecord?> GetLobbyAsync(string id, CancellationToken ct) =>
        Task.FromResult(_lobbies.TryGetValue(id, out var l) ? l : null);

    public Task<bool> TryReplaceLobbyAsync(LobbyRecord updated, long expectedVersion, CancellationToken ct)
    {
        lock (_gate)
        {
            // Check and write share the lock; otherwise two callers expecting version 3 could both
            // pass and one update would be lost. Here the first stores version 4 and the second
            // gets false.
            if (!_lobbies.TryGetValue(updated.Id, out var current) || current.Version != expectedVersion) return Task.FromResult(false);
            _lobbies[updated.Id] = updated with { Version = expectedVersion + 1 };
            // Old players are removed before new ones are added. In the reverse order, a player
            // present in both lists would end up missing from the index. The address index is not
            // updated, so an update must keep CreatorAddress.
            foreach (var p in current.Players) Index(_playerLobbies, p.Id, updated.Id, add: false);
            foreach (var p in updated.Players) Index(_playerLobbies, p.Id, updated.Id, add: true);
            return Task.FromResult(true);
        }
    }

    public Task<bool> DeleteLobbyAsync(string id, CancellationToken ct)
    {
        lock (_gate)
        {
            if (!_lobbies.TryRemove(id, out var removed)) return Task.FromResult(false);
            // Works from the removed record, since that is the one the indexes currently reflect.
            foreach (var p in removed.Players) Index(_playerLobbies, p.Id, id, add: false);
            if (removed.CreatorAddress is { } address) Index(_addressLobbies, address, id, add: false);
            return Task.FromResult(true);
        }
    }

    public Task<IReadOnlyList<LobbyRecord>> ListLobbiesAsync(CancellationToken ct) =>
        Task.FromResult<IReadOnlyList<LobbyRecord>>(_lobbies.Values.ToArray());

    public Task<IReadOnlyList<LobbyRecord>> ListInactiveLobbiesAsync(DateTimeOffset heartbeatAtOrBefore, CancellationToken ct) =>
        Task.FromResult<IReadOnlyList<LobbyRecord>>(_lobbies.Values.Where(l => l.LastHeartbeat <= heartbeatAtOrBefore).ToArray());

    public Task<LobbyPage> QueryLobbiesAsync(LobbyQuery query, CancellationToken ct) =>
        Task.FromResult(LobbyQueryEngine.Run(Values(), query));

    /// <summary>
    /// Enumerates the dictionary itself because its Values property would first copy the whole
    /// collection under its locks. Lobbies written during the walk may or may not appear.
    /// </summary>
    private IEnumerable<LobbyRecord> Values()
    {
        foreach (var pair in _lobbies) yield return pair.Value;
    }

    public Task<IReadOnlyList<string>> GetPlayerLobbyIdsAsync(string playerId, CancellationToken ct)
    {
        lock (_gate) return Task.FromResult(Members(_playerLobbies, playerId));
    }

    public Task<IReadOnlyList<string>> GetAddressLobbyIdsAsync(string address, CancellationToken ct)
    {
        lock (_gate) return Task.FromResult(Members(_addressLobbies, address));
    }

    public Task<long> CountLobbiesAsync(CancellationToken ct) => Task.FromResult((long)_lobbies.Count);

    public Task<bool> TryAddAllocationAsync(AllocationRecord allocation, CancellationToken ct) =>
        Task.FromResult(_allocations.TryAdd(allocation.Id, allocation with { Version = 1 }));

    public Task<AllocationRecord?> GetAllocationAsync(Guid id, CancellationToken ct) =>
        Task.FromResult(_allocations.TryGetValue(id, out var a) ? a : null);

    public Task<bool> TryReplaceAllocationAsync(AllocationRecord updated, long expectedVersion, CancellationToken ct)
    {
        lock (_gate)
        {
            if (!_allocations.TryGetValue(updated.Id, out var current) || current.Version != expectedVersion) return Task.FromResult(false);
            _allocations[updated.Id] = updated with { Version = expectedVersion + 1 };
            return Task.FromResult(true);
        }
    }

    public Task<bool> DeleteAllocationAsync(Guid id, CancellationToken ct)
    {
        // Takes the lock so a delete cannot land between a replace's version check and its write,
        // which would bring the allocation back.
        lock (_gate) return Task.FromResult(_allocations.TryRemove(id, out _));
    }

    public Task<IReadOnlyList<AllocationRecord>> ListAllocationsAsync(CancellationToken ct) =>
        Task.FromResult<IReadOnlyList<AllocationRecord>>(_allocations.Values.ToArray());

    public Task<bool> TryAddJoinCodeAsync(string code, Guid allocationId, CancellationToken ct) =>
        Task.FromResult(_joinCodes.TryAdd(code, allocationId));

    public Task<Guid?> GetJoinCodeAsync(string code, CancellationToken ct) =>
        Task.FromResult(_joinCodes.TryGetValue(code, out var id) ? id : (Guid?)null);

    public Task DeleteJoinCodeAsync(string code, CancellationToken ct)
    {
        _joinCodes.TryRemove(code, out _);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Limit must not be zero, as it divides the window. With limit 5 and a 10 s window, interval
    /// is 2 s and tolerance 8 s: five hits at once on an idle key move the stored time to 2, 4, 6,
    /// 8 and 10 s ahead. A sixth finds 10 s, over the tolerance, and is refused with a 2 s wait.
    /// </summary>
    public Task<RateDecision> HitRateLimitAsync(string key, int limit, TimeSpan window, DateTimeOffset now, CancellationToken ct)
    {
        // Even refill: one hit every window/limit, with a burst of up to limit hits.
        var interval = window.Ticks / limit;
        var tolerance = window.Ticks - interval;
        var nowTicks = now.UtcTicks;
        lock (_rates)
        {
            if (_rates.Count > 100_000) PruneRates(nowTicks);
            // A stored time in the past counts as now, so idle time never builds up more than the
            // full burst.
            var due = _rates.TryGetValue(key, out var stored) ? Math.Max(stored, nowTicks) : nowTicks;
            if (due - nowTicks > tolerance) return Task.FromResult(new RateDecision(false, TimeSpan.FromTicks(due - nowTicks - tolerance)));
            // Only allowed hits advance the time; retrying while refused does not lengthen the
            // wait.
            _rates[key] = due + interval;
            return Task.FromResult(RateDecision.Allow);
        }
    }

    private void PruneRates(long nowTicks)
    {
        // An entry in the past decides the same as a missing one, so removing it changes no
        // outcome. Entries still ahead of now stay, even if the table remains above the threshold.
        foreach (var pair in _rates.Where(p => p.Value < nowTicks).ToArray()) _rates.Remove(pair.Key);
    }
}
