/*
 * Runs the inherited store cases against a RedisServiceStore: each test method carries the
 * RedisFact attribute and hands over to the inherited method of the same name ending in Case. The
 * tests share the class fixture's connection, and CreateStore wraps it in a new store under a
 * random key prefix, which keeps one test's keys apart from another's.
 */
using Motoville.Services.Storage;

namespace Motoville.Services.Tests.Storage;

/// <summary>The store contract on a real redis-server; each test gets its own key prefix.</summary>
public sealed class RedisStoreContractTests : StoreContractTests, IClassFixture<RedisServerFixture>
{
    private readonly RedisServerFixture _redis;
    public RedisStoreContractTests(RedisServerFixture redis) => _redis = redis;

    protected override IServiceStore CreateStore()
    {
        // The fixture leaves Connection null and sets SkipReason when it finds no binary, so the
        // message can say what to install.
        if (_redis.Connection is null) throw new InvalidOperationException("redis-server did not start: " + _redis.SkipReason);
        return new RedisServiceStore(_redis.Connection, "test:" + Guid.NewGuid().ToString("N") + ":");
    }

    [RedisFact]
    public Task Lobby_indexes_of_players_and_addresses_follow_every_write() => Lobby_indexes_of_players_and_addresses_follow_every_writeCase();

    [RedisFact]
    public Task Lobbies_round_trip_and_versioned_writes_refuse_stale_versions() => Lobbies_round_trip_and_versioned_writes_refuse_stale_versionsCase();

    [RedisFact]
    public Task Concurrent_versioned_writes_let_exactly_one_writer_win() => Concurrent_versioned_writes_let_exactly_one_writer_winCase();

    [RedisFact]
    public Task Queries_filter_order_page_and_skip_inactive_and_private_lobbies() => Queries_filter_order_page_and_skip_inactive_and_private_lobbiesCase();

    [RedisFact]
    public Task Allocations_and_join_codes_round_trip() => Allocations_and_join_codes_round_tripCase();

    [RedisFact]
    public Task Sessions_map_a_token_hash_to_a_player() => Sessions_map_a_token_hash_to_a_playerCase();

    [RedisFact]
    public Task Rate_limits_allow_a_burst_then_refill_evenly() => Rate_limits_allow_a_burst_then_refill_evenlyCase();
}
