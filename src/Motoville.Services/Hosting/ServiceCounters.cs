/*
 * Tallies relay traffic, refusals, sign-ins, lobby and allocation events in 64-bit fields. The
 * methods that record an event change a field with Interlocked, and the properties read it back
 * with Interlocked.Read, so callers on different threads need no lock and lose no update. Dropped
 * datagrams and refused binds share one array indexed by RelayDrop, which the summing properties
 * split in two. Each field is atomic by itself, but nothing ties two of them together, so figures
 * read one after another may belong to slightly different moments.
 */
using Motoville.Services.Relay;

namespace Motoville.Services.Hosting;

/// <summary>
/// Process-wide counters of this instance, kept as they happen so reading them costs nothing and never touches the
/// store (what the store holds is shared by every instance and may be large).
/// </summary>
public sealed class ServiceCounters
{
    /// <summary>
    /// One slot per RelayDrop value, indexed by the enum's number. The values must therefore run
    /// from 0 to RelayDrops.Count - 1; one outside that range makes Drop and Of throw
    /// IndexOutOfRangeException.
    /// </summary>
    private readonly long[] _drops = new long[RelayDrops.Count];
    private long _relayedPackets;
    private long _relayedBytes;
    private long _relayReceiveAllocatedBytes;
    /// <summary>
    /// The one counter here that also goes down: it holds the peers bound now, while the others are
    /// running totals.
    /// </summary>
    private long _boundPeers;
    private long _signIns;
    private long _lobbiesCreated;
    private long _lobbiesDeleted;
    private long _lobbyJoins;
    private long _allocationsCreated;
    private long _allocationsJoined;
    private long _allocationsReleased;
    private long _rateLimited;
    private long _capped;
    private long _storeUnavailable;

    public long RelayedPackets => Interlocked.Read(ref _relayedPackets);
    public long RelayedBytes => Interlocked.Read(ref _relayedBytes);
    /// <summary>Bytes allocated on the relay's socket threads while handling peers' datagrams (forwarding should add none).</summary>
    public long RelayReceiveAllocatedBytes => Interlocked.Read(ref _relayReceiveAllocatedBytes);
    public long BoundPeers => Interlocked.Read(ref _boundPeers);
    public long SignIns => Interlocked.Read(ref _signIns);
    public long LobbiesCreated => Interlocked.Read(ref _lobbiesCreated);
    public long LobbiesDeleted => Interlocked.Read(ref _lobbiesDeleted);
    public long LobbyJoins => Interlocked.Read(ref _lobbyJoins);
    public long AllocationsCreated => Interlocked.Read(ref _allocationsCreated);
    public long AllocationsJoined => Interlocked.Read(ref _allocationsJoined);
    public long AllocationsReleased => Interlocked.Read(ref _allocationsReleased);
    public long RateLimited => Interlocked.Read(ref _rateLimited);
    public long Capped => Interlocked.Read(ref _capped);
    public long StoreUnavailable => Interlocked.Read(ref _storeUnavailable);

    /// <summary>Binds refused, of every kind.</summary>
    public long RejectedBinds
    {
        get
        {
            // Slots are read one at a time, so a refusal counted during the loop may or may not be
            // in the sum.
            long sum = 0;
            for (var i = 0; i < _drops.Length; i++)
            {
                if (RelayDrops.IsBindRefusal((RelayDrop)i)) sum += Interlocked.Read(ref _drops[i]);
            }
            return sum;
        }
    }

    /// <summary>Datagrams and messages dropped, of every kind.</summary>
    public long DroppedPackets
    {
        get
        {
            long sum = 0;
            for (var i = 0; i < _drops.Length; i++)
            {
                // The exact opposite of the test in RejectedBinds, so each slot counts towards one
                // of the two sums and never both.
                if (!RelayDrops.IsBindRefusal((RelayDrop)i)) sum += Interlocked.Read(ref _drops[i]);
            }
            return sum;
        }
    }

    public long Of(RelayDrop kind) => Interlocked.Read(ref _drops[(int)kind]);

    /// <summary>
    /// Splits the drops as the two sums do: true gives bind refusals, false the rest. Kinds that
    /// never happened are listed with 0.
    /// </summary>
    public Dictionary<string, long> DropsByKind(bool refusals)
    {
        var result = new Dictionary<string, long>();
        for (var i = 0; i < _drops.Length; i++)
        {
            var kind = (RelayDrop)i;
            if (RelayDrops.IsBindRefusal(kind) == refusals) result[RelayDrops.Name(kind)] = Interlocked.Read(ref _drops[i]);
        }
        return result;
    }

    public void Relayed(int bytes)
    {
        // Two separate atomic steps: a reader between them sees the packet without its bytes.
        Interlocked.Increment(ref _relayedPackets);
        Interlocked.Add(ref _relayedBytes, bytes);
    }

    public void RelayReceiveAllocated(long bytes)
    {
        if (bytes != 0) Interlocked.Add(ref _relayReceiveAllocatedBytes, bytes);
    }

    public void Drop(RelayDrop kind) => Interlocked.Increment(ref _drops[(int)kind]);
    public void PeerBound() => Interlocked.Increment(ref _boundPeers);
    /// <summary>
    /// Must be called once per PeerBound; nothing stops the count from going below zero.
    /// </summary>
    public void PeerUnbound() => Interlocked.Decrement(ref _boundPeers);
    public void SignedIn() => Interlocked.Increment(ref _signIns);
    public void LobbyCreated() => Interlocked.Increment(ref _lobbiesCreated);
    public void LobbyDeleted() => Interlocked.Increment(ref _lobbiesDeleted);
    public void LobbyJoined() => Interlocked.Increment(ref _lobbyJoins);
    public void AllocationCreated() => Interlocked.Increment(ref _allocationsCreated);
    public void AllocationJoined() => Interlocked.Increment(ref _allocationsJoined);
    public void AllocationReleased() => Interlocked.Increment(ref _allocationsReleased);
    public void WasRateLimited() => Interlocked.Increment(ref _rateLimited);
    public void WasCapped() => Interlocked.Increment(ref _capped);
    public void WasStoreUnavailable() => Interlocked.Increment(ref _storeUnavailable);
}
