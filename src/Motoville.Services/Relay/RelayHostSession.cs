/*
 * Holds a bound host's state: its connected clients by connection id, its connection limit and
 * when it was last renewed.
 */
using System.Collections.Concurrent;
using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

public sealed class RelayHostSession : RelayPeerSession
{
    private int _nextId;

    public RelayHostSession(Guid allocationId, int maxConnections, RelayCipher? cipher, DateTimeOffset now) : base(allocationId, cipher, now)
    {
        MaxConnections = maxConnections;
        LastRenewed = now;
    }

    public int MaxConnections { get; }
    public ConcurrentDictionary<ushort, RelayClientSession> Clients { get; } = new();
    public DateTimeOffset LastRenewed { get; set; }

    /// <summary>A connection id not in use; ids start at 1 (0 means "the host" on the client side).</summary>
    public ushort NextConnectionId()
    {
        while (true)
        {
            // The mask wraps the counter: after 65535 comes 0, which is skipped, then 1. The id is
            // not reserved until a client is added under it.
            var id = (ushort)(Interlocked.Increment(ref _nextId) & 0xFFFF);
            if (id != 0 && !Clients.ContainsKey(id)) return id;
        }
    }
}
