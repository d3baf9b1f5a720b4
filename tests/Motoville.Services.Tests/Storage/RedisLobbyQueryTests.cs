/*
 * Feeds the same lobbies to the Redis store and the in-memory store and compares what their
 * queries return, using the in-memory answer as the expected one. Lobbies builds a fixed data set
 * and Queries lists filters, orders and page sizes to run over it, with cursors leading from page
 * to page. The remaining tests write through the store, or straight to its keys, and check that
 * the indexes keep up. Each test works under its own key prefix on the server shared through the
 * fixture.
 */
using Motoville.Services.Lobbies;
using Motoville.Services.Storage;
using StackExchange.Redis;

namespace Motoville.Services.Tests.Storage;

/// <summary>
/// The Redis store answers lobby queries from indexes kept on write; every page must be exactly the in-memory
/// store's, including the cases scores cannot tell apart (times a tick apart, names sharing their first letters,
/// names outside ASCII).
/// </summary>
public sealed class RedisLobbyQueryTests : IClassFixture<RedisServerFixture>
{
    /// <summary>
    /// Fixed times keep the data the same on every run. Queries carry ActiveAfter themselves, so
    /// the system clock given to the in-memory store does not decide which lobbies count as active.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset ActiveAfter = Start.AddMinutes(-1);

    private readonly RedisServerFixture _redis;

    public RedisLobbyQueryTests(RedisServerFixture redis) => _redis = redis;

    /// <summary>
    /// A fresh prefix for each store keeps tests on the shared server from seeing each other's
    /// lobbies. The prefix is handed back so that a test can reach the raw keys or open a second
    /// store over the same data.
    /// </summary>
    private RedisServiceStore NewRedisStore(out string prefix)
    {
        if (_redis.Connection is null) throw new InvalidOperationException("redis-server did not start: " + _redis.SkipReason);
        prefix = "q:" + Guid.NewGuid().ToString("N") + ":";
        return new RedisServiceStore(_redis.Connection, prefix);
    }

    /// <summary>
    /// Chosen to split comparisons that look alike. Case folding ties ſ to s and the Kelvin sign to
    /// k, so an ASCII search can concern non-ASCII names. U+E000 sorts after the emoji by UTF-16
    /// unit but before it by UTF-8 byte. "abcd" and "abcD" differ only in the case of their fourth
    /// letter, and the last name is "Sala" plus a zero-width space.
    /// </summary>
    private static readonly string[] Names =
    [
        "Sala 1", "Sala 2", "Sala10", "sala 3", "SALA grande", "Café", "ſalon", "Ümlaut", "\U0001F3CD ride", "\uE000zone",
        "a", "ab", "abc", "abcd", "abcD", "Zebra", "zebra", "Kelvin \u212A", "night ride", "Sala\u200B",
    ];

    /// <summary>Seventy lobbies: equal and tick-apart times, every fill level, private and inactive ones among them.</summary>
    private static List<LobbyRecord> Lobbies()
    {
        var lobbies = new List<LobbyRecord>();
        for (var i = 0; i < 70; i++)
        {
            // The remainder is taken before the 1 is added, so a lobby has between 1 and max
            // players and there is a first one to be host. For i = 3, max is 4 and 21 % 4 = 1,
            // giving 2 players; for i = 2, max is 3 and 14 % 3 = 2, giving a full 3.
            var max = 1 + i % 8;
            var players = Enumerable.Range(0, 1 + i * 7 % max).Select(p => new LobbyPlayerRecord($"p{i}-{p}", Start)).ToArray();
            // Groups of three share a creation time; within a group two are one tick apart.
            var created = Start.AddSeconds(-(i / 3) * 5).AddTicks(i % 3 == 2 ? 1 : 0);
            // Ids are distinct because 37 and 101 share no factor and i stays below 101, yet they
            // run 000, 037, 074, 010, so id order differs from insertion order. LastUpdated takes
            // only 17 values, 0 to 16 ticks before Start, which leaves many ties for the next sort
            // key to settle.
            lobbies.Add(new LobbyRecord
            {
                Id = $"{i * 37 % 101:D3}-lobby",
                Name = Names[i % Names.Length],
                MaxPlayers = max,
                IsPrivate = i % 11 == 5,
                HostId = players[0].Id,
                Players = players,
                Data = new Dictionary<string, LobbyDataRecord>(),
                Created = created,
                LastUpdated = Start.AddTicks(-(i * 13 % 17)),
                // Inactive ones, one of them exactly at the bound (not listed).
                LastHeartbeat = i % 13 == 7 ? ActiveAfter : i % 17 == 3 ? ActiveAfter.AddSeconds(-1) : Start,
            });
        }
        return lobbies;
    }

