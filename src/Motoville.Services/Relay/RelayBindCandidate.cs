using LiteNetLib;
using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

/// <summary>
/// A "dtls" peer whose bind checked out but who has not yet shown it holds the allocation key: the first message it
/// seals with the key proves that. A replay of somebody's sniffed bind gets this far but never further, so it
/// cannot take the slot from the real peer, who binds alongside it and proves first.
/// </summary>
public sealed class RelayBindCandidate
{
    public RelayBindCandidate(AllocationRecord record, RelayCipher? cipher, NetPeer peer, DateTimeOffset acceptedAt)
    {
        Record = record;
        Cipher = cipher;
        Peer = peer;
        AcceptedAt = acceptedAt;
    }

    public AllocationRecord Record { get; }
    /// <summary>Null for a plain "udp" peer, which is promoted at once.</summary>
    public RelayCipher? Cipher { get; }
    public NetPeer Peer { get; }
    public DateTimeOffset AcceptedAt { get; }

    private int _done;

    /// <summary>True for the one caller that settles the candidate (promoted or dropped).</summary>
    public bool TrySettle() => Interlocked.Exchange(ref _done, 1) == 0;
}
