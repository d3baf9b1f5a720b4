using System.Net;
using LiteNetLib;
using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

/// <summary>
/// One of the relay's UDP sockets with its own receive and send threads. Every lane binds the same port; the
/// kernel hands each sender to one lane and keeps it there, so a peer's whole connection lives on one lane while
/// forwarding may cross to a peer of another.
/// </summary>
internal sealed class RelayLane
{
    private readonly EventBasedNetListener _listener = new();

    public RelayLane(int index, RelayGuardLayer guard, TimeSpan idleTimeout, bool sharePort, IRelayLaneEvents events)
    {
        Index = index;
        _listener.ConnectionRequestEvent += events.OnConnectionRequest;
        _listener.NetworkReceiveEvent += events.OnReceive;
        _listener.PeerDisconnectedEvent += events.OnPeerDisconnected;
        // One guard serves every lane: it keeps no per-lane state and is safe to call from several socket threads.
        Net = new NetManager(_listener, guard)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = RelayWire.ChannelCount,
            DisconnectTimeout = (int)idleTimeout.TotalMilliseconds,
            UpdateTime = 10,
            ReuseAddress = sharePort,
            // The library's native receive path allocates an address per datagram; the managed one reuses its own.
            UseNativeSockets = false,
            // Every forwarded datagram borrows a packet until the socket thread sends it; under a burst more are out
            // at once than the library's default pool keeps, and each one beyond it would be a fresh allocation.
            PacketPoolSize = 16_384,
        };
    }

    public int Index { get; }
    public NetManager Net { get; }
    public bool IsRunning => Net.IsRunning;
    public int LocalPort => Net.LocalPort;

    public bool Start(IPAddress v4, IPAddress v6, bool ipv6, int port)
    {
        Net.IPv6Enabled = ipv6;
        return Net.Start(v4, v6, port);
    }
}
