using Motoville.Net.Transport;

namespace Motoville.Bench.Net;

/// <summary>
/// A transport without sockets: hands queued packets to the peer on each poll and counts what the peer sends, so a
/// benchmark measures the networked-object layer alone, deterministically.
/// </summary>
public sealed class ScriptedTransport : INetTransport
{
    // LiteNetLib's header per packet on the reliable-ordered and sequenced channels.
    public const int TransportHeaderBytes = 4;

    private readonly List<int> connects = new();
    private readonly List<(int Peer, byte[] Data, NetChannel Channel)> incoming = new();

    public bool IsRunning { get; private set; }
    public long BytesSent { get; private set; }
    public long PacketsSent { get; private set; }

    /// <summary>Bytes sent plus the transport's per-packet header.</summary>
    public long WireBytesSent => BytesSent + PacketsSent * TransportHeaderBytes;

    public void QueueConnect(int peerId) => connects.Add(peerId);

    public void QueueData(int peerId, byte[] data, NetChannel channel) => incoming.Add((peerId, data, channel));

    public bool StartServer() => IsRunning = true;

    public bool StartClient()
    {
        IsRunning = true;
        connects.Add(0);
        return true;
    }

    public void Send(int peerId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        BytesSent += data.Length;
        PacketsSent++;
    }

    public void DisconnectPeer(int peerId) { }

    public void Poll(INetTransportListener listener)
    {
        foreach (var c in connects) listener.OnPeerConnected(c);
        connects.Clear();
        foreach (var (peer, data, channel) in incoming) listener.OnData(peer, data, channel);
        incoming.Clear();
    }

    public void Flush() { }

    public void Shutdown() => IsRunning = false;
}
