using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>
/// A packet is the wire version byte and then a run of messages, each a type byte, its payload length as a varint
/// and the payload. The length lets a receiver drop one bad message and go on with the next.
/// </summary>
internal static class MessageFraming
{
    public const int MaxPayload = ushort.MaxValue;

    public static int Begin(NetWriter writer, MessageType type)
    {
        int start = writer.Length;
        writer.WriteByte((byte)type);
        writer.WriteByte(0); // the length: one byte for short payloads, widened in End when longer
        return start;
    }

    /// <summary>Writes the length; a payload too large for the frame is cut away and false returned.</summary>
    public static bool End(NetWriter writer, int start)
    {
        int payload = writer.Length - start - 2;
        if (payload > MaxPayload)
        {
            writer.Truncate(start);
            return false;
        }
        int extra = payload < 0x80 ? 0 : payload < 0x4000 ? 1 : 2;
        if (extra > 0) writer.InsertGap(start + 2, extra);
        uint value = (uint)payload;
        int at = start + 1;
        while (value >= 0x80)
        {
            writer.PatchByte(at++, (byte)(value | 0x80));
            value >>= 7;
        }
        writer.PatchByte(at, (byte)value);
        return true;
    }

    /// <summary>Takes the next message; throws <see cref="NetFormatException"/> when the frame runs past the packet.</summary>
    public static bool TryNext(ref NetReader packet, out MessageType type, out ReadOnlySpan<byte> payload)
    {
        if (packet.AtEnd)
        {
            type = default;
            payload = default;
            return false;
        }
        type = (MessageType)packet.ReadByte();
        int length = packet.ReadVarInt(MaxPayload);
        payload = packet.ReadBytes(length);
        return true;
    }
}
