/*
 * Keeps node registrations in a concurrent dictionary, each stored with the moment it stops
 * counting as live. No timer clears old entries: listing drops the expired ones it meets, and the
 * liveness check compares the expiry with the clock. Registering again replaces the whole entry,
 * so it renews the expiry and overwrites load added meanwhile.
 */
using System.Collections.Concurrent;

namespace Motoville.Services.Relay.Nodes;

/// <summary>The registry of one process (the in-memory store): the relay of this instance is its only node.</summary>
public sealed class InMemoryRelayNodeRegistry : IRelayNodeRegistry
{
    private readonly ConcurrentDictionary<string, (RelayNode Node, DateTimeOffset ExpiresAt)> _nodes = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;

    /// <param name="clock">Liveness is about real processes, so this is the wall clock unless a test says otherwise.</param>
    public InMemoryRelayNodeRegistry(TimeProvider? clock = null) => _clock = clock ?? TimeProvider.System;

    public Task RegisterAsync(RelayNode node, TimeSpan timeToLive, CancellationToken ct)
    {
        _nodes[node.Id] = (node, _clock.GetUtcNow() + timeToLive);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<RelayNode>> ListLiveAsync(CancellationToken ct)
    {
        var now = _clock.GetUtcNow();
        var live = new List<RelayNode>();
        foreach (var (id, entry) in _nodes)
        {
            // Removes only if the stored value still equals this entry, so a heartbeat that renews
            // the node during the loop is kept.
            if (entry.ExpiresAt > now) live.Add(entry.Node);
            else _nodes.TryRemove(new KeyValuePair<string, (RelayNode, DateTimeOffset)>(id, entry));
        }
        return Task.FromResult<IReadOnlyList<RelayNode>>(live);
    }

    public Task<bool> IsLiveAsync(string nodeId, CancellationToken ct) =>
        Task.FromResult(_nodes.TryGetValue(nodeId, out var entry) && entry.ExpiresAt > _clock.GetUtcNow());

    public Task AddLoadAsync(string nodeId, long delta, CancellationToken ct)
    {
        while (_nodes.TryGetValue(nodeId, out var entry))
        {
            // Retried when another writer got in first: from load 5, two concurrent adds of 1 give
            // 7. The expiry stays as it was.
            var updated = (entry.Node with { Load = entry.Node.Load + delta }, entry.ExpiresAt);
            if (_nodes.TryUpdate(nodeId, updated, entry)) break;
        }
        return Task.CompletedTask;
    }

    public Task RemoveAsync(string nodeId, CancellationToken ct)
    {
        _nodes.TryRemove(nodeId, out _);
        return Task.CompletedTask;
    }
}
