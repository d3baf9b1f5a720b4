using LiteNetLib;

namespace Motoville.Services.Relay;

/// <summary>What a relay lane reports, on its own socket thread.</summary>
internal interface IRelayLaneEvents
{
    void OnConnectionRequest(ConnectionRequest request);
    void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method);
    void OnPeerDisconnected(NetPeer peer, DisconnectInfo info);
}