    /// <summary>
    /// Time fields go through here too, as UtcTicks, which lets a bound sit a single tick away from
    /// a lobby's time.
    /// </summary>
    private static LobbyFilter Number(LobbyField field, LobbyFilterOp op, long value) => new(field, op, value, "");
    private static LobbyFilter Text(LobbyFilterOp op, string text) => new(LobbyField.Name, op, 0, text);
    private static LobbyOrder Asc(LobbyField field) => new(field, true);
    private static LobbyOrder Desc(LobbyField field) => new(field, false);

    /// <summary>
    /// Each row is a label, filters, sort order, page size and skip. Small page sizes force several
    /// cursor steps, often in the middle of a tie. The creation window ends one tick past Start -
    /// 20 s: lobbies 12 and 13, created at that instant, fall inside, and lobby 14, one tick later,
    /// falls outside. A skip of 80 goes past all seventy lobbies.
    /// </summary>
    public static TheoryData<string, LobbyFilter[], LobbyOrder[], int, int> Queries() => new()
    {
        { "room list", [Number(LobbyField.AvailableSlots, LobbyFilterOp.Greater, 0)], [Asc(LobbyField.Created)], 10, 0 },
        { "newest first", [], [Desc(LobbyField.Created)], 3, 0 },
        { "name contains, ASCII", [Text(LobbyFilterOp.Contains, "sala")], [Asc(LobbyField.Name)], 4, 0 },
        { "name contains a letter some non-ASCII names fold to", [Text(LobbyFilterOp.Contains, "S")], [Asc(LobbyField.Name)], 5, 0 },
        { "name contains, non-ASCII", [Text(LobbyFilterOp.Contains, "é")], [Desc(LobbyField.Name)], 2, 0 },
        { "name compared", [Text(LobbyFilterOp.GreaterOrEqual, "Sala 2"), Text(LobbyFilterOp.Less, "zebra")], [Asc(LobbyField.Name)], 3, 0 },
        { "name equal", [Text(LobbyFilterOp.Equal, "Café")], [Asc(LobbyField.Created)], 10, 0 },
        { "name not equal", [Text(LobbyFilterOp.NotEqual, "abc")], [Desc(LobbyField.Name), Asc(LobbyField.Created)], 7, 0 },
        { "ties on size, then name", [], [Desc(LobbyField.MaxPlayers), Asc(LobbyField.Name)], 5, 0 },
        { "free slots, then last update, skipping", [Number(LobbyField.MaxPlayers, LobbyFilterOp.NotEqual, 4)],
            [Asc(LobbyField.AvailableSlots), Desc(LobbyField.LastUpdated)], 4, 3 },
        { "creation window", [Number(LobbyField.Created, LobbyFilterOp.GreaterOrEqual, Start.AddSeconds(-60).UtcTicks),
            Number(LobbyField.Created, LobbyFilterOp.Less, Start.AddSeconds(-20).AddTicks(1).UtcTicks)], [Asc(LobbyField.LastUpdated)], 4, 0 },
        { "a tick-exact bound", [Number(LobbyField.Created, LobbyFilterOp.Equal, Start.AddSeconds(-5).AddTicks(1).UtcTicks)], [Asc(LobbyField.Created)], 10, 0 },
        { "last update at most", [Number(LobbyField.LastUpdated, LobbyFilterOp.LessOrEqual, Start.AddTicks(-8).UtcTicks)],
            [Desc(LobbyField.LastUpdated), Desc(LobbyField.AvailableSlots)], 6, 0 },
        { "full rooms only", [Number(LobbyField.AvailableSlots, LobbyFilterOp.LessOrEqual, 0)], [Asc(LobbyField.MaxPlayers)], 3, 1 },
        { "everything in one page", [], [Asc(LobbyField.Created)], 100, 0 },
        { "skipping past the end", [], [Asc(LobbyField.Created)], 10, 80 },
        { "nothing matches", [Number(LobbyField.MaxPlayers, LobbyFilterOp.Greater, 50)], [Asc(LobbyField.Created)], 10, 0 },
    };

