using System.Net;
using LiteNetLib;
using Motoville.Engine.Core;

namespace Motoville.Net.Transport;

/// <summary>
/// Direct UDP transport over LiteNetLib. A component so that a scene can carry it on the network manager's object
/// and code can find it there to set the endpoint before a start.
/// </summary>
public sealed class UdpTransport : Component, INetTransport
{
    // Only peers that speak this protocol get past the connection request.
    private const string ConnectionKey = "motoville-net-2";

    private readonly UdpTransportEvents events = new();
    private NetManager? manager;
    private NetPeer? serverPeer;

    public ConnectionData ConnectionData { get; set; } = new();

    /// <summary>Most clients a server accepts; later requests are rejected.</summary>
    public int MaxConnections { get; set; } = 32;

    /// <summary>A silent peer is dropped after this many milliseconds.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    public bool IsRunning => manager is { IsRunning: true };

    /// <summary>The port the socket is bound to (the picked one when <see cref="Transport.ConnectionData.Port"/> is 0).</summary>
    public int LocalPort => manager?.LocalPort ?? 0;

    /// <summary>Bytes put on the wire, including the transport's own headers, since start.</summary>
    public long BytesSent => manager?.Statistics.BytesSent ?? 0;

    public long BytesReceived => manager?.Statistics.BytesReceived ?? 0;

    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        ConnectionData = new ConnectionData { Address = address, Port = port, ServerListenAddress = listenAddress };
    }

    public bool StartServer()
    {
        if (IsRunning) { Log("already running"); return false; }
        var data = ConnectionData;
        string bind = string.IsNullOrWhiteSpace(data.ServerListenAddress) ? data.Address : data.ServerListenAddress;
        if (!IPAddress.TryParse(bind, out var bindAddress) || bindAddress.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            Log($"listen address '{bind}' is not an IPv4 address");
            return false;
        }
        if (data.Port is < 0 or > 65535) { Log($"port {data.Port} is out of range"); return false; }

        events.Reset(acceptConnections: true, ConnectionKey, MaxConnections);
        var m = CreateManager();
        if (!m.Start(bindAddress, IPAddress.IPv6Any, data.Port))
        {
            Log($"could not listen on {bind}:{data.Port}");
            return false;
        }
        manager = m;
        return true;
    }

    public bool StartClient()
    {
        if (IsRunning) { Log("already running"); return false; }
        var data = ConnectionData;
        if (data.Port is <= 0 or > 65535) { Log($"port {data.Port} is out of range"); return false; }
        events.Reset(acceptConnections: false, ConnectionKey, 0);
        var m = CreateManager();
        if (!m.Start())
        {
            Log("could not open a client socket");
            return false;
        }
        serverPeer = m.Connect(data.Address, data.Port, ConnectionKey);
        if (serverPeer is null)
        {
            m.Stop();
            Log($"could not connect to {data.Address}:{data.Port}");
            return false;
        }
        manager = m;
        return true;
    }

    public void Send(int peerId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (manager is null) return;
        var peer = serverPeer ?? (manager.TryGetPeerById(peerId, out var p) ? p as NetPeer : null);
        if (peer is null || peer.ConnectionState != ConnectionState.Connected) return;
        if (serverPeer is not null && peer.Id != peerId) return;
        var method = channel == NetChannel.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;
        try { peer.Send(data, method); }
        catch (TooBigPacketException e) { Log($"packet of {data.Length} bytes dropped: {e.Message}"); }
    }

    public void DisconnectPeer(int peerId)
    {
        if (manager is not null && manager.TryGetPeerById(peerId, out var peer)) manager.DisconnectPeer(peer);
    }

    public void Poll(INetTransportListener listener)
    {
        if (manager is null) return;
        events.Listener = listener;
        try { manager.PollEvents(); }
        finally { events.Listener = null; }
    }

    public void Flush() => manager?.TriggerUpdate();

    public void Shutdown()
    {
        var m = manager;
        manager = null;
        serverPeer = null;
        m?.Stop(true);
    }

    /// <summary>
    /// Whether a UDP socket could listen on <paramref name="address"/>:<paramref name="port"/> now (another program
    /// may take it before the start, which then fails as usual).
    /// </summary>
    public static bool CanListen(string address, int port)
    {
        if (!IPAddress.TryParse(address, out var ip) || port is < 0 or > 65535) return false;
        try
        {
            using var socket = new System.Net.Sockets.Socket(ip.AddressFamily, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
            socket.ExclusiveAddressUse = true;
            socket.Bind(new IPEndPoint(ip, port));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    private NetManager CreateManager()
    {
        NetLibraryLog.Install();
        return CreateManagerCore();
    }

    private NetManager CreateManagerCore() => new(events)
    {
        AutoRecycle = true,
        IPv6Enabled = false,
        EnableStatistics = true,
        UnconnectedMessagesEnabled = false,
        DisconnectTimeout = DisconnectTimeoutMs,
    };

    private void Log(string text)
    {
        string line = "UdpTransport: " + text;
        if (EngineContext.HasCurrent) EngineContext.Current.Log.Error(line);
#pragma warning disable RS0030 // Socket threads outside any instance have no logger to reach.
        else Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }
}
