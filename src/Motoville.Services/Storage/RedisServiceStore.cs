/*
 * Keeps lobbies, relay allocations, join codes, sessions and rate-limit state in Redis under one
 * key prefix. Lobbies and allocations are hashes with a version in v and JSON in j: an add stores
 * version 1, and a replace succeeds only when the caller names the stored version, then raises it
 * by one. A lobby query runs the index script first, then takes records from the local cache and
 * reads the rest in one batch. Single lobby reads go to Redis, not to the cache. The lobby scripts
 * build some key names themselves, so those must change together with the C# key helpers.
 */
using System.Globalization;
using System.Text.Json;
using Motoville.Services.Lobbies;
using Motoville.Services.Relay;
using StackExchange.Redis;

namespace Motoville.Services.Storage;

/// <summary>
/// Store shared by several service instances. Records are JSON in hashes with a version field; conditional
/// writes run as Lua scripts so they are atomic on the server. Every lobby write keeps two indexes in the same
/// script: the lobbies of each player, the lobbies created from each address and the query indexes of
/// <see cref="RedisLobbyIndex"/>, so a room-list query reads only the lobbies of its page.
/// </summary>
public sealed class RedisServiceStore : IServiceStore, IAsyncDisposable
{
    /// <summary>
    /// An existing hash returns 0 before the first write, so a duplicate id leaves both the stored
    /// record and the id set untouched.
    /// </summary>
    private const string AddScript = """
        if redis.call('EXISTS', KEYS[1]) == 1 then return 0 end
        redis.call('HSET', KEYS[1], 'v', ARGV[1], 'j', ARGV[2])
        redis.call('SADD', KEYS[2], ARGV[3])
        return 1
        """;

    /// <summary>
    /// HGET gives false in Lua for a missing hash, which differs from every version string.
    /// Replacing a deleted record therefore returns 0, as a stale version does, and cannot bring it
    /// back.
    /// </summary>
    private const string ReplaceScript = """
        if redis.call('HGET', KEYS[1], 'v') ~= ARGV[1] then return 0 end
        redis.call('HSET', KEYS[1], 'v', ARGV[2], 'j', ARGV[3])
        return 1
        """;

    /// <summary>
    /// The id leaves the set even when DEL finds nothing, which clears an entry whose record is
    /// already gone; the result is still 0.
    /// </summary>
    private const string DeleteScript = """
        local n = redis.call('DEL', KEYS[1])
        redis.call('SREM', KEYS[2], ARGV[1])
        return n
        """;

    // Lobby writes keep the per-player and per-address index sets and the query indexes in step
    // (ARGV[4] / ARGV[2]: the key prefix; the query row follows the fixed arguments).
    private const string LobbyAddScript = RedisLobbyIndex.Functions + """
        if redis.call('EXISTS', KEYS[1]) == 1 then return 0 end
        redis.call('HSET', KEYS[1], 'v', ARGV[1], 'j', ARGV[2])
        redis.call('SADD', KEYS[2], ARGV[3])
        local l = cjson.decode(ARGV[2])
        for _, p in ipairs(l.Players) do redis.call('SADD', ARGV[4] .. 'player:' .. p.Id .. ':lobbies', ARGV[3]) end
        if type(l.CreatorAddress) == 'string' then redis.call('SADD', ARGV[4] .. 'addr:' .. l.CreatorAddress .. ':lobbies', ARGV[3]) end
        index_row(KEYS[1], ARGV[4], ARGV[3], 5)
        return 1
        """;

    /// <summary>
    /// The old JSON must be read before HSET overwrites it, because it tells which players left.
    /// With A and B stored and B and C written, the lobby is put in the sets of B and C and taken
    /// out of A's. The address set is not touched, so CreatorAddress has to stay as it was at the
    /// add. Row arguments start at ARGV[6], after the five fixed ones.
    /// </summary>
    private const string LobbyReplaceScript = RedisLobbyIndex.Functions + """
        if redis.call('HGET', KEYS[1], 'v') ~= ARGV[1] then return 0 end
        local old = cjson.decode(redis.call('HGET', KEYS[1], 'j'))
        redis.call('HSET', KEYS[1], 'v', ARGV[2], 'j', ARGV[3])
        local new = cjson.decode(ARGV[3])
        local keep = {}
        for _, p in ipairs(new.Players) do
            keep[p.Id] = true
            redis.call('SADD', ARGV[4] .. 'player:' .. p.Id .. ':lobbies', ARGV[5])
        end
        for _, p in ipairs(old.Players) do
            if not keep[p.Id] then redis.call('SREM', ARGV[4] .. 'player:' .. p.Id .. ':lobbies', ARGV[5]) end
        end
        index_row(KEYS[1], ARGV[4], ARGV[5], 6)
        return 1
        """;

