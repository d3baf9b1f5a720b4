using Motoville.Services.Client.Relay.Wire;

namespace Motoville.Services.Client.Relay;

/// <summary>Everything a peer needs to bind on the relay, built from an allocation (host) or a join allocation (client).</summary>
public sealed record RelayData(
    string RelayHost,
    int RelayPort,
    Guid AllocationId,
    byte[] Key,
    byte[] ConnectionData,
    byte[]? HostConnectionData,
    RelayConnectionType ConnectionType,
    bool IsHost)
{
    /// <param name="connectionType">"dtls" (encrypted and authenticated) or "udp" (plain).</param>
    public static RelayData FromAllocation(RelayAllocation allocation, string connectionType) =>
        new(allocation.RelayHost, allocation.RelayPort, allocation.AllocationId, allocation.Key, allocation.ConnectionData, null,
            Parse(connectionType), IsHost: true);

    public static RelayData FromJoinAllocation(RelayJoinAllocation allocation, string connectionType) =>
        new(allocation.RelayHost, allocation.RelayPort, allocation.AllocationId, allocation.Key, allocation.ConnectionData,
            allocation.HostConnectionData, Parse(connectionType), IsHost: false);

    private static RelayConnectionType Parse(string connectionType) =>
        RelayConnectionTypes.TryParse(connectionType, out var type)
            ? type
            : throw new ArgumentException($"relay connection type must be \"udp\" or \"dtls\", got \"{connectionType}\"", nameof(connectionType));

    // Keys stay out of logs and exception texts.
    public override string ToString() =>
        $"RelayData {{ {RelayHost}:{RelayPort}, allocation {AllocationId}, {RelayConnectionTypes.ToText(ConnectionType)}, {(IsHost ? "host" : "client")} }}";
}