    [RedisTheory]
    [MemberData(nameof(Queries))]
    public async Task Every_page_equals_the_in_memory_store(string what, LobbyFilter[] filters, LobbyOrder[] order, int count, int skip)
    {
        var memory = new InMemoryServiceStore(TimeProvider.System);
        await using var redis = NewRedisStore(out _);
        foreach (var lobby in Lobbies())
        {
            Assert.True(await memory.TryAddLobbyAsync(lobby, default));
            Assert.True(await redis.TryAddLobbyAsync(lobby, default));
        }
        var query = new LobbyQuery { Filters = filters, Order = order, Count = count, Skip = skip, ActiveAfter = ActiveAfter };
        // The limit only stops paging that never ends: even all seventy lobbies in pages of two,
        // the smallest size used, take 35 pages.
        for (var page = 0; page < 40; page++)
        {
            var expected = await memory.QueryLobbiesAsync(query, default);
            var actual = await redis.QueryLobbiesAsync(query, default);
            // Ids are compared in sequence, so the right lobbies in the wrong order fail as well.
            Assert.True(expected.Results.Select(l => l.Id).SequenceEqual(actual.Results.Select(l => l.Id)),
                $"{what}, page {page}: expected [{string.Join(", ", expected.Results.Select(l => l.Id))}], got [{string.Join(", ", actual.Results.Select(l => l.Id))}]");
            Assert.Equal(expected.HasMore, actual.HasMore);
            // An empty page also ends the test, since the cursor below needs a last result.
            if (!expected.HasMore || expected.Results.Count == 0) return;
            // The cursor must be built with the same order the query sorts by. Both stores then
            // get the identical query, with its Skip still set.
            query = query with { After = LobbyQueryEngine.CursorAfter(expected.Results[^1], order) };
        }
        Assert.Fail($"{what}: paging did not end");
    }

    [RedisFact]
    public async Task A_sample_draws_from_every_match()
    {
        var memory = new InMemoryServiceStore(TimeProvider.System);
        await using var redis = NewRedisStore(out _);
        foreach (var lobby in Lobbies())
        {
            await memory.TryAddLobbyAsync(lobby, default);
            await redis.TryAddLobbyAsync(lobby, default);
        }
        // The count exceeds the seventy lobbies, so a sample has to return every match and its
        // random choice cannot change the result. Only the order may differ, hence the sorting on
        // both sides.
        var query = new LobbyQuery
        {
            Filters = [Number(LobbyField.AvailableSlots, LobbyFilterOp.Greater, 0)],
            Count = 100,
            SampleResults = true,
            ActiveAfter = ActiveAfter,
        };
        var expected = (await memory.QueryLobbiesAsync(query, default)).Results.Select(l => l.Id).Order().ToArray();
        var sample = await redis.QueryLobbiesAsync(query, default);
        Assert.Equal(expected, sample.Results.Select(l => l.Id).Order());
        Assert.False(sample.HasMore);
    }

