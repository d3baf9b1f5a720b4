using Motoville.Services.Lobbies;
using Motoville.Services.Relay;

namespace Motoville.Services.Storage;

/// <summary>
/// Everything the services keep: sessions, lobbies, relay allocations, join codes and rate-limit state.
/// Writes that depend on what was read use a version check so several service instances can share one store.
/// </summary>
public interface IServiceStore
{
    /// <summary>"memory" or "redis".</summary>
    string Kind { get; }

    Task<bool> PingAsync(CancellationToken ct);

    Task<string?> GetSessionPlayerAsync(string sessionHash, CancellationToken ct);
    Task SetSessionAsync(string sessionHash, string playerId, TimeSpan lifetime, CancellationToken ct);

    /// <summary>Adds a lobby with <see cref="LobbyRecord.Version"/> 1; false when the id is taken.</summary>
    Task<bool> TryAddLobbyAsync(LobbyRecord lobby, CancellationToken ct);
    Task<LobbyRecord?> GetLobbyAsync(string id, CancellationToken ct);
    /// <summary>Replaces the lobby only if the stored version is <paramref name="expectedVersion"/>; stores it with the next version.</summary>
    Task<bool> TryReplaceLobbyAsync(LobbyRecord updated, long expectedVersion, CancellationToken ct);
    Task<bool> DeleteLobbyAsync(string id, CancellationToken ct);
    Task<IReadOnlyList<LobbyRecord>> ListLobbiesAsync(CancellationToken ct);
    /// <summary>Lobbies whose last heartbeat is at or before <paramref name="heartbeatAtOrBefore"/>, found without reading the others.</summary>
    Task<IReadOnlyList<LobbyRecord>> ListInactiveLobbiesAsync(DateTimeOffset heartbeatAtOrBefore, CancellationToken ct);
    /// <summary>Runs a query over the stored lobbies with the results of <see cref="LobbyQueryEngine"/>, reading only what the page needs where the store can.</summary>
    Task<LobbyPage> QueryLobbiesAsync(LobbyQuery query, CancellationToken ct);
    /// <summary>Lobbies the player is a member of, from an index kept with every lobby write (no scan).</summary>
    Task<IReadOnlyList<string>> GetPlayerLobbyIdsAsync(string playerId, CancellationToken ct);
    /// <summary>Lobbies created from this address and not yet deleted, from an index kept with every lobby write.</summary>
    Task<IReadOnlyList<string>> GetAddressLobbyIdsAsync(string address, CancellationToken ct);
    /// <summary>How many lobbies are stored, without reading them.</summary>
    Task<long> CountLobbiesAsync(CancellationToken ct);

    Task<bool> TryAddAllocationAsync(AllocationRecord allocation, CancellationToken ct);
    Task<AllocationRecord?> GetAllocationAsync(Guid id, CancellationToken ct);
    Task<bool> TryReplaceAllocationAsync(AllocationRecord updated, long expectedVersion, CancellationToken ct);
    Task<bool> DeleteAllocationAsync(Guid id, CancellationToken ct);
    Task<IReadOnlyList<AllocationRecord>> ListAllocationsAsync(CancellationToken ct);

    /// <summary>Maps a join code to an allocation; false when the code is taken.</summary>
    Task<bool> TryAddJoinCodeAsync(string code, Guid allocationId, CancellationToken ct);
    Task<Guid?> GetJoinCodeAsync(string code, CancellationToken ct);
    Task DeleteJoinCodeAsync(string code, CancellationToken ct);

    /// <summary>
    /// Counts one hit against <paramref name="key"/>: at most <paramref name="limit"/> hits per <paramref name="window"/>,
    /// refilled evenly. <paramref name="now"/> comes from the services' clock so all instances agree.
    /// </summary>
    Task<RateDecision> HitRateLimitAsync(string key, int limit, TimeSpan window, DateTimeOffset now, CancellationToken ct);
}
