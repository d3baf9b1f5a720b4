using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;
using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

/// <summary>
/// Checks every datagram before LiteNetLib parses it. A source that is not a bound peer may only send a well-formed
/// connection request carrying a bind; anything else from it is dropped unanswered (so the relay never replies to
/// forged sources with "peer not found" and the like). Datagrams of bound peers must have a header LiteNetLib's
/// own packet kinds allow: known kind, channel in range, sane fragment numbers, well-formed merged packets.
/// </summary>
public sealed class RelayGuardLayer : PacketLayerBase
{
    // LiteNetLib's packet kinds (the low five bits of the first byte) and header facts this check relies on.
    private const int Unreliable = 0, Channeled = 1, ReliableMerged = 2, Ack = 3, Ping = 4, Pong = 5, ConnectRequest = 6,
        Disconnect = 8, MtuCheck = 10, MtuOk = 11, Merged = 13, ShutdownOk = 14;
    private const int ChanneledHeader = 4;
    private const int FragmentedHeader = 10;
    private const int ConnectRequestHeader = 18;
    private const int ProtocolId = 13;
    private const int SequencedType = 1;
    private const int ReliableSequencedType = 3;
    private const int MaxFragments = 1024;

    private readonly ConcurrentDictionary<IPEndPoint, byte> _peers = new(EndPointComparer.Instance);
    private readonly ReplyBudget _budget;
    private readonly int _channelSlots;
    private readonly Action<RelayDrop, IPEndPoint> _dropped;

    /// <param name="channelsCount">The NetManager's channels per delivery method.</param>
    /// <param name="dropped">Told of every datagram dropped here (called on the socket thread).</param>
    public RelayGuardLayer(ReplyBudget budget, int channelsCount, Action<RelayDrop, IPEndPoint> dropped) : base(0)
    {
        _budget = budget;
        _channelSlots = channelsCount * 4;
        _dropped = dropped;
    }

    /// <summary>Lets the endpoint speak as a peer; call before accepting its connection.</summary>
    public void Admit(IPEndPoint endPoint) => _peers[new IPEndPoint(endPoint.Address, endPoint.Port)] = 0;

    public void Dismiss(IPEndPoint endPoint) => _peers.TryRemove(endPoint, out _);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        try
        {
            var packet = data.AsSpan(0, length);
            if (_peers.ContainsKey(endPoint))
            {
                if (IsPeerPacket(packet, allowMerged: true)) return;
                _dropped(RelayDrop.MalformedPacket, endPoint);
            }
            else if (IsBindRequest(packet))
            {
                _budget.Received(endPoint, length);
                return;
            }
            else
            {
                _dropped(RelayDrop.UnboundDatagram, endPoint);
            }
        }
        catch (Exception)
        {
            _dropped(RelayDrop.ReceiveError, endPoint);
        }
        length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    private static bool IsBindRequest(ReadOnlySpan<byte> p)
    {
        if (p.Length < ConnectRequestHeader + RelayBindRequest.Size || p.Length > ConnectRequestHeader + 64 + RelayBindRequest.Size) return false;
        if ((p[0] & 0x1F) != ConnectRequest || (p[0] & 0x80) != 0) return false;
        return BinaryPrimitives.ReadInt32LittleEndian(p[1..]) == ProtocolId;
    }

    private bool IsPeerPacket(ReadOnlySpan<byte> p, bool allowMerged)
    {
        if (p.Length == 0) return false;
        var kind = p[0] & 0x1F;
        var fragmented = (p[0] & 0x80) != 0;
        if (fragmented && kind != Channeled) return false;
        switch (kind)
        {
            case Unreliable:
            case ShutdownOk:
            case MtuCheck:
            case MtuOk:
                return true;
            case Ping:
                return p.Length >= 3;
            case Pong:
                return p.Length >= 11;
            case Disconnect:
                return p.Length >= 9;
            case ConnectRequest:
                return IsBindRequest(p);
            case Channeled:
                if (p.Length < ChanneledHeader || p[3] >= _channelSlots) return false;
                return !fragmented || IsFragment(p);
            case Ack:
            case ReliableMerged:
                // Acknowledgements belong to reliable channels only.
                return p.Length >= ChanneledHeader && p[3] < _channelSlots && p[3] % 4 != SequencedType;
            case Merged:
                return allowMerged && IsMerged(p);
            default:
                return false;
        }
    }

    private static bool IsFragment(ReadOnlySpan<byte> p)
    {
        // Only reliable ordered and unordered channels carry fragments.
        var type = p[3] % 4;
        if (p.Length <= FragmentedHeader || type == SequencedType || type == ReliableSequencedType) return false;
        var part = BinaryPrimitives.ReadUInt16LittleEndian(p[6..]);
        var total = BinaryPrimitives.ReadUInt16LittleEndian(p[8..]);
        return total is >= 1 and <= MaxFragments && part < total;
    }

    private bool IsMerged(ReadOnlySpan<byte> p)
    {
        var position = 1;
        var parts = 0;
        while (position < p.Length)
        {
            if (position + 2 > p.Length) return false;
            var size = BinaryPrimitives.ReadUInt16LittleEndian(p[position..]);
            position += 2;
            if (size == 0 || position + size > p.Length) return false;
            if (!IsPeerPacket(p.Slice(position, size), allowMerged: false)) return false;
            position += size;
            parts++;
        }
        return parts > 0;
    }
}
