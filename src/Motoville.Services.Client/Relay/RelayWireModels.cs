/*
 * Immutable request and response shapes for allocating a relay, fetching its join code and joining
 * by that code; HostConnectionData and Region may be null.
 */
namespace Motoville.Services.Client.Relay;

internal sealed record AllocateWireRequest(int MaxConnections, string? Region);

internal sealed record JoinWireRequest(string JoinCode);

internal sealed record JoinCodeWireResponse(string JoinCode);

internal sealed record AllocationWireResponse(
    Guid AllocationId,
    string RelayHost,
    int RelayPort,
    string Key,
    string ConnectionData,
    string? HostConnectionData,
    int MaxConnections,
    string? Region);
