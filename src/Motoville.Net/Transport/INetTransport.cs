namespace Motoville.Net.Transport;

/// <summary>
/// Moves packets between one server and its clients. A server sees one peer id per connected client; a client sees
/// one peer, the server. Events are queued by the transport (on any thread) and handed over by <see cref="Poll"/>
/// on the game's main thread; the networked-object layer never sees the transport's own threads.
/// </summary>
public interface INetTransport
{
    /// <summary>True between a successful start and <see cref="Shutdown"/>.</summary>
    bool IsRunning { get; }

    /// <summary>Starts listening for clients. False (with a log line) when that is impossible, e.g. the port is taken.</summary>
    bool StartServer();

    /// <summary>Starts connecting to the server; the connection completes later with a connect (or disconnect) event.</summary>
    bool StartClient();

    /// <summary>Queues one packet to a peer; a packet to an unknown or gone peer is dropped.</summary>
    void Send(int peerId, ReadOnlySpan<byte> data, NetChannel channel);

    /// <summary>Closes one peer's connection (server side); a disconnect event follows.</summary>
    void DisconnectPeer(int peerId);

    /// <summary>Hands every queued connect, disconnect and data event to the listener, in arrival order.</summary>
    void Poll(INetTransportListener listener);

    /// <summary>Pushes queued packets out now rather than on the transport's next own update.</summary>
    void Flush();

    /// <summary>Disconnects everyone and releases the socket; no events are raised afterwards.</summary>
    void Shutdown();
}