    [RedisFact]
    public async Task Indexes_follow_joins_privacy_heartbeats_and_deletes()
    {
        await using var redis = NewRedisStore(out _);
        // The first four lobbies that are public, active and not full, which are i = 4, 6, 10 and
        // 11 of the data set, so all of them start out listed.
        var lobbies = Lobbies().Where(l => !l.IsPrivate && l.LastHeartbeat == Start && l.AvailableSlots > 0).Take(4).ToArray();
        foreach (var lobby in lobbies) await redis.TryAddLobbyAsync(lobby, default);
        var query = new LobbyQuery { Filters = [Number(LobbyField.AvailableSlots, LobbyFilterOp.Greater, 0)], ActiveAfter = ActiveAfter };
        async Task<string[]> Listed() => (await redis.QueryLobbiesAsync(query, default)).Results.Select(l => l.Id).Order().ToArray();
        Assert.Equal(lobbies.Select(l => l.Id).Order(), await Listed());

        // Each lobby leaves the list in its own way: filled up, made private, heartbeat moved to
        // exactly the bound (which counts as inactive), or deleted. A new lobby is at version 1,
        // which is the version each replace must name.
        var full = lobbies[0] with { Players = [.. lobbies[0].Players, .. Enumerable.Range(0, lobbies[0].AvailableSlots).Select(p => new LobbyPlayerRecord("x" + p, Start))] };
        Assert.True(await redis.TryReplaceLobbyAsync(full, 1, default));
        Assert.True(await redis.TryReplaceLobbyAsync(lobbies[1] with { IsPrivate = true }, 1, default));
        Assert.True(await redis.TryReplaceLobbyAsync(lobbies[2] with { LastHeartbeat = ActiveAfter }, 1, default));
        Assert.True(await redis.DeleteLobbyAsync(lobbies[3].Id, default));
        Assert.Empty(await Listed());

        // The earlier replace raised each version to 2. Undoing the changes must bring the three
        // lobbies back into the indexes; the fourth stays deleted.
        Assert.True(await redis.TryReplaceLobbyAsync(full with { Players = full.Players.Take(1).ToArray() }, 2, default));
        Assert.True(await redis.TryReplaceLobbyAsync(lobbies[1], 2, default));
        Assert.True(await redis.TryReplaceLobbyAsync(lobbies[2], 2, default));
        Assert.Equal(lobbies.Take(3).Select(l => l.Id).Order(), await Listed());
    }

    [RedisFact]
    public async Task A_page_reads_only_the_lobbies_it_needs_and_drops_index_entries_of_vanished_lobbies_and_old_layouts()
    {
        await using var redis = NewRedisStore(out var prefix);
        var db = _redis.Connection!.GetDatabase();
        for (var i = 0; i < 300; i++)
        {
            await redis.TryAddLobbyAsync(Lobbies()[0] with { Id = $"l{i:D3}", Created = Start.AddSeconds(i), LastHeartbeat = Start, IsPrivate = false }, default);
        }
        // The newest lobby's record is unreadable: a query that read every lobby would fail on it.
        await db.HashSetAsync(prefix + "lobby:l299", "j", "{ not json");
        // Gone without the store's delete (as after a manual clean-up): the walk skips it and forgets it.
        await db.KeyDeleteAsync(prefix + "lobby:l001");
        // An entry as an older build wrote it (the bare id) at the very start of the walk.
        await db.SortedSetAddAsync(prefix + "qi:4", "l150", -1);
        // No order is given, and the oldest lobbies come first. The walk therefore meets the bare
        // old entry and the vanished l001 at its start, and should fill its five places well
        // before it reaches the unreadable l299.
        var query = new LobbyQuery { Count = 5, ActiveAfter = ActiveAfter };
        var page = await redis.QueryLobbiesAsync(query, default);
        Assert.Equal(["l000", "l002", "l003", "l004", "l005"], page.Results.Select(l => l.Id));
        Assert.True(page.HasMore);
        for (var field = 1; field <= 5; field++)
        {
            // One query cleans all five indexes, not just the one it walked. Of 300 entries only
            // that of l001 is gone; l150 keeps its proper entry and loses just the bare one, and
            // l299 stays, as its key still exists.
            var members = await db.SortedSetRangeByRankAsync(prefix + "qi:" + field);
            Assert.Equal(299, members.Length);
            Assert.DoesNotContain(members, m => m.ToString().Contains("l001", StringComparison.Ordinal) || m == "l150");
        }
        Assert.Equal(299, await redis.CountLobbiesAsync(default));
    }

