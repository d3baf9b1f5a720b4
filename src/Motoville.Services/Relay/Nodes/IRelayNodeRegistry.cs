namespace Motoville.Services.Relay.Nodes;

/// <summary>
/// The relay nodes that are alive: each node re-registers itself on a heartbeat and drops out when its
/// registration expires, so a node that dies stops getting allocations once its time-to-live has passed.
/// </summary>
public interface IRelayNodeRegistry
{
    /// <summary>Registers or refreshes the node; it counts as live for <paramref name="timeToLive"/>.</summary>
    Task RegisterAsync(RelayNode node, TimeSpan timeToLive, CancellationToken ct);

    /// <summary>Live nodes only.</summary>
    Task<IReadOnlyList<RelayNode>> ListLiveAsync(CancellationToken ct);

    Task<bool> IsLiveAsync(string nodeId, CancellationToken ct);

    /// <summary>Adds to a live node's load until its next heartbeat reports the real figure.</summary>
    Task AddLoadAsync(string nodeId, long delta, CancellationToken ct);

    /// <summary>A node that stops cleanly takes itself out at once.</summary>
    Task RemoveAsync(string nodeId, CancellationToken ct);
}
