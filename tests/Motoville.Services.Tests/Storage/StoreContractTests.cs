/*
 * Checks a store only through IServiceStore, so the same expectations hold for whichever
 * implementation a derived class returns from CreateStore. The cases are protected methods without
 * test attributes, so a derived class has to call them. Each case makes its own store, fills it
 * with records from the Lobby and Allocation helpers and reads the results back. Versioned writes
 * are the common thread: a record starts at version 1, a successful replace moves it on by one,
 * and a replace that names an older version must return false and change nothing.
 */
using Motoville.Services.Lobbies;
using Motoville.Services.Relay;
using Motoville.Services.Storage;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Storage;

/// <summary>What every store must do. Each implementation's test class runs every case here.</summary>
public abstract class StoreContractTests
{
    /// <summary>
    /// It stands still unless advanced, so times read within a case are equal and can be compared
    /// exactly after a round trip.
    /// </summary>
    protected readonly ManualClock Clock = new();

    /// <summary>A fresh, empty store.</summary>
    protected abstract IServiceStore CreateStore();

    /// <summary>
    /// Builds a lobby whose only player is its host, so adding it must also index the host. All
    /// three times equal the one passed in, which lets a case age a lobby by its start time alone.
    /// Version is left unset.
    /// </summary>
    private static LobbyRecord Lobby(string id, DateTimeOffset at, string host = "host", int max = 4, bool isPrivate = false) => new()
    {
        Id = id,
        Name = "name-" + id,
        MaxPlayers = max,
        IsPrivate = isPrivate,
        HostId = host,
        Players = [new LobbyPlayerRecord(host, at)],
        Data = new Dictionary<string, LobbyDataRecord> { ["START_KEY"] = new(LobbyVisibility.Member, "CODE42") },
        Created = at,
        LastUpdated = at,
        LastHeartbeat = at,
    };

