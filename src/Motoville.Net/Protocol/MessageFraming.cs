using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>
/// A packet is a run of messages, each a type byte, a two-byte payload length and the payload. The length lets a
/// receiver drop one bad message and go on with the next.
/// </summary>
internal static class MessageFraming
{
    public const int HeaderSize = 3;
    public const int MaxPayload = ushort.MaxValue;

    public static int Begin(NetWriter writer, MessageType type)
    {
        int start = writer.Length;
        writer.WriteByte((byte)type);
        writer.WriteUShort(0);
        return start;
    }

    /// <summary>Patches the length; a payload too large for the frame is cut away and false returned.</summary>
    public static bool End(NetWriter writer, int start)
    {
        int payload = writer.Length - start - HeaderSize;
        if (payload > MaxPayload)
        {
            writer.Truncate(start);
            return false;
        }
        writer.PatchUShort(start + 1, (ushort)payload);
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
        int length = packet.ReadUShort();
        payload = packet.ReadBytes(length);
        return true;
    }
}
