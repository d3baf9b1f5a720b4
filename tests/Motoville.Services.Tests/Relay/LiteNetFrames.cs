using System.Buffers.Binary;

namespace Motoville.Services.Tests.Relay;

/// <summary>LiteNetLib's connection request framing, for sending binds from a bare UDP socket.</summary>
public static class LiteNetFrames
{
    /// <summary>kind 6, protocol 13, connection time, peer id, a 16-byte IPv4 socket address, then the bind.</summary>
    public static byte[] ConnectRequest(ReadOnlySpan<byte> bind, long connectionTime)
    {
        var frame = new byte[18 + 16 + bind.Length];
        frame[0] = 6;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(1), 13);
        BinaryPrimitives.WriteInt64LittleEndian(frame.AsSpan(5), connectionTime);
        frame[17] = 16;
        frame[18] = 2; // AF_INET
        bind.CopyTo(frame.AsSpan(34));
        return frame;
    }
}
