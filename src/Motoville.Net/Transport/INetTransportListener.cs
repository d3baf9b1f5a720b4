namespace Motoville.Net.Transport;

/// <summary>Receives a transport's events; called only from <see cref="INetTransport.Poll"/>, on the caller's thread.</summary>
public interface INetTransportListener
{
    void OnPeerConnected(int peerId);

    void OnPeerDisconnected(int peerId, string reason);

    /// <summary><paramref name="data"/> is only valid during the call.</summary>
    void OnData(int peerId, ReadOnlySpan<byte> data, NetChannel channel);
}
