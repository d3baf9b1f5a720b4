using System.Net;
using System.Text;
using LiteNetLib;
using Motoville.Services.Client.Relay.Wire;

namespace Motoville.Services.Client.Relay;

/// <summary>
/// A peer's link to the relay: binds with the signed request, then carries messages to the host (client side) or to
/// any client by connection id (host side). In "dtls" mode every message is sealed with AES-GCM. Events are raised
/// from <see cref="Poll"/>, on the caller's thread, unless the socket was made with unsynced events.
/// </summary>
public sealed class RelaySocket : IDisposable
{
    /// <summary>Bytes the relay framing and encryption add to each message.</summary>
    public const int Overhead = RelayWire.HostHeader + RelayCipher.Overhead;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly TimeProvider _clock;
    private readonly object _sendGate = new();
    private readonly byte[] _sendPlain = new byte[RelayWire.MaxPayload + Overhead];
    private readonly byte[] _sendSealed = new byte[RelayWire.MaxPayload + Overhead];
    private readonly byte[] _receivePlain = new byte[RelayWire.MaxPayload + Overhead];
    private RelayCipher? _cipher;
    private NetPeer? _relay;
    private long _lastSentTicks;
    private long _messagesSent;
    private long _payloadBytesSent;

    public RelaySocket(RelayData data, bool unsyncedEvents = false, TimeProvider? clock = null)
    {
        Data = data;
        _clock = clock ?? TimeProvider.System;
        _listener.PeerConnectedEvent += _ => OnBound();
        _listener.PeerDisconnectedEvent += (_, info) => OnClosed(info);
        _listener.NetworkReceiveEvent += OnReceive;
        _net = new NetManager(_listener)
        {
            UnsyncedEvents = unsyncedEvents,
            AutoRecycle = true,
            ChannelsCount = RelayWire.ChannelCount,
            DisconnectTimeout = 10_000,
            UpdateTime = 10,
            EnableStatistics = true,
        };
    }

    public RelayData Data { get; }
    public RelaySocketState State { get; private set; }

    /// <summary>Why the link closed ("bind refused: …", "idle timeout", "host left", …).</summary>
    public string? CloseReason { get; private set; }

    /// <summary>
    /// True when a bound link ended because the relay itself went (it stopped answering, or said it was shutting
    /// down), as opposed to the host leaving or this peer being refused or removed.
    /// </summary>
    public bool RelayLost { get; private set; }

    public event Action? Bound;
    public event Action<string>? Closed;
    /// <summary>Host only: a client bound to this allocation.</summary>
    public event Action<ushort>? ClientConnected;
    /// <summary>Host only: a client left or was dropped.</summary>
    public event Action<ushort>? ClientDisconnected;
    public event RelayDataHandler? DataReceived;

    /// <summary>UDP payload bytes this socket sent since it started: messages sealed, the transport's own headers, acks and pings.</summary>
    public long WireBytesSent => _net.Statistics.BytesSent;

    /// <summary>Datagrams this socket sent since it started.</summary>
    public long WirePacketsSent => _net.Statistics.PacketsSent;

    /// <summary>Data messages handed to the relay and the payload bytes they carried, before framing and sealing.</summary>
    public long MessagesSent => Interlocked.Read(ref _messagesSent);

    public long PayloadBytesSent => Interlocked.Read(ref _payloadBytesSent);

    /// <summary>Largest payload that fits one unreliable datagram through the relay.</summary>
    public int MaxUnreliablePayload => (_relay?.GetMaxSinglePacketSize(DeliveryMethod.Unreliable) ?? 1024) - Overhead;

    public void Start()
    {
        if (State != RelaySocketState.Idle) throw new InvalidOperationException("the relay socket was already started");
        if (!_net.Start(IPAddress.Any, IPAddress.IPv6Any, 0)) throw new InvalidOperationException("could not open a UDP socket for the relay");
        var bind = RelayBindRequest.Create(Data.AllocationId, Data.ConnectionType, Data.ConnectionData, Data.Key, out var nonce);
        if (Data.ConnectionType == RelayConnectionType.Dtls) _cipher = RelayCipher.ForPeer(Data.Key, nonce);
        State = RelaySocketState.Binding;
        _relay = _net.Connect(Resolve(Data.RelayHost, Data.RelayPort), bind);
        if (_relay is null) Close("could not reach the relay");
    }

    private static IPEndPoint Resolve(string host, int port)
    {
        if (IPAddress.TryParse(host, out var address)) return new IPEndPoint(address, port);
        var addresses = Dns.GetHostAddresses(host);
        if (addresses.Length == 0) throw new InvalidOperationException($"relay host {host} has no address");
        return new IPEndPoint(addresses[0], port);
    }

    /// <summary>Runs pending network events and keeps the link alive; call every frame or tick.</summary>
    public void Poll()
    {
        _net.PollEvents();
        if (State == RelaySocketState.Bound && _clock.GetUtcNow().UtcTicks - Interlocked.Read(ref _lastSentTicks) >= RelayWire.KeepAliveInterval.Ticks)
        {
            Span<byte> keepAlive = [(byte)RelayMessageType.KeepAlive];
            SendRaw(keepAlive, 0, DeliveryMethod.Unreliable);
        }
    }