    /// <summary>
    /// The JSON and the index member both live in the hash, so they are read before DEL. With no
    /// hash, the id still leaves the lobby set and the heartbeat index. A JSON null address does
    /// not decode to a Lua string, which is why its type is checked.
    /// </summary>
    private const string LobbyDeleteScript = RedisLobbyIndex.Functions + """
        local j = redis.call('HGET', KEYS[1], 'j')
        unindex(KEYS[1], ARGV[2], ARGV[1])
        local n = redis.call('DEL', KEYS[1])
        redis.call('SREM', KEYS[2], ARGV[1])
        if j then
            local l = cjson.decode(j)
            for _, p in ipairs(l.Players) do redis.call('SREM', ARGV[2] .. 'player:' .. p.Id .. ':lobbies', ARGV[1]) end
            if type(l.CreatorAddress) == 'string' then redis.call('SREM', ARGV[2] .. 'addr:' .. l.CreatorAddress .. ':lobbies', ARGV[1]) end
        end
        return n
        """;

    // Even-refill limiter on millisecond timestamps from the services' clock; returns -1 when allowed,
    // else the milliseconds until the next hit would pass.
    private const string RateScript = """
        local now = tonumber(ARGV[1])
        local interval = tonumber(ARGV[2])
        local tolerance = tonumber(ARGV[3])
        local stored = tonumber(redis.call('GET', KEYS[1]) or '0')
        local due = math.max(stored, now)
        if due - now > tolerance then return due - now - tolerance end
        redis.call('SET', KEYS[1], due + interval, 'PX', due + interval - now + 1000)
        return -1
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly bool _ownsConnection;
    /// <summary>
    /// Lookups pass id, version and creation ticks. The version alone would not do: it starts at 1
    /// again when a deleted id is added anew.
    /// </summary>
    private readonly LobbyRecordCache _cache = new(20_000);

    public RedisServiceStore(ConnectionMultiplexer redis, string prefix, bool ownsConnection = false)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _prefix = prefix;
        _ownsConnection = ownsConnection;
    }

    /// <summary>
    /// The configuration string is used as given, without the timeouts and retry settings that
    /// RedisConnector applies. The store made here owns its connection, so disposing the store
    /// closes it.
    /// </summary>
    public static async Task<RedisServiceStore> ConnectAsync(string configuration, string prefix)
    {
        var redis = await ConnectionMultiplexer.ConnectAsync(configuration);
        return new RedisServiceStore(redis, prefix, ownsConnection: true);
    }

    public string Kind => "redis";

    /// <summary>The database and key prefix, for registries that live beside the store (relay nodes).</summary>
    public IDatabase Database => _db;

    /// <summary>
    /// Nothing is put between prefix and part, so the prefix must bring its own separator: "m:" and
    /// "lobby:7" give "m:lobby:7".
    /// </summary>
    private RedisKey Key(string part) => _prefix + part;
    private RedisKey LobbyKey(string id) => Key("lobby:" + id);
    private RedisKey LobbyIndex => Key("lobbies");
    private RedisKey AllocationKey(Guid id) => Key("alloc:" + id.ToString("N"));
    private RedisKey AllocationIndex => Key("allocs");

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await _db.PingAsync();
            return true;
        }
        catch (RedisException)
        {
            return false;
        }
    }

    /// <summary>
    /// An unknown session and an expired one both give null, since Redis removes the key when its
    /// lifetime ends.
    /// </summary>
    public async Task<string?> GetSessionPlayerAsync(string sessionHash, CancellationToken ct)
    {
        var value = await _db.StringGetAsync(Key("session:" + sessionHash));
        return value.IsNull ? null : value.ToString();
    }

    /// <summary>
    /// Setting the same hash again replaces the player and starts the lifetime afresh.
    /// </summary>
    public Task SetSessionAsync(string sessionHash, string playerId, TimeSpan lifetime, CancellationToken ct) =>
        _db.StringSetAsync(Key("session:" + sessionHash), playerId, lifetime, When.Always);

    /// <summary>
    /// Version 1 goes into the hash field, the JSON and the index member alike, whatever the
    /// caller's record says. The row follows four fixed arguments, which is why the script reads it
    /// from ARGV[5].
    /// </summary>
    public async Task<bool> TryAddLobbyAsync(LobbyRecord lobby, CancellationToken ct) =>
        (int)await _db.ScriptEvaluateAsync(LobbyAddScript, [LobbyKey(lobby.Id), LobbyIndex],
            [1, Serialize(lobby with { Version = 1 }), lobby.Id, _prefix, .. RedisLobbyIndex.RowArguments(lobby with { Version = 1 })]) == 1;

    public async Task<LobbyRecord?> GetLobbyAsync(string id, CancellationToken ct) =>
        Deserialize<LobbyRecord>(await _db.HashGetAsync(LobbyKey(id), "j"));

    /// <summary>
    /// With expectedVersion 7, version 8 is written to the hash field, the JSON and the index
    /// member; the version in the passed record is ignored. The new member makes later queries ask
    /// the cache for version 8, so an older copy no longer matches. False means a stale version or
    /// a missing lobby.
    /// </summary>
    public async Task<bool> TryReplaceLobbyAsync(LobbyRecord updated, long expectedVersion, CancellationToken ct) =>
        (int)await _db.ScriptEvaluateAsync(LobbyReplaceScript, [LobbyKey(updated.Id)],
            [expectedVersion, expectedVersion + 1, Serialize(updated with { Version = expectedVersion + 1 }), _prefix, updated.Id,
                .. RedisLobbyIndex.RowArguments(updated with { Version = expectedVersion + 1 })]) == 1;

    /// <summary>
    /// Forgetting reaches this instance's cache only. Copies elsewhere are not listed, because
    /// queries look up just the lobbies that the index script returns.
    /// </summary>
    public async Task<bool> DeleteLobbyAsync(string id, CancellationToken ct)
    {
        _cache.Forget(id);
        return (int)await _db.ScriptEvaluateAsync(LobbyDeleteScript, [LobbyKey(id), LobbyIndex], [id, _prefix]) == 1;
    }

    public async Task<IReadOnlyList<LobbyRecord>> ListLobbiesAsync(CancellationToken ct) =>
        await ListAsync<LobbyRecord>(LobbyIndex, id => LobbyKey(id));

    public async Task<LobbyPage> QueryLobbiesAsync(LobbyQuery query, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            // Only the first order field picks the index; further order fields are left to
            // LobbyQueryEngine.
            var members = (RedisValue[])(await _db.ScriptEvaluateAsync(RedisLobbyIndex.QueryScript,
                [Key("qi:" + ((int)query.Order[0].Field).ToString(CultureInfo.InvariantCulture))], RedisLobbyIndex.QueryArguments(query)))!;
            var lobbies = new List<LobbyRecord>(members.Length);
            List<(RedisValue Member, string Id)>? unread = null;
            foreach (var member in members)
            {
                if (!RedisLobbyIndex.TryReadMember(member.ToString(), out var id, out var version, out var created)) continue;
                // The member names the exact version wanted, so a cached copy is used without
                // asking Redis whether it is current.
                if (_cache.Get(id, version, created) is { } known) lobbies.Add(known);
                else (unread ??= []).Add((member, id));
            }
            // When the cache held every candidate, the query ends after a single round trip.
            if (unread is null) return LobbyQueryEngine.Run(lobbies, query);
            // These reads happen after the script, so a lobby may have changed or gone since; the
            // engine applies the filters to the record as read.
            var read = await ReadAsync<LobbyRecord>([.. unread.Select(u => (RedisValue)u.Id)], id => LobbyKey(id));
            foreach (var lobby in read)
            {
                _cache.Put(lobby);
                lobbies.Add(lobby);
            }
            // A lobby whose hash vanished without the store's delete still has index entries, and the walk counted
            // it: drop them and walk again, so the page is not left short.
            if (read.Count == unread.Count || attempt == 3) return LobbyQueryEngine.Run(lobbies, query);
            // If three were unread and two came back, only the third's member is sent. The script
            // checks again that the hash is missing, so a lobby added again in between keeps its
            // entries. The third attempt returns what it has.
            var present = read.Select(l => l.Id).ToHashSet(StringComparer.Ordinal);
            await _db.ScriptEvaluateAsync(RedisLobbyIndex.DropVanishedScript, null,
                [_prefix, .. unread.Where(u => !present.Contains(u.Id)).Select(u => u.Member)]);
        }
    }

    public async Task<IReadOnlyList<LobbyRecord>> ListInactiveLobbiesAsync(DateTimeOffset heartbeatAtOrBefore, CancellationToken ct)
    {
        var ids = (RedisValue[])(await _db.ScriptEvaluateAsync(RedisLobbyIndex.InactiveScript, [Key("lobbies:heartbeat"), LobbyIndex],
            [RedisLobbyIndex.TimeScore(heartbeatAtOrBefore.UtcTicks)]))!;
        // Scores round, so the exact bound is checked on the records.
        var lobbies = await ReadAsync<LobbyRecord>(ids, id => LobbyKey(id));
        // This also removes active lobbies that the script returned only because they had no
        // heartbeat entry. None that is due is missed, as time scores never run against the ticks.
        return lobbies.Where(l => l.LastHeartbeat <= heartbeatAtOrBefore).ToArray();
    }

    public async Task<IReadOnlyList<string>> GetPlayerLobbyIdsAsync(string playerId, CancellationToken ct) =>
        (await _db.SetMembersAsync(Key("player:" + playerId + ":lobbies"))).Select(v => v.ToString()).ToArray();

    public async Task<IReadOnlyList<string>> GetAddressLobbyIdsAsync(string address, CancellationToken ct) =>
        (await _db.SetMembersAsync(Key("addr:" + address + ":lobbies"))).Select(v => v.ToString()).ToArray();

    /// <summary>
    /// Private lobbies count too, since the id set takes them in regardless of the flag.
    /// </summary>
    public Task<long> CountLobbiesAsync(CancellationToken ct) => _db.SetLengthAsync(LobbyIndex);

    /// <summary>
    /// The "N" form of the id is used in the set as well as in the key, and ListAllocationsAsync
    /// parses it back in exactly that form.
    /// </summary>
    public Task<bool> TryAddAllocationAsync(AllocationRecord allocation, CancellationToken ct) =>
        AddAsync(AllocationKey(allocation.Id), AllocationIndex, allocation.Id.ToString("N"), Serialize(allocation with { Version = 1 }));

    public async Task<AllocationRecord?> GetAllocationAsync(Guid id, CancellationToken ct) =>
        Deserialize<AllocationRecord>(await _db.HashGetAsync(AllocationKey(id), "j"));

    public Task<bool> TryReplaceAllocationAsync(AllocationRecord updated, long expectedVersion, CancellationToken ct) =>
        ReplaceAsync(AllocationKey(updated.Id), expectedVersion, Serialize(updated with { Version = expectedVersion + 1 }));

    public Task<bool> DeleteAllocationAsync(Guid id, CancellationToken ct) =>
        DeleteAsync(AllocationKey(id), AllocationIndex, id.ToString("N"));

    public async Task<IReadOnlyList<AllocationRecord>> ListAllocationsAsync(CancellationToken ct) =>
        await ListAsync<AllocationRecord>(AllocationIndex, id => AllocationKey(Guid.ParseExact(id, "N")));

    /// <summary>
    /// The first caller to claim a code wins and later ones get false. No expiry is set, so the
    /// code stays taken until DeleteJoinCodeAsync.
    /// </summary>
    public Task<bool> TryAddJoinCodeAsync(string code, Guid allocationId, CancellationToken ct) =>
        _db.StringSetAsync(Key("joincode:" + code), allocationId.ToString("N"), null, When.NotExists);

    public async Task<Guid?> GetJoinCodeAsync(string code, CancellationToken ct)
    {
        var value = await _db.StringGetAsync(Key("joincode:" + code));
        return !value.IsNull && Guid.TryParseExact(value.ToString(), "N", out var id) ? id : null;
    }

    public Task DeleteJoinCodeAsync(string code, CancellationToken ct) => _db.KeyDeleteAsync(Key("joincode:" + code));

    /// <summary>
    /// Hits are spaced by interval, with a burst allowed up to the tolerance. Limit 5 in 10 s gives
    /// an interval of 2000 ms and a tolerance of 8000: five hits at once move the due time to
    /// 10000, and a sixth is told to wait 2000 ms. A refused hit writes nothing, so it does not
    /// lengthen the wait. The limit must not be zero, as it is a divisor.
    /// </summary>
    public async Task<RateDecision> HitRateLimitAsync(string key, int limit, TimeSpan window, DateTimeOffset now, CancellationToken ct)
    {
        var windowMs = Math.Max(1L, (long)window.TotalMilliseconds);
        var interval = Math.Max(1L, windowMs / limit);
        var result = await _db.ScriptEvaluateAsync(RateScript, [Key("rate:" + key)],
            [now.ToUnixTimeMilliseconds(), interval, windowMs - interval]);
        var wait = (long)result;
        return wait < 0 ? RateDecision.Allow : new RateDecision(false, TimeSpan.FromMilliseconds(Math.Max(1, wait)));
    }

    private async Task<bool> AddAsync(RedisKey key, RedisKey index, string id, string json) =>
        (int)await _db.ScriptEvaluateAsync(AddScript, [key, index], [1, json, id]) == 1;

    private async Task<bool> ReplaceAsync(RedisKey key, long expectedVersion, string json) =>
        (int)await _db.ScriptEvaluateAsync(ReplaceScript, [key], [expectedVersion, expectedVersion + 1, json]) == 1;

    private async Task<bool> DeleteAsync(RedisKey key, RedisKey index, string id) =>
        (int)await _db.ScriptEvaluateAsync(DeleteScript, [key, index], [id]) == 1;

    /// <summary>
    /// The set and the records are read in separate steps, so a record deleted in between is simply
    /// left out.
    /// </summary>
    private async Task<List<T>> ListAsync<T>(RedisKey index, Func<string, RedisKey> keyOf) where T : class =>
        await ReadAsync<T>(await _db.SetMembersAsync(index), keyOf);

    /// <summary>The records of <paramref name="ids"/> in one round trip; ids whose record is gone are left out.</summary>
    private async Task<List<T>> ReadAsync<T>(RedisValue[] ids, Func<string, RedisKey> keyOf) where T : class
    {
        if (ids.Length == 0) return [];
        var batch = _db.CreateBatch();
        var reads = new Task<RedisValue>[ids.Length];
        for (var i = 0; i < ids.Length; i++) reads[i] = batch.HashGetAsync(keyOf(ids[i].ToString()), "j");
        // The queued reads are sent only here; awaiting them before this call would never finish.
        batch.Execute();
        await Task.WhenAll(reads);
        var list = new List<T>(ids.Length);
        foreach (var read in reads)
        {
            if (Deserialize<T>(read.Result) is { } item) list.Add(item);
        }
        return list;
    }

    /// <summary>
    /// The lobby scripts decode this JSON and read Players, Id and CreatorAddress by name, so the
    /// options must keep those property names.
    /// </summary>
    private static string Serialize<T>(T value) => JsonSerializer.Serialize(value, StoreJson.Options);

    /// <summary>
    /// A missing hash or field gives null, while text that is not valid JSON throws.
    /// </summary>
    private static T? Deserialize<T>(RedisValue value) where T : class =>
        value.IsNull ? null : JsonSerializer.Deserialize<T>(value.ToString(), StoreJson.Options);

    /// <summary>
    /// A connection passed in with ownsConnection left false stays open for its other users.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_ownsConnection) await _redis.DisposeAsync();
    }
}
