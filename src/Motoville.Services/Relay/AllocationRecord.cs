namespace Motoville.Services.Relay;

/// <summary>
/// A relay slot as stored. The allocation key is not stored: the relay derives it from its secret and the id,
/// so a leaked store gives nobody a way to bind.
/// </summary>
public sealed record AllocationRecord
{
    public required Guid Id { get; init; }
    public required AllocationKind Kind { get; init; }
    /// <summary>The host's allocation; equal to <see cref="Id"/> for a host allocation.</summary>
    public required Guid HostAllocationId { get; init; }
    public required string OwnerId { get; init; }
    public required int MaxConnections { get; init; }
    public required byte[] ConnectionData { get; init; }
    public required string RelayHost { get; init; }
    public required int RelayPort { get; init; }
    /// <summary>The relay node holding this allocation; none on records stored before relays registered themselves.</summary>
    public string? RelayNodeId { get; init; }
    public string? Region { get; init; }
    public string? JoinCode { get; init; }
    /// <summary>Host allocations: players the host removed, who may not join this allocation again.</summary>
    public IReadOnlyList<string> RemovedPlayers { get; init; } = [];
    /// <summary>True while the peer is bound on the relay.</summary>
    public bool Bound { get; init; }
    public required DateTimeOffset Created { get; init; }
    /// <summary>Unbound: the bind deadline. Bound: the lease the relay keeps renewing.</summary>
    public required DateTimeOffset ExpiresAt { get; init; }
    public long Version { get; init; }
}
