namespace Motoville.Services.Client.Relay;

/// <summary>A client's relay slot in a host's allocation.</summary>
public sealed record RelayJoinAllocation(
    Guid AllocationId,
    string RelayHost,
    int RelayPort,
    byte[] Key,
    byte[] ConnectionData,
    byte[] HostConnectionData,
    int MaxConnections,
    string? Region);
