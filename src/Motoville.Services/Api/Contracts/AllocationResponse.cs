namespace Motoville.Services.Api.Contracts;

/// <summary>
/// What a peer needs to bind on the relay. <see cref="Key"/> is this peer's allocation key (base64);
/// <see cref="HostConnectionData"/> is set for a joined allocation.
/// </summary>
public sealed record AllocationResponse(
    Guid AllocationId,
    string RelayHost,
    int RelayPort,
    string Key,
    string ConnectionData,
    string? HostConnectionData,
    int MaxConnections,
    string? Region);
