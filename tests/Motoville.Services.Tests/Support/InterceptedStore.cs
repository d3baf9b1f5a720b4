/*
 * Wraps another store so that tests can slow down or break chosen operations without changing the
 * store itself. A store method passes its own name and a deferred inner call to a Call helper,
 * which awaits the hook and only then starts the inner operation. The hook picks its targets by
 * comparing that name, as SlowAllocations does for allocation reads. No state is kept here: data,
 * versions and indexes all belong to the inner store.
 */
using Motoville.Services.Lobbies;
using Motoville.Services.Relay;
using Motoville.Services.Storage;

namespace Motoville.Services.Tests.Support;

/// <summary>A store that runs a hook (a delay, a fault) before each call, named by the store method.</summary>
public sealed class InterceptedStore(IServiceStore inner, Func<string, Task> before) : IServiceStore
{
    /// <summary>
    /// Reports the inner store's kind, so the wrapper does not show up as a kind of its own.
    /// </summary>
    public string Kind => inner.Kind;

    /// <summary>Allocation reads that take a while, as a remote store's do under load.</summary>
    public static InterceptedStore SlowAllocations(IServiceStore inner, TimeSpan delay) =>
        new(inner, method => method == nameof(GetAllocationAsync) ? Task.Delay(delay) : Task.CompletedTask);

    /// <summary>
    /// The inner call arrives as a delegate so that it cannot start before the hook has finished.
    /// If the hook throws, the inner store is never touched and the caller sees the exception when
    /// it awaits the returned task. The hook gets no cancellation token, so a delay in it runs to
    /// its end even if the caller cancels.
    /// </summary>
    private async Task<T> Call<T>(string method, Func<Task<T>> call)
    {
        await before(method);
        return await call();
    }

    /// <summary>
    /// The same order for operations that return no value, such as SetSessionAsync and
    /// DeleteJoinCodeAsync.
    /// </summary>
    private async Task Call(string method, Func<Task> call)
    {
        await before(method);
        await call();
    }
    public Task<bool> PingAsync(CancellationToken ct) => Call(nameof(PingAsync), () => inner.PingAsync(ct));
    public Task<string?> GetSessionPlayerAsync(string sessionHash, CancellationToken ct) => Call(nameof(GetSessionPlayerAsync), () => inner.GetSessionPlayerAsync(sessionHash, ct));
    public Task SetSessionAsync(string sessionHash, string playerId, TimeSpan lifetime, CancellationToken ct) => Call(nameof(SetSessionAsync), () => inner.SetSessionAsync(sessionHash, playerId, lifetime, ct));
    public Task<bool> TryAddLobbyAsync(LobbyRecord lobby, CancellationToken ct) => Call(nameof(TryAddLobbyAsync), () => inner.TryAddLobbyAsync(lobby, ct));
    public Task<LobbyRecord?> GetLobbyAsync(string id, CancellationToken ct) => Call(nameof(GetLobbyAsync), () => inner.GetLobbyAsync(id, ct));
    /// <summary>
    /// The expected version is fixed before the hook runs. If another writer replaces the lobby
    /// while the hook waits, this write arrives stale and the inner store refuses it, which makes
    /// the hook useful for staging races.
    /// </summary>
    public Task<bool> TryReplaceLobbyAsync(LobbyRecord updated, long expectedVersion, CancellationToken ct) => Call(nameof(TryReplaceLobbyAsync), () => inner.TryReplaceLobbyAsync(updated, expectedVersion, ct));
    public Task<bool> DeleteLobbyAsync(string id, CancellationToken ct) => Call(nameof(DeleteLobbyAsync), () => inner.DeleteLobbyAsync(id, ct));
    public Task<IReadOnlyList<LobbyRecord>> ListLobbiesAsync(CancellationToken ct) => Call(nameof(ListLobbiesAsync), () => inner.ListLobbiesAsync(ct));
    public Task<IReadOnlyList<LobbyRecord>> ListInactiveLobbiesAsync(DateTimeOffset heartbeatAtOrBefore, CancellationToken ct) =>
        Call(nameof(ListInactiveLobbiesAsync), () => inner.ListInactiveLobbiesAsync(heartbeatAtOrBefore, ct));
    public Task<LobbyPage> QueryLobbiesAsync(LobbyQuery query, CancellationToken ct) => Call(nameof(QueryLobbiesAsync), () => inner.QueryLobbiesAsync(query, ct));
    public Task<IReadOnlyList<string>> GetPlayerLobbyIdsAsync(string playerId, CancellationToken ct) => Call(nameof(GetPlayerLobbyIdsAsync), () => inner.GetPlayerLobbyIdsAsync(playerId, ct));
    public Task<IReadOnlyList<string>> GetAddressLobbyIdsAsync(string address, CancellationToken ct) => Call(nameof(GetAddressLobbyIdsAsync), () => inner.GetAddressLobbyIdsAsync(address, ct));
    public Task<long> CountLobbiesAsync(CancellationToken ct) => Call(nameof(CountLobbiesAsync), () => inner.CountLobbiesAsync(ct));
    public Task<bool> TryAddAllocationAsync(AllocationRecord allocation, CancellationToken ct) => Call(nameof(TryAddAllocationAsync), () => inner.TryAddAllocationAsync(allocation, ct));

    /// <summary>
    /// The name passed here is the one SlowAllocations compares with. Both use nameof, so a rename
    /// keeps them in step.
    /// </summary>
    public Task<AllocationRecord?> GetAllocationAsync(Guid id, CancellationToken ct) => Call(nameof(GetAllocationAsync), () => inner.GetAllocationAsync(id, ct));

    public Task<bool> TryReplaceAllocationAsync(AllocationRecord updated, long expectedVersion, CancellationToken ct) => Call(nameof(TryReplaceAllocationAsync), () => inner.TryReplaceAllocationAsync(updated, expectedVersion, ct));
    public Task<bool> DeleteAllocationAsync(Guid id, CancellationToken ct) => Call(nameof(DeleteAllocationAsync), () => inner.DeleteAllocationAsync(id, ct));
    /// <summary>
    /// Listing goes by its own name, so SlowAllocations does not delay it.
    /// </summary>
    public Task<IReadOnlyList<AllocationRecord>> ListAllocationsAsync(CancellationToken ct) => Call(nameof(ListAllocationsAsync), () => inner.ListAllocationsAsync(ct));
    public Task<bool> TryAddJoinCodeAsync(string code, Guid allocationId, CancellationToken ct) => Call(nameof(TryAddJoinCodeAsync), () => inner.TryAddJoinCodeAsync(code, allocationId, ct));
    public Task<Guid?> GetJoinCodeAsync(string code, CancellationToken ct) => Call(nameof(GetJoinCodeAsync), () => inner.GetJoinCodeAsync(code, ct));
    public Task DeleteJoinCodeAsync(string code, CancellationToken ct) => Call(nameof(DeleteJoinCodeAsync), () => inner.DeleteJoinCodeAsync(code, ct));
    public Task<RateDecision> HitRateLimitAsync(string key, int limit, TimeSpan window, DateTimeOffset now, CancellationToken ct) =>
        inner.HitRateLimitAsync(key, limit, window, now, ct);
}
