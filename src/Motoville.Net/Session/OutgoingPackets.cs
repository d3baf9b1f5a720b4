using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Transport;

namespace Motoville.Net.Session;

/// <summary>
/// Collects messages per peer and channel into packets, sent together at the end of the network update so a tick's
/// changes travel in as few packets as possible. Unreliable packets stay under a safe datagram size.
/// </summary>
internal sealed class OutgoingPackets(INetTransport transport)
{
    // Small enough for one datagram on any path MTU, with room for the transport's headers.
    private const int UnreliableLimit = 480;
    private const int ReliableLimit = 8 * 1024;

    private readonly Dictionary<int, (NetWriter Reliable, NetWriter Unreliable)> batches = new();
    private bool anythingSent;

    public long MessagesQueued { get; private set; }

    public void Enqueue(int peerId, NetChannel channel, ReadOnlySpan<byte> message)
    {
        if (!batches.TryGetValue(peerId, out var pair))
        {
            pair = (new NetWriter(1024), new NetWriter(512));
            batches[peerId] = pair;
        }
        var batch = channel == NetChannel.ReliableOrdered ? pair.Reliable : pair.Unreliable;
        int limit = channel == NetChannel.ReliableOrdered ? ReliableLimit : UnreliableLimit;
        if (batch.Length > 1 && batch.Length + message.Length > limit) Send(peerId, batch, channel);
        if (batch.Length == 0) batch.WriteByte(WireVersion.Current);
        batch.WriteBytes(message);
        MessagesQueued++;
    }

    public void Remove(int peerId) => batches.Remove(peerId);

    public void Clear() => batches.Clear();

    public void FlushAll()
    {
        foreach (var (peerId, pair) in batches)
        {
            if (pair.Reliable.Length > 0) Send(peerId, pair.Reliable, NetChannel.ReliableOrdered);
            if (pair.Unreliable.Length > 0) Send(peerId, pair.Unreliable, NetChannel.UnreliableSequenced);
        }
        if (anythingSent) transport.Flush();
        anythingSent = false;
    }

    private void Send(int peerId, NetWriter batch, NetChannel channel)
    {
        transport.Send(peerId, batch.AsSpan(), channel);
        batch.Clear();
        anythingSent = true;
    }
}