    /// <summary>
    /// Builds a host allocation that refers to itself as its host allocation and expires ten
    /// seconds after the given time.
    /// </summary>
    private static AllocationRecord Allocation(Guid id, DateTimeOffset at) => new()
    {
        Id = id,
        Kind = AllocationKind.Host,
        HostAllocationId = id,
        OwnerId = "owner",
        MaxConnections = 5,
        ConnectionData = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16],
        RelayHost = "127.0.0.1",
        RelayPort = 5081,
        Created = at,
        ExpiresAt = at.AddSeconds(10),
    };

    /// <summary>
    /// Checks the player and address lookups after adds, replaces and a delete. Results with
    /// several ids are sorted before comparing, so a store may return them in any order.
    /// </summary>
    protected async Task Lobby_indexes_of_players_and_addresses_follow_every_writeCase()
    {
        var store = CreateStore();
        var now = Clock.GetUtcNow();
        Assert.True(await store.TryAddLobbyAsync(Lobby("a", now, host: "h1") with { CreatorAddress = "10.0.0.1" }, default));
        Assert.True(await store.TryAddLobbyAsync(Lobby("b", now, host: "h2") with { CreatorAddress = "10.0.0.1" }, default));
        Assert.True(await store.TryAddLobbyAsync(Lobby("c", now, host: "h2") with { CreatorAddress = "2001:db8::7" }, default));
        Assert.Equal(3, await store.CountLobbiesAsync(default));
        Assert.Equal(["b", "c"], (await store.GetPlayerLobbyIdsAsync("h2", default)).Order());
        Assert.Equal(["a", "b"], (await store.GetAddressLobbyIdsAsync("10.0.0.1", default)).Order());
        Assert.Equal(["c"], await store.GetAddressLobbyIdsAsync("2001:db8::7", default));

        // The guest joins at version 1 and leaves at version 2, so the stored lobby ends at
        // version 3. The player index must gain the guest and then drop it.
        var a = (await store.GetLobbyAsync("a", default))!;
        Assert.True(await store.TryReplaceLobbyAsync(a with { Players = [.. a.Players, new LobbyPlayerRecord("guest", now)] }, 1, default));
        Assert.Equal(["a"], await store.GetPlayerLobbyIdsAsync("guest", default));
        a = (await store.GetLobbyAsync("a", default))!;
        Assert.True(await store.TryReplaceLobbyAsync(a with { Players = [a.Players[0]] }, 2, default));
        Assert.Empty(await store.GetPlayerLobbyIdsAsync("guest", default));
        // A refused write changes no index.
        Assert.False(await store.TryReplaceLobbyAsync(a with { Players = [.. a.Players, new LobbyPlayerRecord("late", now)] }, 2, default));
        // The refused write named version 2 while the store held 3, so "late" must not be
        // findable.
        Assert.Empty(await store.GetPlayerLobbyIdsAsync("late", default));

        // Deleting "b" must take it out of both indexes but leave their other entries: "h2" keeps
        // "c", the shared address keeps "a", and the count falls from 3 to 2.
        Assert.True(await store.DeleteLobbyAsync("b", default));
        Assert.Equal(["c"], await store.GetPlayerLobbyIdsAsync("h2", default));
        Assert.Equal(["a"], await store.GetAddressLobbyIdsAsync("10.0.0.1", default));
        Assert.Equal(2, await store.CountLobbiesAsync(default));
        Assert.Empty(await store.GetPlayerLobbyIdsAsync("nobody", default));
    }

    protected async Task Lobbies_round_trip_and_versioned_writes_refuse_stale_versionsCase()
    {
        var store = CreateStore();
        var now = Clock.GetUtcNow();
        var lobby = Lobby("l1", now);
        Assert.True(await store.TryAddLobbyAsync(lobby, default));
        // Adding an id that is already present is refused rather than overwriting it.
        Assert.False(await store.TryAddLobbyAsync(lobby, default));
        var read = await store.GetLobbyAsync("l1", default);
        Assert.NotNull(read);
        Assert.Equal(1, read.Version);
        Assert.Equal("CODE42", read.Data["START_KEY"].Value);
        Assert.Equal(LobbyVisibility.Member, read.Data["START_KEY"].Visibility);
        Assert.Equal(now, read.Created);

        var joined = read with { Players = [.. read.Players, new LobbyPlayerRecord("guest", now)] };
        Assert.True(await store.TryReplaceLobbyAsync(joined, 1, default));
        // The first replace moved the lobby to version 2, so this second one, still expecting 1,
        // loses. The name read back below proves that nothing of it was stored.
        Assert.False(await store.TryReplaceLobbyAsync(joined with { Name = "stale" }, 1, default));
        var after = await store.GetLobbyAsync("l1", default);
        Assert.Equal(2, after!.Version);
        Assert.Equal(2, after.Players.Count);
        Assert.Equal("name-l1", after.Name);
        // Replacing an id that was never added fails; it must not act as an insert.
        Assert.False(await store.TryReplaceLobbyAsync(Lobby("missing", now), 1, default));

        Assert.Equal(["l1"], await store.GetPlayerLobbyIdsAsync("guest", default));
        Assert.Empty(await store.GetPlayerLobbyIdsAsync("nobody", default));
        Assert.True(await store.DeleteLobbyAsync("l1", default));
        // Delete reports whether it removed something, so the second call returns false.
        Assert.False(await store.DeleteLobbyAsync("l1", default));
        Assert.Null(await store.GetLobbyAsync("l1", default));
        Assert.Empty(await store.ListLobbiesAsync(default));
    }

    protected async Task Concurrent_versioned_writes_let_exactly_one_writer_winCase()
    {
        var store = CreateStore();
        var lobby = Lobby("race", Clock.GetUtcNow());
        await store.TryAddLobbyAsync(lobby, default);
        // All 16 writers expect version 1. Whichever is applied first moves the lobby to 2, so the
        // other 15 must be refused. A store that checks the version and writes in two separate
        // steps could let more than one through.
        var wins = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            store.TryReplaceLobbyAsync(lobby with { Name = "w" + i }, 1, default)));
        Assert.Equal(1, wins.Count(w => w));
    }

    protected async Task Queries_filter_order_page_and_skip_inactive_and_private_lobbiesCase()
    {
        var store = CreateStore();
        var start = Clock.GetUtcNow();
        // Lobby q0 allows 2 players and q6 allows 8, each created a second after the one before.
        // The filter "greater than 3" therefore keeps q2 to q6.
        for (var i = 0; i < 7; i++) await store.TryAddLobbyAsync(Lobby("q" + i, start.AddSeconds(i), max: 2 + i), default);
        // "hidden" and "old" both allow 4 players and so pass the filter; only privacy and a
        // heartbeat older than ActiveAfter can keep them out.
        await store.TryAddLobbyAsync(Lobby("hidden", start, isPrivate: true), default);
        await store.TryAddLobbyAsync(Lobby("old", start.AddMinutes(-5)), default);
        var query = new LobbyQuery
        {
            Filters = [new LobbyFilter(LobbyField.MaxPlayers, LobbyFilterOp.Greater, 3, "")],
            Order = [new LobbyOrder(LobbyField.Created, false)],
            Count = 2,
            ActiveAfter = start.AddSeconds(-30),
        };
        var page = await store.QueryLobbiesAsync(query, default);
        Assert.Equal(["q6", "q5"], page.Results.Select(l => l.Id));
        Assert.True(page.HasMore);
        // The cursor comes from the last result of the previous page and must be built with the
        // same order as the query. Newest first in pages of two gives q6 q5, then q4 q3, then q2
        // alone with nothing more to fetch.
        var next = await store.QueryLobbiesAsync(query with { After = LobbyQueryEngine.CursorAfter(page.Results[^1], query.Order) }, default);
        Assert.Equal(["q4", "q3"], next.Results.Select(l => l.Id));
        var last = await store.QueryLobbiesAsync(query with { After = LobbyQueryEngine.CursorAfter(next.Results[^1], query.Order) }, default);
        Assert.Equal(["q2"], last.Results.Select(l => l.Id));
        Assert.False(last.HasMore);
        // Skipping 3 of the five matches passes over q6, q5 and q4.
        var skipped = await store.QueryLobbiesAsync(query with { Skip = 3 }, default);
        Assert.Equal(["q3", "q2"], skipped.Results.Select(l => l.Id));
    }

    protected async Task Allocations_and_join_codes_round_tripCase()
    {
        var store = CreateStore();
        var id = Guid.NewGuid();
        var now = Clock.GetUtcNow();
        Assert.True(await store.TryAddAllocationAsync(Allocation(id, now), default));
        var read = await store.GetAllocationAsync(id, default);
        Assert.NotNull(read);
        Assert.Equal(16, read.ConnectionData.Length);
        Assert.Equal(now.AddSeconds(10), read.ExpiresAt);
        Assert.True(await store.TryReplaceAllocationAsync(read with { Bound = true, JoinCode = "ABC234" }, 1, default));
        // This stale copy was read before Bound was set. Had it been accepted, the check below
        // would find Bound lost.
        Assert.False(await store.TryReplaceAllocationAsync(read, 1, default));
        Assert.True((await store.GetAllocationAsync(id, default))!.Bound);
        Assert.Single(await store.ListAllocationsAsync(default));

        // Writing JoinCode on the allocation did not claim the code: this add still succeeds. A
        // second claim for another allocation is refused, and the code keeps pointing at the
        // first.
        Assert.True(await store.TryAddJoinCodeAsync("ABC234", id, default));
        Assert.False(await store.TryAddJoinCodeAsync("ABC234", Guid.NewGuid(), default));
        Assert.Equal(id, await store.GetJoinCodeAsync("ABC234", default));
        await store.DeleteJoinCodeAsync("ABC234", default);
        Assert.Null(await store.GetJoinCodeAsync("ABC234", default));

        Assert.True(await store.DeleteAllocationAsync(id, default));
        Assert.Null(await store.GetAllocationAsync(id, default));
        Assert.Empty(await store.ListAllocationsAsync(default));
    }

    /// <summary>
    /// An unknown hash gives null rather than an error. The lifetime is a day and the clock is not
    /// moved, so expiry is not covered here.
    /// </summary>
    protected async Task Sessions_map_a_token_hash_to_a_playerCase()
    {
        var store = CreateStore();
        Assert.Null(await store.GetSessionPlayerAsync("h1", default));
        await store.SetSessionAsync("h1", "p1", TimeSpan.FromDays(1), default);
        Assert.Equal("p1", await store.GetSessionPlayerAsync("h1", default));
    }

    /// <summary>
    /// Two hits per 6 seconds means a burst of two, then one more every 3 seconds. The time is
    /// passed in with each hit, so the case moves it without touching Clock.
    /// </summary>
    protected async Task Rate_limits_allow_a_burst_then_refill_evenlyCase()
    {
        var store = CreateStore();
        var window = TimeSpan.FromSeconds(6);
        var now = Clock.GetUtcNow();
        Assert.True((await store.HitRateLimitAsync("k", 2, window, now, default)).Allowed);
        Assert.True((await store.HitRateLimitAsync("k", 2, window, now, default)).Allowed);
        var refused = await store.HitRateLimitAsync("k", 2, window, now, default);
        Assert.False(refused.Allowed);
        Assert.Equal(TimeSpan.FromSeconds(3), refused.RetryAfter);
        Assert.True((await store.HitRateLimitAsync("other", 2, window, now, default)).Allowed);
        // After 2.9 seconds the next slot is not yet free; at 3 seconds it is. The refused hits in
        // between must not push that moment back.
        Assert.False((await store.HitRateLimitAsync("k", 2, window, now.AddSeconds(2.9), default)).Allowed);
        Assert.True((await store.HitRateLimitAsync("k", 2, window, now.AddSeconds(3), default)).Allowed);
    }
}
