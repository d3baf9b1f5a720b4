using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

public sealed class RelayClientSession : RelayPeerSession
{
    public RelayClientSession(Guid allocationId, RelayHostSession host, ushort connectionId, RelayCipher? cipher, DateTimeOffset now)
        : base(allocationId, cipher, now)
    {
        Host = host;
        ConnectionId = connectionId;
    }

    public RelayHostSession Host { get; }
    public ushort ConnectionId { get; }
}
