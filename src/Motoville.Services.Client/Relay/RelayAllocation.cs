namespace Motoville.Services.Client.Relay;

/// <summary>The host's relay slot: where to bind and the key that proves it is ours.</summary>
public sealed record RelayAllocation(
    Guid AllocationId,
    string RelayHost,
    int RelayPort,
    byte[] Key,
    byte[] ConnectionData,
    int MaxConnections,
    string? Region);
