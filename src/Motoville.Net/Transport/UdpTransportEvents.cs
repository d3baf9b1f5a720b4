/*
 * Receives LiteNetLib's callbacks and passes them to Listener with the peer's integer id in place
 * of the NetPeer. OnConnectionRequest decides who gets in, OnPeerConnected and OnPeerDisconnected
 * keep the set of connected ids, and the size of that set is what the limit is checked against.
 * Reset sets the role, key and limit for a run and must come before its events.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Motoville.Net.Transport;

/// <summary>LiteNetLib's callbacks (run inside PollEvents) turned into transport events for the current listener.</summary>
internal sealed class UdpTransportEvents : INetEventListener
{
    private bool acceptConnections;
    private string key = "";
    private int maxConnections;
    private readonly HashSet<int> connected = new();

    public INetTransportListener? Listener { get; set; }

    /// <summary>
    /// Empties the id set as well, since ids left from an earlier run would still count against the
    /// new limit. Listener is left as it was.
    /// </summary>
    public void Reset(bool acceptConnections, string key, int maxConnections)
    {
        this.acceptConnections = acceptConnections;
        this.key = key;
        this.maxConnections = maxConnections;
        connected.Clear();
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        // With maxConnections 4 and four ids in the set, a fifth request is rejected before its
        // key is looked at; a client, with acceptConnections false, rejects all requests.
        if (!acceptConnections || connected.Count >= maxConnections) { request.Reject(); return; }
        request.AcceptIfKey(key);
    }

    public void OnPeerConnected(NetPeer peer)
    {
        connected.Add(peer.Id);
        Listener?.OnPeerConnected(peer.Id);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // A client hears of its failed connection attempt too; a server only of peers it had accepted.
        if (!connected.Remove(peer.Id) && acceptConnections) return;
        Listener?.OnPeerDisconnected(peer.Id, info.Reason.ToString());
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // Five delivery methods shrink to two channels: the reliable ones are reported as
        // ReliableOrdered, Unreliable and Sequenced as UnreliableSequenced.
        var channel = deliveryMethod is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced
            ? NetChannel.ReliableOrdered
            : NetChannel.UnreliableSequenced;
        // The span points into the reader's own buffer, so a listener that needs the bytes after
        // OnData returns must copy them.
        Listener?.OnData(peer.Id, new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes), channel);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