    [RedisFact]
    public async Task Writes_through_another_instance_show_in_the_next_page()
    {
        await using var reader = NewRedisStore(out var prefix);
        await using var writer = new RedisServiceStore(_redis.Connection!, prefix);
        var lobby = Lobbies()[1] with { LastHeartbeat = Start, IsPrivate = false };
        await writer.TryAddLobbyAsync(lobby, default);
        var query = new LobbyQuery { ActiveAfter = ActiveAfter };
        // This first read gives the reader a chance to keep the record; the later reads then show
        // that it does not serve an outdated one.
        Assert.Equal(lobby.Name, (await reader.QueryLobbiesAsync(query, default)).Results.Single().Name);

        Assert.True(await writer.TryReplaceLobbyAsync(lobby with { Name = "renamed" }, 1, default));
        Assert.Equal("renamed", (await reader.QueryLobbiesAsync(query, default)).Results.Single().Name);
        // Deleted and created again under the same id: a new record, not the one read before.
        Assert.True(await writer.DeleteLobbyAsync(lobby.Id, default));
        await writer.TryAddLobbyAsync(lobby with { Name = "again", Created = Start.AddSeconds(1) }, default);
        Assert.Equal("again", (await reader.QueryLobbiesAsync(query, default)).Results.Single().Name);
    }

    [RedisFact]
    public async Task Inactive_lobbies_come_from_the_heartbeat_index_exactly_to_the_tick()
    {
        var memory = new InMemoryServiceStore(TimeProvider.System);
        await using var redis = NewRedisStore(out var prefix);
        var bound = Start.AddMinutes(-30);
        // Redis scores are doubles, and at the size of UtcTicks in 2030 (about 6.4e17)
        // neighbouring doubles are 128 ticks apart. Raw ticks as a score could not separate the
        // three cases around the bound, so these need an exact comparison. The bound itself counts
        // as inactive.
        var cases = new (string Id, DateTimeOffset Heartbeat)[]
        {
            ("before", bound.AddSeconds(-1)), ("at", bound), ("tick-after", bound.AddTicks(1)), ("tick-before", bound.AddTicks(-1)), ("live", Start),
        };
        foreach (var (id, heartbeat) in cases)
        {
            // One inactive lobby is private, because the sweep must list private lobbies although
            // queries leave them out.
            var lobby = Lobbies()[0] with { Id = id, LastHeartbeat = heartbeat, IsPrivate = id == "before" };
            await memory.TryAddLobbyAsync(lobby, default);
            await redis.TryAddLobbyAsync(lobby, default);
        }
        // A lobby written without index entries (by an older build) is still found by the sweep.
        var db = _redis.Connection!.GetDatabase();
        // Only the record and, below, its id in the set of lobbies are written, so the heartbeat
        // index alone cannot lead to this lobby.
        await db.HashSetAsync(prefix + "lobby:legacy", [new HashEntry("v", 1), new HashEntry("j",
            System.Text.Json.JsonSerializer.Serialize(Lobbies()[0] with { Id = "legacy", LastHeartbeat = bound.AddHours(-1), Version = 1 }))]);
        await db.SetAddAsync(prefix + "lobbies", "legacy");

        // The legacy lobby exists only in Redis, so it is added to the in-memory answer by hand.
        var expected = (await memory.ListInactiveLobbiesAsync(bound, default)).Select(l => l.Id).Append("legacy").Order();
        Assert.Equal(expected, (await redis.ListInactiveLobbiesAsync(bound, default)).Select(l => l.Id).Order());
        // Pins the in-memory answer itself, so that both stores being wrong in the same way cannot
        // pass.
        Assert.Equal(["at", "before", "tick-before"], (await memory.ListInactiveLobbiesAsync(bound, default)).Select(l => l.Id).Order());
    }
}
