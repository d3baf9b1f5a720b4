using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

public sealed class RelayClientSession : RelayPeerSession
{
    public RelayClientSession(Guid allocationId, string ownerId, RelayHostSession host, ushort connectionId, RelayCipher? cipher, DateTimeOffset now)
        : base(allocationId, cipher, now)
    {
        OwnerId = ownerId;
        Host = host;
        ConnectionId = connectionId;
    }

    /// <summary>The player who joined with this allocation; a kick keeps them out of the host's allocation.</summary>
    public string OwnerId { get; }

    public RelayHostSession Host { get; }
    public ushort ConnectionId { get; }
}
