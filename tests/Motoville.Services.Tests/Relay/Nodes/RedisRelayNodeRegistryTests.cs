/*
 * Runs one scenario against a real Redis, in which two registries share a key prefix and mostly
 * one writes what the other reads, so the answers have to come through the database.
 */
using Motoville.Services.Relay.Nodes;
using Motoville.Services.Tests.Storage;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Relay.Nodes;

/// <summary>Relay nodes shared through a real redis-server: expiry, load, removal and entries that are not ours.</summary>
public sealed class RedisRelayNodeRegistryTests : IClassFixture<RedisServerFixture>
{
    private readonly RedisServerFixture _redis;

    public RedisRelayNodeRegistryTests(RedisServerFixture redis) => _redis = redis;

    [RedisFact]
    public async Task Nodes_are_live_until_their_registration_runs_out_and_carry_their_load()
    {
        // A fresh prefix keeps this run's keys apart from others in the same Redis.
        var prefix = "nodes:" + Guid.NewGuid().ToString("N") + ":";
        var db = _redis.Connection!.GetDatabase();
        var registry = new RedisRelayNodeRegistry(db, prefix);
        var other = new RedisRelayNodeRegistry(db, prefix);
        var none = CancellationToken.None;

        await registry.RegisterAsync(new RelayNode("steady", "10.0.0.1", 5081, 4), TimeSpan.FromMinutes(5), none);
        await registry.RegisterAsync(new RelayNode("dying", "10.0.0.2", 5082, 0), TimeSpan.FromMilliseconds(300), none);
        // Entries a registry did not write in its own form are skipped, not trusted.
        await db.HashSetAsync(prefix + "relaynode:foreign", [new("host", "10.0.0.3"), new("port", "not a port"), new("load", "0")]);
        // The id goes into the set as well as the hash, so that a listing comes across it.
        await db.SetAddAsync(prefix + "relaynodes", "foreign");

        var seen = await other.ListLiveAsync(none);
        Assert.Equal(["dying", "steady"], seen.Select(n => n.Id).Order());
        Assert.Equal(new RelayNode("steady", "10.0.0.1", 5081, 4), seen.Single(n => n.Id == "steady"));

        // The condition is a synchronous delegate, hence the blocking Result.
        await Eventually.True(() => !other.IsLiveAsync("dying", none).Result, "the dying node's registration runs out", timeoutMs: 10_000);
        Assert.Equal(["steady"], (await other.ListLiveAsync(none)).Select(n => n.Id));
        // Reads the set directly: the id itself must be gone, not just left out of listings.
        Assert.DoesNotContain((await db.SetMembersAsync(prefix + "relaynodes")).Select(v => (string)v!), id => id == "dying");

        await other.AddLoadAsync("steady", 1, none);
        // Adding load to a node that ran out must not bring it back; Single below would throw on a
        // second node.
        await other.AddLoadAsync("dying", 1, none);
        // Registered with 4, plus the 1 added through the other registry.
        Assert.Equal(5, (await registry.ListLiveAsync(none)).Single().Load);
        Assert.False(await registry.IsLiveAsync("dying", none));

        await registry.RemoveAsync("steady", none);
        Assert.Empty(await other.ListLiveAsync(none));
    }
}
