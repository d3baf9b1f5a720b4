/*
 * Wraps a LiteNetLib manager so that a test decides the bytes of the connection request and,
 * through an optional packet layer, what happens to each outgoing datagram. Events are raised
 * inside Poll, so a test that waits for a flag or count has to keep calling it.
 */
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Motoville.Services.Tests.Relay;

/// <summary>A bare LiteNetLib peer that binds with whatever request the test hands it, for replaying and crafting traffic.</summary>
public sealed class RawRelayClient : IDisposable
{
    private readonly EventBasedNetListener _listener = new();

    public RawRelayClient(PacketLayerBase? layer = null, IPAddress? localAddress = null)
    {
        _listener.PeerConnectedEvent += _ => Connected = true;
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            Disconnected = true;
            DisconnectReason = info.Reason;
        };
        _listener.NetworkReceiveEvent += (_, reader, _, _) => Received++;
        Net = new NetManager(_listener, layer) { ChannelsCount = 4, IPv6Enabled = false, DisconnectTimeout = 10_000, UpdateTime = 10 };
        // Port 0 lets the system choose a free one. Start reports a failed bind by returning
        // false, which would otherwise go unnoticed.
        if (!Net.Start(localAddress ?? IPAddress.Loopback, IPAddress.IPv6Loopback, 0)) throw new InvalidOperationException("no socket");
    }

    public NetManager Net { get; }
    public NetPeer? Peer { get; private set; }
    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public DisconnectReason? DisconnectReason { get; private set; }
    public int Received { get; private set; }

    /// <summary>
    /// Put writes the array without a length prefix, so the request data is exactly the bind, in a
    /// writer of just that size.
    /// </summary>
    public void Connect(IPEndPoint relay, byte[] bind) => Peer = Net.Connect(relay, new LiteNetLib.Utils.NetDataWriter(false, bind.Length).Also(w => w.Put(bind)));

    public void Poll() => Net.PollEvents();

    public void Dispose() => Net.Stop();
}

internal static class WriterExtensions
{
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
