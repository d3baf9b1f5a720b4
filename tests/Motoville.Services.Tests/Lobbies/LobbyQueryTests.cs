/*
 * Checks lobby queries: filters, ordering, page size, continuation tokens and refusals of bad
 * input. One player hosts every seeded lobby and another does the querying, so results are what an
 * outsider or ordinary member sees. SeedAsync builds a small known set with distinct creation
 * times, and Names runs a filtered query over it and returns names in the order received. The
 * paging test builds its own larger set instead, and has other players add lobbies while pages are
 * being read.
 */
using System.Collections.Concurrent;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Lobbies;

public sealed class LobbyQueryTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private OnlineServices _host = null!;
    private OnlineServices _viewer = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _host = await _server.SignedInClientAsync();
        _viewer = await _server.SignedInClientAsync();
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        _viewer.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>Lobbies one second apart: "a" (max 2, full), "b" (max 5), "c" (max 8), "d" (max 5, private).</summary>
    private async Task<Dictionary<string, LobbyInfo>> SeedAsync()
    {
        var made = new Dictionary<string, LobbyInfo>();
        foreach (var (name, max, isPrivate) in new[] { ("a", 2, false), ("b", 5, false), ("c", 8, false), ("d", 5, true) })
        {
            made[name] = await _host.Lobbies.CreateAsync(name, max, new LobbyCreateOptions { IsPrivate = isPrivate });
            // The server's clock is advanced by hand, so this step gives each lobby its own
            // creation time and makes ordering by it predictable.
            _server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        // The host and the viewer now fill both places of "a". This also makes "a" the most
        // recently updated lobby, although it is the oldest.
        await _viewer.Lobbies.JoinByIdAsync(made["a"].Id);
        return made;
    }

    /// <summary>
    /// The order is left as the server gave it, so callers that compare with a list also check the
    /// default order. Count is 100 so that paging can't cut the result short.
    /// </summary>
    private async Task<string[]> Names(params LobbyQueryFilter[] filters)
    {
        var result = await _viewer.Lobbies.QueryAsync(new LobbyQueryOptions { Filters = [.. filters], Count = 100 });
        return result.Results.Select(l => l.Name).ToArray();
    }

    /// <summary>
    /// After seeding, the free slots are a 0, b 4 and c 7, and the maxima 2, 5 and 8. Private "d"
    /// also has a maximum of 5 but must never be listed, so LessOrEqual 5 gives only a and b.
    /// Contains ignores case: "C" finds "c".
    /// </summary>
    [Theory]
    [InlineData(LobbyQueryField.AvailableSlots, LobbyQueryOp.Greater, "0", "b,c")]
    [InlineData(LobbyQueryField.AvailableSlots, LobbyQueryOp.Equal, "0", "a")]
    [InlineData(LobbyQueryField.AvailableSlots, LobbyQueryOp.GreaterOrEqual, "7", "c")]
    [InlineData(LobbyQueryField.MaxPlayers, LobbyQueryOp.NotEqual, "5", "a,c")]
    [InlineData(LobbyQueryField.MaxPlayers, LobbyQueryOp.Less, "5", "a")]
    [InlineData(LobbyQueryField.MaxPlayers, LobbyQueryOp.LessOrEqual, "5", "a,b")]
    [InlineData(LobbyQueryField.Name, LobbyQueryOp.Equal, "b", "b")]
    [InlineData(LobbyQueryField.Name, LobbyQueryOp.Greater, "a", "b,c")]
    [InlineData(LobbyQueryField.Name, LobbyQueryOp.Contains, "C", "c")]
    public async Task Filters_select_the_matching_public_lobbies(LobbyQueryField field, LobbyQueryOp op, string value, string expected)
    {
        await SeedAsync();
        Assert.Equal(expected.Split(','), await Names(new LobbyQueryFilter(field, value, op)));
    }

    [Fact]
    public async Task Time_filters_compare_creation_and_last_update()
    {
        var made = await SeedAsync();
        // The "O" format keeps all seven fractional digits, so the boundary value survives the
        // trip as text and "b" itself passes GreaterOrEqual.
        var created = made["b"].Created.ToString("O");
        Assert.Equal(["b", "c"], await Names(new LobbyQueryFilter(LobbyQueryField.Created, created, LobbyQueryOp.GreaterOrEqual)));
        // Joining "a" updated it last.
        var updated = (await _viewer.Lobbies.GetAsync(made["a"].Id)).LastUpdated.ToString("O");
        Assert.Equal(["a"], await Names(new LobbyQueryFilter(LobbyQueryField.LastUpdated, updated, LobbyQueryOp.Equal)));
    }

    [Fact]
    public async Task The_room_list_query_hides_full_rooms_and_lists_oldest_first()
    {
        await SeedAsync();
        var options = new LobbyQueryOptions
        {
            SampleResults = false,
            Filters = [new LobbyQueryFilter(LobbyQueryField.AvailableSlots, "0", LobbyQueryOp.Greater)],
            Order = [new LobbyQueryOrder(true, LobbyQueryField.Created)],
        };
        Assert.Equal(["b", "c"], (await _viewer.Lobbies.QueryAsync(options)).Results.Select(l => l.Name));
        options.Order = [new LobbyQueryOrder(false, LobbyQueryField.Created)];
        Assert.Equal(["c", "b"], (await _viewer.Lobbies.QueryAsync(options)).Results.Select(l => l.Name));
        // Sorts by size, largest first, with name as the second key. Here c (8) and b (5) already
        // differ in size, so the name never decides.
        options.Order = [new LobbyQueryOrder(false, LobbyQueryField.MaxPlayers), new LobbyQueryOrder(true, LobbyQueryField.Name)];
        Assert.Equal(["c", "b"], (await _viewer.Lobbies.QueryAsync(options)).Results.Select(l => l.Name));
    }

    [Fact]
    public async Task Paging_with_continuation_tokens_lists_every_lobby_once_while_others_are_created()
    {
        _server.Clock.TickOnRead = true;
        var original = new List<string>();
        for (var i = 0; i < 25; i++)
        {
            original.Add((await _host.Lobbies.CreateAsync($"room{i:00}", 4)).Id);
            // Spaces the rooms 10 ms apart, so that original lists the ids in the order a Created
            // sort should return them.
            _server.Clock.Advance(TimeSpan.FromMilliseconds(10));
        }
        var creators = new List<OnlineServices>();
        for (var i = 0; i < 4; i++) creators.Add(await _server.SignedInClientAsync());
        using var stop = new CancellationTokenSource();
        var added = new ConcurrentBag<string>();
        // Four players create up to five lobbies each, 20 in all, while the pages below are read,
        // so new lobbies can land between two pages.
        var background = Task.WhenAll(creators.Select(async (c, n) =>
        {
            for (var i = 0; i < 5 && !stop.IsCancellationRequested; i++) added.Add((await c.Lobbies.CreateAsync($"late{n}{i}", 4)).Id);
        }));

        var options = new LobbyQueryOptions
        {
            Filters = [new LobbyQueryFilter(LobbyQueryField.AvailableSlots, "0", LobbyQueryOp.Greater)],
            Order = [new LobbyQueryOrder(true, LobbyQueryField.Created)],
        };
        var seen = new List<string>();
        var first = await _viewer.Lobbies.QueryAsync(options);
        // No Count is set, so the page holds the default ten of at least 25 matches.
        Assert.Equal(10, first.Results.Count);
        Assert.True(first.HasMore);
        seen.AddRange(first.Results.Select(l => l.Id));
        var response = first;
        // Stops at the first empty page. At most 45 lobbies exist, so ten further pages are more
        // than enough to reach it.
        for (var page = 0; page < 10 && response.Results.Count > 0; page++)
        {
            options.ContinuationToken = response.ContinuationToken;
            response = await _viewer.Lobbies.QueryAsync(options);
            seen.AddRange(response.Results.Select(l => l.Id));
        }
        // From here no more lobbies are created and added is complete, which the counts below
        // depend on.
        await background;
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // Where keeps the order of seen, so this checks that every original room was listed, and
        // also that they came oldest first.
        Assert.Equal(original, seen.Where(original.Contains));

        // Paging on from the end finds exactly what was created since.
        var tail = new List<string>();
        // Even the empty last page carries a token to go on from. Five more pages hold up to 50
        // lobbies, enough for all 20 late ones.
        options.ContinuationToken = response.ContinuationToken;
        for (var page = 0; page < 5; page++)
        {
            response = await _viewer.Lobbies.QueryAsync(options);
            tail.AddRange(response.Results.Select(l => l.Id));
            options.ContinuationToken = response.ContinuationToken;
        }
        // Each late lobby must turn up once, either during the first pass or in the tail. With 12
        // seen earlier, for example, the tail would have to hold 8.
        Assert.Equal(added.Count, seen.Count(added.Contains) + tail.Count);
        Assert.Empty(tail.Intersect(seen));
        foreach (var c in creators) c.Dispose();
    }

    [Fact]
    public async Task A_continuation_token_only_continues_its_own_query()
    {
        await SeedAsync();
        var options = new LobbyQueryOptions { Count = 1, Order = [new LobbyQueryOrder(true, LobbyQueryField.Created)] };
        var page = await _viewer.Lobbies.QueryAsync(options);
        Assert.NotNull(page.ContinuationToken);

        // Only the order differs from the query that issued the token, and that must be enough to
        // have it refused.
        var other = new LobbyQueryOptions { Count = 1, Order = [new LobbyQueryOrder(false, LobbyQueryField.Name)], ContinuationToken = page.ContinuationToken };
        var e = await Assert.ThrowsAsync<LobbyException>(() => _viewer.Lobbies.QueryAsync(other));
        Assert.Equal(400, e.Status);

        // Replaces the last two characters and keeps the length. "BB" is used when the token
        // already ends in "AA", so the altered token always differs from the real one.
        options.ContinuationToken = page.ContinuationToken![..^2] + (page.ContinuationToken.EndsWith("AA", StringComparison.Ordinal) ? "BB" : "AA");
        e = await Assert.ThrowsAsync<LobbyException>(() => _viewer.Lobbies.QueryAsync(options));
        Assert.Equal(400, e.Status);
        Assert.Contains("continuationToken", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    public async Task Page_sizes_outside_1_to_100_are_refused(int count)
    {
        var e = await Assert.ThrowsAsync<LobbyException>(() => _viewer.Lobbies.QueryAsync(new LobbyQueryOptions { Count = count }));
        Assert.Equal(400, e.Status);
        Assert.Equal("count must be between 1 and 100", e.Message);
    }

    /// <summary>
    /// Two rows give values that don't parse as the field's type; the third gives a valid number
    /// with an operator meant for text.
    /// </summary>
    [Theory]
    [InlineData(LobbyQueryField.AvailableSlots, LobbyQueryOp.Greater, "zero")]
    [InlineData(LobbyQueryField.Created, LobbyQueryOp.Less, "yesterday")]
    [InlineData(LobbyQueryField.MaxPlayers, LobbyQueryOp.Contains, "5")]
    public async Task Bad_filters_are_refused_with_a_clear_message(LobbyQueryField field, LobbyQueryOp op, string value)
    {
        var e = await Assert.ThrowsAsync<LobbyException>(() =>
            _viewer.Lobbies.QueryAsync(new LobbyQueryOptions { Filters = [new LobbyQueryFilter(field, value, op)] }));
        Assert.Equal(400, e.Status);
        // The wording differs by case, so only the presence of a message is required.
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public async Task The_default_page_is_ten_lobbies()
    {
        // Twelve lobbies are two more than a default page, so HasMore must be true as well.
        for (var i = 0; i < 12; i++) await _host.Lobbies.CreateAsync("r" + i, 4);
        var page = await _viewer.Lobbies.QueryAsync();
        Assert.Equal(10, page.Results.Count);
        Assert.True(page.HasMore);
    }
}
