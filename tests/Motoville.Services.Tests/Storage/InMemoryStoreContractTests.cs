/*
 * Runs the shared store contract against the in-memory store: each test forwards to the inherited
 * method of the same name ending in Case, which holds the actual steps and assertions.
 */
using Motoville.Services.Storage;

namespace Motoville.Services.Tests.Storage;

public sealed class InMemoryStoreContractTests : StoreContractTests
{
    /// <summary>
    /// The store takes the inherited Clock rather than the system's, so cases that depend on time,
    /// such as the refill of a rate limit, can work from the same clock as the store.
    /// </summary>
    protected override IServiceStore CreateStore() => new InMemoryServiceStore(Clock);

    [Fact]
    public Task Lobby_indexes_of_players_and_addresses_follow_every_write() => Lobby_indexes_of_players_and_addresses_follow_every_writeCase();

    [Fact]
    public Task Lobbies_round_trip_and_versioned_writes_refuse_stale_versions() => Lobbies_round_trip_and_versioned_writes_refuse_stale_versionsCase();

    [Fact]
    public Task Concurrent_versioned_writes_let_exactly_one_writer_win() => Concurrent_versioned_writes_let_exactly_one_writer_winCase();

    [Fact]
    public Task Queries_filter_order_page_and_skip_inactive_and_private_lobbies() => Queries_filter_order_page_and_skip_inactive_and_private_lobbiesCase();

    [Fact]
    public Task Allocations_and_join_codes_round_trip() => Allocations_and_join_codes_round_tripCase();

    [Fact]
    public Task Sessions_map_a_token_hash_to_a_player() => Sessions_map_a_token_hash_to_a_playerCase();

    [Fact]
    public Task Rate_limits_allow_a_burst_then_refill_evenly() => Rate_limits_allow_a_burst_then_refill_evenlyCase();
}
