namespace Motoville.Services.Hosting;

/// <summary>Process-wide traffic counters of this instance; lobby, player and allocation counts come from the store.</summary>
public sealed class ServiceCounters
{
    private long _relayedPackets;
    private long _relayedBytes;
    private long _droppedPackets;
    private long _rejectedBinds;
    private long _boundPeers;

    public long RelayedPackets => Interlocked.Read(ref _relayedPackets);
    public long RelayedBytes => Interlocked.Read(ref _relayedBytes);
    public long DroppedPackets => Interlocked.Read(ref _droppedPackets);
    public long RejectedBinds => Interlocked.Read(ref _rejectedBinds);
    public long BoundPeers => Interlocked.Read(ref _boundPeers);

    public void Relayed(int bytes)
    {
        Interlocked.Increment(ref _relayedPackets);
        Interlocked.Add(ref _relayedBytes, bytes);
    }

    public void Dropped() => Interlocked.Increment(ref _droppedPackets);
    public void BindRejected() => Interlocked.Increment(ref _rejectedBinds);
    public void PeerBound() => Interlocked.Increment(ref _boundPeers);
    public void PeerUnbound() => Interlocked.Decrement(ref _boundPeers);
}