    /// <summary>Sends to a client (host side, by connection id) or to the host (client side; the id is ignored).</summary>
    public bool Send(ushort connectionId, ReadOnlySpan<byte> payload, byte channel, DeliveryMethod method)
    {
        if (State != RelaySocketState.Bound || payload.Length > RelayWire.MaxPayload || channel >= RelayWire.ChannelCount) return false;
        lock (_sendGate)
        {
            _sendPlain[0] = (byte)RelayMessageType.Data;
            var header = 1;
            if (Data.IsHost)
            {
                RelayWire.WriteConnectionId(_sendPlain, connectionId);
                header = RelayWire.HostHeader;
            }
            payload.CopyTo(_sendPlain.AsSpan(header));
            if (!SendRaw(_sendPlain.AsSpan(0, header + payload.Length), channel, method)) return false;
            Interlocked.Increment(ref _messagesSent);
            Interlocked.Add(ref _payloadBytesSent, payload.Length);
            return true;
        }
    }

    /// <summary>Sends queued messages now rather than on the socket's next update tick.</summary>
    public void Flush() => _net.TriggerUpdate();

    /// <summary>Host only: drops a client from the allocation.</summary>
    public void Kick(ushort connectionId)
    {
        if (!Data.IsHost) return;
        Span<byte> message = stackalloc byte[RelayWire.HostHeader];
        message[0] = (byte)RelayMessageType.Kick;
        RelayWire.WriteConnectionId(message, connectionId);
        SendRaw(message, 0, DeliveryMethod.ReliableOrdered);
    }

    private bool SendRaw(ReadOnlySpan<byte> plain, byte channel, DeliveryMethod method)
    {
        var relay = _relay;
        if (relay is null) return false;
        lock (_sendGate)
        {
            try
            {
                if (_cipher is { } cipher)
                {
                    var length = cipher.Seal(channel, (byte)method, plain, _sendSealed);
                    relay.Send(_sendSealed, 0, length, channel, method);
                }
                else
                {
                    relay.Send(plain, channel, method);
                }
            }
            catch (TooBigPacketException)
            {
                return false;
            }
            Interlocked.Exchange(ref _lastSentTicks, _clock.GetUtcNow().UtcTicks);
            return true;
        }
    }

    private void OnBound()
    {
        if (State != RelaySocketState.Binding) return;
        State = RelaySocketState.Bound;
        // The relay holds a "dtls" bind as unproven until the first sealed message shows we hold the key: send one now.
        Span<byte> keepAlive = [(byte)RelayMessageType.KeepAlive];
        SendRaw(keepAlive, 0, DeliveryMethod.ReliableOrdered);
        _net.TriggerUpdate();
        Bound?.Invoke();
    }

    private void OnClosed(DisconnectInfo info)
    {
        var text = info.AdditionalData.AvailableBytes > 0 ? Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan()) : null;
        var reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => "bind refused: " + (text ?? "no reason given"),
            DisconnectReason.ConnectionFailed => "could not reach the relay",
            DisconnectReason.Timeout => "the relay stopped answering",
            DisconnectReason.PeerNotFound => "the relay no longer knows this link",
            DisconnectReason.DisconnectPeerCalled => "closed",
            _ => text ?? info.Reason.ToString(),
        };
        // A bound link that times out, finds no route, or reaches an address that no longer knows it (a relay that
        // died and whose port answers for someone else) has lost the relay; a refusal or our own close has not.
        RelayLost = State == RelaySocketState.Bound && info.Reason switch
        {
            DisconnectReason.Timeout or DisconnectReason.PeerNotFound or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => true,
            DisconnectReason.RemoteConnectionClose => text == RelayWire.ShutdownReason,
            _ => false,
        };
        Close(reason);
    }

    private void Close(string reason)
    {
        if (State == RelaySocketState.Closed) return;
        State = RelaySocketState.Closed;
        CloseReason = reason;
        Closed?.Invoke(reason);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        ReadOnlySpan<byte> data = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        ReadOnlySpan<byte> plain;
        if (_cipher is { } cipher)
        {
            if (data.Length > _receivePlain.Length || !cipher.TryOpen(channel, (byte)method, data, _receivePlain, out var length)) return;
            plain = _receivePlain.AsSpan(0, length);
        }
        else
        {
            plain = data;
        }
        if (plain.Length == 0) return;
        switch ((RelayMessageType)plain[0])
        {
            case RelayMessageType.Data when Data.IsHost && plain.Length >= RelayWire.HostHeader:
                DataReceived?.Invoke(RelayWire.ReadConnectionId(plain), plain[RelayWire.HostHeader..], channel, method);
                break;
            case RelayMessageType.Data when !Data.IsHost:
                DataReceived?.Invoke(0, plain[1..], channel, method);
                break;
            case RelayMessageType.ClientConnected when Data.IsHost && plain.Length >= RelayWire.HostHeader:
                ClientConnected?.Invoke(RelayWire.ReadConnectionId(plain));
                break;
            case RelayMessageType.ClientDisconnected when Data.IsHost && plain.Length >= RelayWire.HostHeader:
                ClientDisconnected?.Invoke(RelayWire.ReadConnectionId(plain));
                break;
        }
    }

    public void Stop()
    {
        _net.Stop(true);
        Close("closed");
    }

    public void Dispose()
    {
        Stop();
        _cipher?.Dispose();
    }
}
