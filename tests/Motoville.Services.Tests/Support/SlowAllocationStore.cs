/*
 * Passes store operations straight to the inner store, except that reading one allocation first
 * waits for the given delay. That opens a gap in which other work can overtake a read. The wrapper
 * holds no data, so results and version checks are those of the inner store.
 */
using Motoville.Services.Lobbies;
using Motoville.Services.Relay;
using Motoville.Services.Storage;

namespace Motoville.Services.Tests.Support;

/// <summary>A store whose allocation reads take a while, as a remote store does under load.</summary>
public sealed class SlowAllocationStore(IServiceStore inner, TimeSpan delay) : IServiceStore
{
    /// <summary>
    /// Taken from the inner store, so code that looks at the kind sees no difference.
    /// </summary>
    public string Kind => inner.Kind;
    public Task<bool> PingAsync(CancellationToken ct) => inner.PingAsync(ct);
    public Task<string?> GetSessionPlayerAsync(string sessionHash, CancellationToken ct) => inner.GetSessionPlayerAsync(sessionHash, ct);
    public Task SetSessionAsync(string sessionHash, string playerId, TimeSpan lifetime, CancellationToken ct) => inner.SetSessionAsync(sessionHash, playerId, lifetime, ct);
    public Task<bool> TryAddLobbyAsync(LobbyRecord lobby, CancellationToken ct) => inner.TryAddLobbyAsync(lobby, ct);
    public Task<LobbyRecord?> GetLobbyAsync(string id, CancellationToken ct) => inner.GetLobbyAsync(id, ct);
    public Task<bool> TryReplaceLobbyAsync(LobbyRecord updated, long expectedVersion, CancellationToken ct) => inner.TryReplaceLobbyAsync(updated, expectedVersion, ct);
    public Task<bool> DeleteLobbyAsync(string id, CancellationToken ct) => inner.DeleteLobbyAsync(id, ct);
    public Task<IReadOnlyList<LobbyRecord>> ListLobbiesAsync(CancellationToken ct) => inner.ListLobbiesAsync(ct);
    public Task<LobbyPage> QueryLobbiesAsync(LobbyQuery query, CancellationToken ct) => inner.QueryLobbiesAsync(query, ct);
    public Task<IReadOnlyList<string>> GetPlayerLobbyIdsAsync(string playerId, CancellationToken ct) => inner.GetPlayerLobbyIdsAsync(playerId, ct);
    public Task<IReadOnlyList<string>> GetAddressLobbyIdsAsync(string address, CancellationToken ct) => inner.GetAddressLobbyIdsAsync(address, ct);
    public Task<long> CountLobbiesAsync(CancellationToken ct) => inner.CountLobbiesAsync(ct);
    public Task<bool> TryAddAllocationAsync(AllocationRecord allocation, CancellationToken ct) => inner.TryAddAllocationAsync(allocation, ct);

    /// <summary>
    /// The wait comes before the read, so the caller gets the allocation as it stands after the
    /// delay. If it is replaced or deleted meanwhile, the result shows that.
    /// </summary>
    public async Task<AllocationRecord?> GetAllocationAsync(Guid id, CancellationToken ct)
    {
        // Waits in real time, not on a manual clock. Cancelling the token ends the wait with an
        // exception, and the inner store is then not read.
        await Task.Delay(delay, ct);
        return await inner.GetAllocationAsync(id, ct);
    }

    /// <summary>
    /// Not delayed, so a replace can complete while a read begun earlier is still waiting. That
    /// read then returns the new version.
    /// </summary>
    public Task<bool> TryReplaceAllocationAsync(AllocationRecord updated, long expectedVersion, CancellationToken ct) => inner.TryReplaceAllocationAsync(updated, expectedVersion, ct);
    public Task<bool> DeleteAllocationAsync(Guid id, CancellationToken ct) => inner.DeleteAllocationAsync(id, ct);
    /// <summary>
    /// Listing is not slowed either; only the lookup by id is.
    /// </summary>
    public Task<IReadOnlyList<AllocationRecord>> ListAllocationsAsync(CancellationToken ct) => inner.ListAllocationsAsync(ct);
    public Task<bool> TryAddJoinCodeAsync(string code, Guid allocationId, CancellationToken ct) => inner.TryAddJoinCodeAsync(code, allocationId, ct);
    public Task<Guid?> GetJoinCodeAsync(string code, CancellationToken ct) => inner.GetJoinCodeAsync(code, ct);
    public Task DeleteJoinCodeAsync(string code, CancellationToken ct) => inner.DeleteJoinCodeAsync(code, ct);
    public Task<RateDecision> HitRateLimitAsync(string key, int limit, TimeSpan window, DateTimeOffset now, CancellationToken ct) =>
        inner.HitRateLimitAsync(key, limit, window, now, ct);
}
