namespace Motoville.Services.Client.Relay;

/// <summary>
/// Counts of what one relay link sent: <see cref="WireBytes"/> is every UDP payload byte (the game's messages, the
/// relay's framing and seal, the transport's headers, acks and pings); <see cref="PayloadBytes"/> only the game's.
/// </summary>
public readonly record struct RelayTraffic(long WireBytes, long Datagrams, long Messages, long PayloadBytes)
{
    public static RelayTraffic operator -(RelayTraffic a, RelayTraffic b) =>
        new(a.WireBytes - b.WireBytes, a.Datagrams - b.Datagrams, a.Messages - b.Messages, a.PayloadBytes - b.PayloadBytes);
}
