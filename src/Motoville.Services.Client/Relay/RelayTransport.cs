using LiteNetLib;
using Motoville.Engine.Core;
using Motoville.Net.Transport;

namespace Motoville.Services.Client.Relay;

/// <summary>
/// The networked-object library's transport through the relay. Set the relay data from an allocation (host) or a join
/// allocation (client) with its connection type, then start the network manager as host or client as usual.
/// The server sees each client under its relay connection id; a client sees the server as peer 0.
/// </summary>
public sealed class RelayTransport : Component, INetTransport
{
    /// <summary>Peer id under which a client sees its server.</summary>
    public const int ServerPeerId = 0;

    private readonly HashSet<int> _peers = new();
    private RelaySocket? _socket;
    private INetTransportListener? _listener;
    private bool _clientConnected;

    /// <summary>The relay data the next start uses; null until set.</summary>
    public RelayData? RelayData { get; private set; }

    public void SetRelayData(RelayData data) => RelayData = data ?? throw new ArgumentNullException(nameof(data));

    public bool IsRunning => _socket is { State: RelaySocketState.Binding or RelaySocketState.Bound };

    /// <summary>Why the relay link closed, when it did.</summary>
    public string? CloseReason => _socket?.CloseReason;

    /// <summary>What this transport's relay link has sent so far (zeros before a start).</summary>
    public RelayTraffic SentTraffic => _socket is { } s
        ? new RelayTraffic(s.WireBytesSent, s.WirePacketsSent, s.MessagesSent, s.PayloadBytesSent)
        : default;

    /// <summary>True once the room's relay itself went away (see <see cref="RelaySocket.RelayLost"/>).</summary>
    public bool RelayLost { get; private set; }

    /// <summary>Raised on the polling thread, after the peers' disconnect notices, when the room's relay went away.</summary>
    public event Action? RelayWentAway;

    public bool StartServer() => Start(host: true);

    public bool StartClient() => Start(host: false);

    private bool Start(bool host)
    {
        if (_socket is not null) { Log("already running"); return false; }
        if (RelayData is not { } data) { Log("no relay data set"); return false; }
        if (data.IsHost != host)
        {
            Log(host ? "the relay data comes from a join allocation; a server needs its own allocation" : "the relay data comes from a host allocation; a client needs a join allocation");
            return false;
        }
        _peers.Clear();
        _clientConnected = false;
        RelayLost = false;
        var socket = new RelaySocket(data);
        socket.DataReceived += OnData;
        socket.Closed += OnClosed;
        if (host)
        {
            socket.ClientConnected += id => Connected(id);
            socket.ClientDisconnected += id => Disconnected(id, "left");
        }
        else
        {
            socket.Bound += () =>
            {
                _clientConnected = true;
                Connected(ServerPeerId);
            };
        }
        try
        {
            socket.Start();
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Log(e.Message);
            socket.Dispose();
            return false;
        }
        _socket = socket;
        return true;
    }

    private void Connected(int peerId)
    {
        if (_peers.Add(peerId)) _listener?.OnPeerConnected(peerId);
    }

    private void Disconnected(int peerId, string reason)
    {
        if (_peers.Remove(peerId)) _listener?.OnPeerDisconnected(peerId, reason);
    }

    private void OnData(ushort connectionId, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method)
    {
        int peer = connectionId;
        // A client's first message can overtake the relay's notice that it joined.
        if (RelayData is { IsHost: true }) Connected(peer);
        else if (!_peers.Contains(peer)) return;
        var netChannel = method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced
            ? NetChannel.ReliableOrdered
            : NetChannel.UnreliableSequenced;
        _listener?.OnData(peer, data, netChannel);
    }

    private void OnClosed(string reason)
    {
        var lost = _socket is { RelayLost: true };
        if (RelayData is { IsHost: true })
        {
            foreach (var peer in _peers.ToArray()) Disconnected(peer, reason);
            if (_socket is not null) Log("relay link closed: " + reason);
        }
        // A client hears of a failed bind too, as of a lost server.
        else if (_clientConnected) Disconnected(ServerPeerId, reason);
        else _listener?.OnPeerDisconnected(ServerPeerId, reason);
        if (!lost) return;
        RelayLost = true;
        RelayWentAway?.Invoke();
    }

    public void Send(int peerId, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (_socket is null || peerId is < 0 or > ushort.MaxValue || !_peers.Contains(peerId)) return;
        var method = channel == NetChannel.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;
        _socket.Send((ushort)peerId, data, 0, method);
    }

    public void DisconnectPeer(int peerId)
    {
        if (_socket is null || RelayData is not { IsHost: true } || peerId is <= 0 or > ushort.MaxValue) return;
        _socket.Kick((ushort)peerId);
    }

    public void Poll(INetTransportListener listener)
    {
        if (_socket is null) return;
        _listener = listener;
        try
        {
            _socket.Poll();
        }
        finally
        {
            _listener = null;
        }
    }

    public void Flush() => _socket?.Flush();

    public void Shutdown()
    {
        var socket = _socket;
        _socket = null;
        _peers.Clear();
        socket?.Dispose();
    }

    private static void Log(string text)
    {
        var line = "RelayTransport: " + text;
        if (EngineContext.HasCurrent) EngineContext.Current.Log.Error(line);
#pragma warning disable RS0030 // Socket threads outside any instance have no logger to reach.
        else Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }
}
