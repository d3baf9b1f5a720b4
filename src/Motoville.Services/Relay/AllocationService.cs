/*
 * Hands out relay slots: a host creates an allocation on a relay node, gets a join code for it,
 * and clients trade that code for allocations of their own on the same relay. A new allocation
 * must be bound before its deadline; RenewAsync then replaces the deadline with a lease that has
 * to be renewed again and again. Past ExpiresAt, LiveAsync treats a record as missing, and
 * SweepAsync releases it later. Changes to stored records go through a versioned replace that is
 * tried again from a fresh read when another writer wins.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Motoville.Services.Api;
using Motoville.Services.Hosting;
using Motoville.Services.Relay.Nodes;
using Motoville.Services.Storage;

namespace Motoville.Services.Relay;

/// <summary>Relay allocations and join codes: creation, joining, binding leases and release.</summary>
public sealed class AllocationService
{
    /// <summary>How long a bound allocation survives without the relay renewing it (for instances that died).</summary>
    public static readonly TimeSpan Lease = TimeSpan.FromMinutes(2);

    private readonly IServiceStore _store;
    private readonly TimeProvider _clock;
    private readonly KeyMaterial _keys;
    private readonly IRelayNodeRegistry _nodes;
    private readonly RelayOptions _options;
    private readonly ServiceCounters _counters;
    private readonly ILogger<AllocationService> _log;

    public AllocationService(IServiceStore store, TimeProvider clock, KeyMaterial keys, IRelayNodeRegistry nodes, RelayOptions options,
        ServiceCounters counters, ILogger<AllocationService> log)
    {
        _counters = counters;
        _store = store;
        _clock = clock;
        _keys = keys;
        _nodes = nodes;
        _options = options;
        _log = log;
    }

    /// <summary>
    /// Time a new allocation, of a host or a joiner, has to be bound before it stops being live.
    /// </summary>
    public TimeSpan BindTimeout => TimeSpan.FromSeconds(_options.BindTimeoutSeconds);

    /// <summary>
    /// Worked out from the id on each call, so nothing has to be stored or kept in step with the
    /// record.
    /// </summary>
    public byte[] KeyOf(Guid allocationId) => _keys.AllocationKey(allocationId);

    public async Task<AllocationRecord> CreateAsync(string playerId, int maxConnections, string? region, CancellationToken ct)
    {
        if (maxConnections < 1 || maxConnections > _options.MaxConnections)
        {
            throw ApiException.BadRequest($"maxConnections must be between 1 and {_options.MaxConnections}");
        }
        if (region is { Length: > 64 }) throw ApiException.BadRequest("region is too long");
        // Picked only after the arguments pass, because picking already adds to the node's load.
        var node = await PickNodeAsync(ct);
        var now = _clock.GetUtcNow();
        var id = Guid.NewGuid();
        var record = new AllocationRecord
        {
            Id = id,
            Kind = AllocationKind.Host,
            HostAllocationId = id,
            OwnerId = playerId,
            MaxConnections = maxConnections,
            ConnectionData = RandomNumberGenerator.GetBytes(16),
            RelayHost = node.Host,
            RelayPort = node.Port,
            RelayNodeId = node.Id,
            Region = region,
            Created = now,
            ExpiresAt = now + BindTimeout,
        };
        await _store.TryAddAllocationAsync(record, ct);
        _counters.AllocationCreated();
        _log.LogInformation("Allocation {AllocationId} for {MaxConnections} created by {PlayerId} on relay {NodeId}", id, maxConnections, playerId, node.Id);
        return record with { Version = 1 };
    }

    /// <summary>
    /// Gives the owner the allocation's one join code, creating it on first use. The code is stored
    /// first and then written into the record, and it works for joining only once both are in
    /// place.
    /// </summary>
    public async Task<string> GetJoinCodeAsync(string playerId, Guid allocationId, CancellationToken ct)
    {
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var record = await LiveAsync(allocationId, ct);
            if (record is null || record.Kind != AllocationKind.Host) throw ApiException.NotFound("allocation");
            if (record.OwnerId != playerId) throw ApiException.Forbidden("only the allocation's owner can get its join code");
            // Later calls get the same code, as does a call that lost the race below to another
            // one that set it.
            if (record.JoinCode is { } existing) return existing;
            var code = JoinCodes.Create();
            // The code is already taken; the next round draws a new one.
            if (!await _store.TryAddJoinCodeAsync(code, allocationId, ct)) continue;
            if (await _store.TryReplaceAllocationAsync(record with { JoinCode = code }, record.Version, ct)) return code;
            // The record changed since it was read, so the code just stored belongs to nothing and
            // is taken back before the next round.
            await _store.DeleteJoinCodeAsync(code, ct);
        }
        throw ApiException.Conflict("conflict", "could not issue a join code; try again");
    }

    public async Task<(AllocationRecord Join, AllocationRecord Host)> JoinAsync(string playerId, string joinCode, CancellationToken ct)
    {
        var code = JoinCodes.Normalize(joinCode) ?? throw ApiException.BadRequest($"a join code is {JoinCodes.Length} letters or digits");
        var hostId = await _store.GetJoinCodeAsync(code, ct) ?? throw ApiException.NotFound("join code");
        // A host allocation past its deadline or lease makes its code look unknown, even if the
        // code itself is still stored.
        var host = await LiveAsync(hostId, ct);
        // Code and record must name each other. This refuses a code that GetJoinCodeAsync has
        // stored but not yet written into the host's record.
        if (host is null || host.JoinCode != code) throw ApiException.NotFound("join code");
        if (host.RemovedPlayers.Contains(playerId)) throw ApiException.Forbidden("the host removed you from this room");
        // Records without a node id cannot be checked, so they go on without this test.
        if (host.RelayNodeId is { } nodeId && !await _nodes.IsLiveAsync(nodeId, ct)) throw RelayGone();
        var now = _clock.GetUtcNow();
        var id = Guid.NewGuid();
        // Relay address, node and region come from the host because both sides have to meet on the
        // same relay; the id, connection data and bind deadline are the joiner's own.
        var join = new AllocationRecord
        {
            Id = id,
            Kind = AllocationKind.Join,
            HostAllocationId = host.Id,
            OwnerId = playerId,
            MaxConnections = host.MaxConnections,
            ConnectionData = RandomNumberGenerator.GetBytes(16),
            RelayHost = host.RelayHost,
            RelayPort = host.RelayPort,
            RelayNodeId = host.RelayNodeId,
            Region = host.Region,
            Created = now,
            ExpiresAt = now + BindTimeout,
        };
        await _store.TryAddAllocationAsync(join, ct);
        _counters.AllocationJoined();
        _log.LogInformation("Player {PlayerId} joined allocation {HostAllocationId} as {AllocationId}", playerId, host.Id, id);
        return (join with { Version = 1 }, host);
    }

    /// <summary>
    /// The least loaded live relay node (ties broken at random, so equal nodes share new rooms); the pick's load
    /// goes up at once so a burst of allocations between two heartbeats spreads too.
    /// </summary>
    private async Task<RelayNode> PickNodeAsync(CancellationToken ct)
    {
        var live = await _nodes.ListLiveAsync(ct);
        // Refused with a two-second wait, as a relay may register again shortly.
        if (live.Count == 0) throw new ApiException(503, "no_relay", "no relay is available; try again shortly", TimeSpan.FromSeconds(2));
        var least = live.Min(n => n.Load);
        var ties = live.Where(n => n.Load == least).ToArray();
        // With loads 3, 1 and 1 the choice falls between the last two; a single lowest node is
        // taken without drawing a number.
        var node = ties[ties.Length == 1 ? 0 : Random.Shared.Next(ties.Length)];
        await _nodes.AddLoadAsync(node.Id, 1, ct);
        return node;
    }

    /// <summary>What a joiner hears when the relay holding the room has stopped.</summary>
    public static ApiException RelayGone() => new(410, "relay_gone", "the room's relay went away");

    /// <summary>The allocation unless it is missing or its bind deadline or lease has passed.</summary>
    public async Task<AllocationRecord?> LiveAsync(Guid id, CancellationToken ct)
    {
        var record = await _store.GetAllocationAsync(id, ct);
        // The instant of ExpiresAt itself already counts as passed. The record is only hidden
        // here; removing it is left to SweepAsync.
        return record is null || record.ExpiresAt <= _clock.GetUtcNow() ? null : record;
    }

    /// <summary>Marks an allocation bound (or renews its lease); false when it vanished meanwhile.</summary>
    public async Task<bool> RenewAsync(Guid id, CancellationToken ct)
    {
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var record = await _store.GetAllocationAsync(id, ct);
            if (record is null) return false;
            // The lease runs from now and is not added to what was left: renewing at 12:00:00
            // gives 12:02:00, and again at 12:00:30 gives 12:02:30.
            var updated = record with { Bound = true, ExpiresAt = _clock.GetUtcNow() + Lease };
            if (await _store.TryReplaceAllocationAsync(updated, record.Version, ct)) return true;
        }
        // Also reached when the record still exists but sixteen replaces in a row lost to other
        // writers.
        return false;
    }

    public async Task ReleaseAsync(Guid id, CancellationToken ct)
    {
        var record = await _store.GetAllocationAsync(id, ct);
        // Releasing an allocation that is already gone does nothing, so repeated calls do no harm.
        if (record is null) return;
        // The code goes before the record, because the record is what tells which code to delete.
        if (record.JoinCode is { } code) await _store.DeleteJoinCodeAsync(code, ct);
        // Counted only by the call that really removed the record.
        if (await _store.DeleteAllocationAsync(id, ct)) _counters.AllocationReleased();
        _log.LogInformation("Allocation {AllocationId} released", id);
    }

    /// <summary>Keeps a player the host removed out of the host's allocation: their join allocations stop working.</summary>
    public async Task RemovePlayerAsync(Guid hostAllocationId, string playerId, CancellationToken ct)
    {
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var record = await _store.GetAllocationAsync(hostAllocationId, ct);
            // A player already on the list is not added again, so repeating the removal writes
            // nothing.
            if (record is null || record.RemovedPlayers.Contains(playerId)) return;
            // JoinAsync reads this list from the host's record and turns the player away even with
            // a valid code.
            var updated = record with { RemovedPlayers = [.. record.RemovedPlayers, playerId] };
            if (await _store.TryReplaceAllocationAsync(updated, record.Version, ct)) return;
        }
    }

    /// <summary>Releases allocations whose host never bound in time or whose relay stopped renewing them.</summary>
    public async Task<int> SweepAsync(CancellationToken ct)
    {
        // Read once, so all records in this pass are judged against the same instant.
        var now = _clock.GetUtcNow();
        var removed = 0;
        foreach (var record in await _store.ListAllocationsAsync(ct))
        {
            // The exact opposite of the test in LiveAsync: a record is either live or due for
            // release.
            if (record.ExpiresAt > now) continue;
            await ReleaseAsync(record.Id, ct);
            removed++;
        }
        return removed;
    }
}
