/*
 * Holds the state a bound host or client shares between threads: socket threads stamp each
 * accepted message, the maintenance timer reads the stamp for idle time-outs, and the disconnect
 * handler closes the session once.
 */
using LiteNetLib;
using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

/// <summary>One bound peer on the relay.</summary>
public abstract class RelayPeerSession
{
    /// <summary>
    /// UTC ticks in a long, since a DateTimeOffset cannot be swapped atomically.
    /// </summary>
    private long _lastReceivedTicks;
    private int _closed;

    protected RelayPeerSession(Guid allocationId, RelayCipher? cipher, DateTimeOffset now)
    {
        AllocationId = allocationId;
        Cipher = cipher;
        _lastReceivedTicks = now.UtcTicks;
    }

    public Guid AllocationId { get; }
    /// <summary>
    /// Null for a "udp" peer, whose messages then pass unsealed.
    /// </summary>
    public RelayCipher? Cipher { get; }
    /// <summary>
    /// Set in the initializer, before the session is published to other threads.
    /// </summary>
    public NetPeer Peer { get; set; } = null!;

    public DateTimeOffset LastReceived => new(Interlocked.Read(ref _lastReceivedTicks), TimeSpan.Zero);
    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    public void Touch(DateTimeOffset now) => Interlocked.Exchange(ref _lastReceivedTicks, now.UtcTicks);

    /// <summary>True for the one caller that closes the session.</summary>
    public bool TryClose() => Interlocked.Exchange(ref _closed, 1) == 0;
}
