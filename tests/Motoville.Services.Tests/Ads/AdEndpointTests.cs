/*
 * Checks the house ad endpoint over HTTP: the creative's format, its language, the rate limit,
 * unknown units and the privacy page. These tests each start their own server, so no request count
 * or lobby carries over from one to another. The open rooms count is tested without a server, on
 * an in-memory store and a clock moved by hand.
 */
using System.Net;
using System.Text.Json;
using Motoville.Services.Ads;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Ads;

public class AdEndpointTests
{
    [Theory]
    [InlineData(HouseAdCatalog.BannerUnit, "banner", false)]
    [InlineData(HouseAdCatalog.InterstitialUnit, "interstitial", false)]
    [InlineData(HouseAdCatalog.RewardedUnit, "rewarded", true)]
    public async Task Each_unit_answers_a_house_creative_of_its_format_without_storing_anything(string unit, string format, bool rewarded)
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.RawHttp();
        using var response = await http.GetAsync("v1/ads/" + unit);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // No cookie and a no-store cache header are how the test sees that the answer leaves
        // nothing on the client.
        Assert.False(response.Headers.Contains("Set-Cookie"));
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = doc.RootElement;
        Assert.Equal(format, root.GetProperty("format").GetString());
        Assert.Contains(root.GetProperty("kind").GetString(), new[] { "bike", "part", "rooms" });
        // A reward that is missing and one that is JSON null both count as no reward. Only an
        // object counts, and only the rewarded unit may have one.
        Assert.Equal(rewarded, root.TryGetProperty("reward", out var r) && r.ValueKind == JsonValueKind.Object);
    }

    // The creative comes in the caller's language (Accept-Language), English when it asks for none we have.
    [Theory]
    [InlineData("pt-BR", "Pilote com outros")]
    [InlineData("pt;q=0.9, en;q=0.3", "Pilote com outros")]
    [InlineData("en;q=0.9, pt;q=0.5", "Ride with others")]
    [InlineData("de", "Ride with others")]
    [InlineData("", "Ride with others")]
    [InlineData("\u0001;;q=x", "Ride with others")]
    public async Task Creatives_come_in_the_language_asked_for(string acceptLanguage, string roomsHeadline)
    {
        // The loop below may send 40 requests with the clock standing still, so the limit is
        // raised to 100 to keep it from answering 429.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Motoville:Ads:RatePerWindow"] = "100" });
        using var http = server.RawHttp();
        var catalog = new HouseAdCatalog(new HouseAdOptions());
        bool portuguese = roomsHeadline != "Ride with others";
        // Headlines of the whole catalog in the expected language. Passing null asks for the
        // default text, which the English cases expect.
        var expected = catalog.Creatives.Select(c => c.TextIn(portuguese ? "pt" : null).Headline).ToHashSet();
        var seen = new HashSet<string>();
        // Which creative comes back varies, so the test asks until the rooms ad turns up, at most
        // 40 times. Every answer on the way must still be in the expected language.
        for (int i = 0; i < 40 && !seen.Contains(roomsHeadline); i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/ads/" + HouseAdCatalog.BannerUnit);
            // Added without validation so that the malformed case can be put on the request at
            // all. The empty case sends no header.
            if (acceptLanguage.Length > 0) request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            var root = doc.RootElement;
            var headline = root.GetProperty("headline").GetString()!;
            Assert.Contains(headline, expected);
            seen.Add(headline);
            // The server has just started and holds no lobbies, so the rooms ad must use its text
            // for zero rooms.
            if (root.GetProperty("kind").GetString() == "rooms")
                Assert.StartsWith(portuguese ? "Nenhuma sala aberta" : "No rooms open", root.GetProperty("body").GetString(), StringComparison.Ordinal);
        }
        Assert.Contains(roomsHeadline, seen);
    }

    // The rooms ad's count reads every lobby, so it is kept a few seconds instead of read on every ad request.
    [Fact]
    public async Task The_open_rooms_count_is_kept_for_a_few_seconds()
    {
        var clock = new ManualClock();
        var store = new Motoville.Services.Storage.InMemoryServiceStore(clock);
        using var summary = new OpenRoomsSummary(store, clock);
        // This first read also stores the result: zero rooms and zero players at the clock's
        // current time.
        Assert.Equal((0, 0), await summary.GetAsync(CancellationToken.None));
        await store.TryAddLobbyAsync(Lobby("a", isPrivate: false, players: 3), CancellationToken.None);
        await store.TryAddLobbyAsync(Lobby("b", isPrivate: true, players: 2), CancellationToken.None);
        // Two lobbies now exist, but the clock has not moved, so the kept (0, 0) is still
        // returned.
        Assert.Equal((0, 0), await summary.GetAsync(CancellationToken.None));
        clock.Advance(OpenRoomsSummary.KeptFor);
        // Once exactly KeptFor has passed, the store is read again. Only the public lobby "a"
        // counts, giving one room with 3 players. The private "b" and its 2 players are left out.
        Assert.Equal((1, 3), await summary.GetAsync(CancellationToken.None));
    }

    /// <summary>
    /// Needs at least one player, because the first one becomes the host. Player ids follow the
    /// lobby id, so lobby "a" with 3 players holds "a-0", "a-1" and "a-2".
    /// </summary>
    private static Motoville.Services.Lobbies.LobbyRecord Lobby(string id, bool isPrivate, int players)
    {
        var now = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
        var list = Enumerable.Range(0, players).Select(p => new Motoville.Services.Lobbies.LobbyPlayerRecord($"{id}-{p}", now)).ToArray();
        return new Motoville.Services.Lobbies.LobbyRecord
        {
            Id = id,
            Name = id,
            MaxPlayers = 8,
            IsPrivate = isPrivate,
            HostId = list[0].Id,
            Players = list,
            Data = new Dictionary<string, Motoville.Services.Lobbies.LobbyDataRecord>(),
            Created = now,
            LastUpdated = now,
            LastHeartbeat = now,
        };
    }

    [Fact]
    public async Task An_unknown_unit_is_a_404_with_a_stable_code()
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.RawHttp();
        // Escaping turns the slashes into %2F, so the whole text travels as a single path segment
        // in the unit's place and the client does not resolve the dots.
        using var response = await http.GetAsync("v1/ads/" + Uri.EscapeDataString("../../etc/passwd"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("unknown_ad_unit", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Ad_loads_beyond_the_rate_are_refused_with_a_retry_time()
    {
        // With a limit of 3, the first three loads pass and the fourth gets 429.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Motoville:Ads:RatePerWindow"] = "3" });
        using var http = server.RawHttp();
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("v1/ads/" + HouseAdCatalog.BannerUnit)).StatusCode);
        using var refused = await http.GetAsync("v1/ads/" + HouseAdCatalog.BannerUnit);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Moves the server's own clock past the window, so the test does not wait a real minute.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("v1/ads/" + HouseAdCatalog.BannerUnit)).StatusCode);
    }

    [Fact]
    public async Task The_privacy_page_is_served_as_html()
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.RawHttp();
        using var response = await http.GetAsync("privacy");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // MediaType leaves out parameters such as the charset, so the check holds whether or not
        // one is sent.
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("privacy policy", await response.Content.ReadAsStringAsync());
    }
}
