using System.Buffers.Binary;

#if SERVICES_CLIENT
namespace Motoville.Services.Client.Relay.Wire;
#else
namespace Motoville.Services.Relay.Wire;
#endif

/// <summary>Constants shared by the relay server and the relay client. This file is compiled into both.</summary>
public static class RelayWire
{
    /// <summary>LiteNetLib channels per delivery method; both ends must agree.</summary>
    public const int ChannelCount = 4;

    /// <summary>Delivery methods LiteNetLib knows (values 0..4).</summary>
    public const int DeliveryMethodCount = 5;

    /// <summary>Number of independent nonce/replay classes (channel × delivery method).</summary>
    public const int TrafficClassCount = ChannelCount * DeliveryMethodCount;

    /// <summary>Largest payload a peer may relay in one message.</summary>
    public const int MaxPayload = 60 * 1024;

    /// <summary>Header bytes of a host-side data message: type + connection id.</summary>
    public const int HostHeader = 3;

    /// <summary>Disconnect reason a relay that stops cleanly gives every peer: the room's relay is gone, not its host.</summary>
    public const string ShutdownReason = "relay shutting down";

    /// <summary>Keep-alive interval a relay peer should send at when otherwise silent.</summary>
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The nonce and replay class of a message. LiteNetLib carries no channel number on unreliable datagrams (they
    /// always arrive as channel 0), so every unreliable message shares channel 0's class on both ends.
    /// </summary>
    public static int TrafficClass(byte channel, byte deliveryMethod) =>
        (deliveryMethod == UnreliableMethod ? 0 : channel) * DeliveryMethodCount + deliveryMethod;

    /// <summary>LiteNetLib's DeliveryMethod.Unreliable, the one method without a channel on the wire.</summary>
    public const byte UnreliableMethod = 4;

    public static bool IsValidClass(byte channel, byte deliveryMethod) =>
        channel < ChannelCount && deliveryMethod < DeliveryMethodCount;

    /// <summary>Reads the 16-bit connection id that follows a message type.</summary>
    public static ushort ReadConnectionId(ReadOnlySpan<byte> message) => BinaryPrimitives.ReadUInt16LittleEndian(message.Slice(1, 2));

    public static void WriteConnectionId(Span<byte> message, ushort id) => BinaryPrimitives.WriteUInt16LittleEndian(message.Slice(1, 2), id);
}
