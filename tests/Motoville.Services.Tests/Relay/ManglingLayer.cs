using System.Net;
using LiteNetLib.Layers;

namespace Motoville.Services.Tests.Relay;

/// <summary>
/// Rewrites a peer's outgoing datagrams into the malformed LiteNetLib packets an attacker would craft once bound:
/// channel ids out of range, acknowledgements on unreliable channels, fragments with impossible numbers, merged
/// packets with lying sizes, unknown kinds and random bodies.
/// </summary>
public sealed class ManglingLayer(int seed) : PacketLayerBase(64)
{
    private readonly Random _random = new(seed);

    public volatile bool Enabled;
    public long Mangled;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (!Enabled || length < 1) return;
        lock (_random)
        {
            Mangled++;
            var connection = data[offset] & 0x60;
            switch (_random.Next(7))
            {
                case 0: // a channeled packet on any channel id
                    if (length >= 4) data[offset + 3] = (byte)_random.Next(256);
                    data[offset] = (byte)(connection | 1);
                    break;
                case 1: // an acknowledgement or merged reliable packet on a random channel
                    if (length >= 4) data[offset + 3] = (byte)_random.Next(16);
                    data[offset] = (byte)(connection | (_random.Next(2) == 0 ? 3 : 2));
                    break;
                case 2: // a fragment with random numbers
                    length = Math.Max(length, 12);
                    data[offset] = (byte)(connection | 0x80 | 1);
                    _random.NextBytes(data.AsSpan(offset + 1, 2));
                    data[offset + 3] = (byte)_random.Next(16);
                    _random.NextBytes(data.AsSpan(offset + 4, 6));
                    break;
                case 3: // a merged packet whose parts lie about their sizes
                    length = Math.Max(length, 8);
                    data[offset] = (byte)(connection | 13);
                    _random.NextBytes(data.AsSpan(offset + 1, length - 1));
                    break;
                case 4: // any kind at all
                    data[offset] = (byte)_random.Next(256);
                    break;
                case 5: // right header, random body
                    if (length > 4) _random.NextBytes(data.AsSpan(offset + 4, length - 4));
                    break;
                default: // truncated
                    length = _random.Next(1, length + 1);
                    break;
            }
        }
    }
}
