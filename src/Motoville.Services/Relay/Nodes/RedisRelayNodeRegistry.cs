/*
 * Runs registration, listing and load changes as Lua scripts, which Redis executes atomically, so
 * no other client sees a half-written node. Whether a node is live depends only on its hash
 * existing; the id set is just a way to find the hashes and may for a while name expired ones.
 * Registering rewrites the load, which replaces increments added since the previous heartbeat.
 */
using System.Globalization;
using StackExchange.Redis;

namespace Motoville.Services.Relay.Nodes;

/// <summary>
/// Relay nodes shared through Redis: one hash per node (host, port, load) that expires unless the node's
/// heartbeat refreshes it, and a set of node ids that listing prunes of expired ones.
/// </summary>
public sealed class RedisRelayNodeRegistry : IRelayNodeRegistry
{
    private const string RegisterScript = """
        redis.call('HSET', KEYS[1], 'host', ARGV[1], 'port', ARGV[2], 'load', ARGV[3])
        redis.call('PEXPIRE', KEYS[1], ARGV[4])
        redis.call('SADD', KEYS[2], ARGV[5])
        return 1
        """;

    // Returns id, host, port, load for every live node and forgets the ids whose registration expired.
    private const string ListScript = """
        local out = {}
        for _, id in ipairs(redis.call('SMEMBERS', KEYS[1])) do
            local f = redis.call('HMGET', ARGV[1] .. id, 'host', 'port', 'load')
            if f[1] then
                table.insert(out, id); table.insert(out, f[1]); table.insert(out, f[2]); table.insert(out, f[3])
            else
                redis.call('SREM', KEYS[1], id)
            end
        end
        return out
        """;

    /// <summary>
    /// The EXISTS check matters because HINCRBY would create a missing hash, and that one would
    /// have no expiry and make a dead node look live.
    /// </summary>
    private const string AddLoadScript = """
        if redis.call('EXISTS', KEYS[1]) == 1 then return redis.call('HINCRBY', KEYS[1], 'load', ARGV[1]) end
        return 0
        """;

    private readonly IDatabase _db;
    private readonly string _nodePrefix;
    private readonly RedisKey _index;

    public RedisRelayNodeRegistry(IDatabase db, string prefix)
    {
        _db = db;
        _nodePrefix = prefix + "relaynode:";
        _index = prefix + "relaynodes";
    }

    private RedisKey NodeKey(string id) => _nodePrefix + id;

    /// <summary>
    /// PEXPIRE takes whole milliseconds and deletes the key at zero or less, so 0.4 ms is raised to
    /// 1.
    /// </summary>
    public Task RegisterAsync(RelayNode node, TimeSpan timeToLive, CancellationToken ct) =>
        _db.ScriptEvaluateAsync(RegisterScript, [NodeKey(node.Id), _index],
            [node.Host, node.Port, node.Load, (long)Math.Max(1, timeToLive.TotalMilliseconds), node.Id]);

    public async Task<IReadOnlyList<RelayNode>> ListLiveAsync(CancellationToken ct)
    {
        var result = (RedisResult[])(await _db.ScriptEvaluateAsync(ListScript, [_index], [_nodePrefix]))!;
        var nodes = new List<RelayNode>(result.Length / 4);
        // The script returns a flat array, four values per node: with two nodes, i is 0 and then
        // 4.
        for (var i = 0; i + 3 < result.Length; i += 4)
        {
            // A hand-edited or foreign entry is skipped rather than trusted.
            if (!int.TryParse((string?)result[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535) continue;
            // An unreadable load counts as 0 and the node stays listed, unlike a bad port or host.
            if (!long.TryParse((string?)result[i + 3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var load)) load = 0;
            var host = (string?)result[i + 1];
            if (string.IsNullOrWhiteSpace(host)) continue;
            nodes.Add(new RelayNode((string)result[i]!, host, port, load));
        }
        return nodes;
    }

    public Task<bool> IsLiveAsync(string nodeId, CancellationToken ct) => _db.KeyExistsAsync(NodeKey(nodeId));

    public Task AddLoadAsync(string nodeId, long delta, CancellationToken ct) =>
        _db.ScriptEvaluateAsync(AddLoadScript, [NodeKey(nodeId)], [delta]);

    public async Task RemoveAsync(string nodeId, CancellationToken ct)
    {
        // Hash first: the node stops being live here, and if the second call fails, the next
        // listing prunes the leftover id.
        await _db.KeyDeleteAsync(NodeKey(nodeId));
        await _db.SetRemoveAsync(_index, nodeId);
    }
}
