using LiteNetLib;

namespace Motoville.Services.Client.Relay;

/// <param name="connectionId">On the host: the sending client's id. On a client: 0 (the host).</param>
public delegate void RelayDataHandler(ushort connectionId, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method);
