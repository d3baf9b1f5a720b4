/*
 * Sends malformed, oversized, mistyped and misdirected requests to a test server and checks both
 * the refusal and that nothing was stored. InitializeAsync starts a server, signs in a typed
 * client and gives a raw HTTP client that client's token, so both act as one player. Raw requests
 * go through Post, which can carry bodies the typed client would not build, while the typed client
 * reads back the resulting state. The theory data supplies the bodies and names, and
 * PushStreamContent supplies a body of undeclared length.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Motoville.Services.Client;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Lobbies;

public sealed class BadInputTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private OnlineServices _client = null!;
    private HttpClient _http = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and awaits this first, so every
    /// case starts with an empty server.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _client = await _server.SignedInClientAsync();
        // The delegate tells the client which exception type to build if no token can be had.
        // Reusing this token is what lets a later GetJoinedAsync on _client vouch for requests
        // sent through _http.
        var token = await _client.SignIn.AccessTokenAsync((m, s, r, ra, e) => new ServicesException(m, s, r, ra, e), false, CancellationToken.None);
        _http = _server.RawHttp();
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
    }

    public async Task DisposeAsync()
    {
        // Both clients go before the server they talk to.
        _http.Dispose();
        _client.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Returns the undecoded response text, so expected strings must match the JSON as it travels,
    /// escapes included.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Post(string path, string body, string contentType = "application/json")
    {
        using var content = new StringContent(body, Encoding.UTF8);
        // StringContent labels itself text/plain by default, so the header is replaced to send
        // exactly the type the test asks for.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var response = await _http.PostAsync(path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static TheoryData<string, string> RefusedCreates => new()
    {
        { "{\"name\":\"x\",\"maxPlayers\":4", "malformed JSON" },
        { "not json at all", "malformed JSON" },
        { "{\"name\":\"x\",\"maxPlayers\":4,\"password\":\"p\"}", "unknown field \\u0022password\\u0022" },
        { "{\"maxPlayers\":4}", "missing required field" },
        { "{\"name\":null,\"maxPlayers\":4}", "malformed JSON" },
        { "{\"name\":\"x\",\"maxPlayers\":\"four\"}", "malformed JSON" },
        { "{\"name\":\"x\",\"maxPlayers\":0}", "maxPlayers must be between 1 and 100" },
        { "{\"name\":\"x\",\"maxPlayers\":101}", "maxPlayers must be between 1 and 100" },
        { "{\"name\":\"\",\"maxPlayers\":4}", "name must be 1 to 64 characters" },
        { "{\"name\":\"   \",\"maxPlayers\":4}", "name must not be blank" },
        { "{\"name\":\"\\u202e\\u0007\\u2066\",\"maxPlayers\":4}", "name must be 1 to 64 characters" },
        { "{\"name\":\"x\",\"maxPlayers\":\"4\"}", "malformed JSON" },
        { "{\"name\":\"x\",\"maxPlayers\":4,\"isPrivate\":\"false\"}", "malformed JSON" },
        { "{\"name\":\"x\",\"maxPlayers\":4,\"data\":{\"K\":{\"visibility\":\"everyone\",\"value\":\"v\"}}}", "malformed JSON" },
        { "{\"name\":\"x\",\"maxPlayers\":4,\"data\":{\"bad key\":{\"visibility\":\"public\",\"value\":\"v\"}}}", "may only use letters" },
        { "{\"name\":\"x\",\"maxPlayers\":4,\"data\":{\"K\":{\"visibility\":2,\"value\":\"v\"}}}", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(RefusedCreates))]
    public async Task Bad_lobby_creations_get_a_400_with_a_clear_message_and_create_nothing(string body, string expected)
    {
        var (status, text) = await Post("v1/lobbies", body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(expected, text);
        // A creator is a member of its own lobby, so an empty joined list shows that this player's
        // request stored nothing.
        Assert.Empty(await _client.Lobbies.GetJoinedAsync());
    }

    /// <summary>
    /// Each row is the name sent and the name expected back. The last two rows must come through
    /// unchanged, which guards against cleaning too much.
    /// </summary>
    public static TheoryData<string, string> CleanedNames => new()
    {
        { "a\u0007b", "ab" },
        { "evil\u202Etxt.exe", "eviltxt.exe" },
        { "\u2066iso\u2069late\u200E\u200F", "isolate" },
        { "zero\u200Cwidth\u200D\u2060\uFEFFjoin", "zerowidthjoin" },
        { "line\u2028break", "linebreak" },
        // The name input's trailing zero-width space is part of the game's names and stays.
        { "Rua1\u200B", "Rua1\u200B" },
        { "Ol\u00E1 mundo", "Ol\u00E1 mundo" },
    };

    [Theory]
    [MemberData(nameof(CleanedNames))]
    public async Task Lobby_names_lose_control_bidi_and_zero_width_format_characters_but_keep_the_zero_width_space(string sent, string stored)
    {
        var lobby = await _client.Lobbies.CreateAsync(sent, 4);
        Assert.Equal(stored, lobby.Name);
        // The second read shows that the cleaned name was stored, not just echoed in the creation
        // answer.
        Assert.Equal(stored, (await _client.Lobbies.GetAsync(lobby.Id)).Name);
    }

    [Fact]
    public async Task An_oversized_body_is_refused_with_413()
    {
        // The JSON is valid and its fields are known, so the 40,000-character value is what sets
        // it apart from an acceptable body.
        var big = "{\"name\":\"x\",\"maxPlayers\":4,\"data\":{\"K\":{\"visibility\":\"public\",\"value\":\"" + new string('v', 40_000) + "\"}}}";
        var (status, text) = await Post("v1/lobbies", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Contains("too large", text);
        Assert.Empty(await _client.Lobbies.GetJoinedAsync());
    }

    [Fact]
    public async Task A_chunked_oversized_body_is_refused_too()
    {
        // This body is neither JSON nor labelled with a content type, yet 413 is expected, so the
        // size check has to win over the 400 and 415 answers.
        using var content = new PushStreamContent(40_000);
        using var response = await _http.PostAsync("v1/lobbies", content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task A_body_that_is_not_json_typed_is_refused_with_415()
    {
        // The same body would be acceptable as JSON, which leaves the content type as the only
        // ground for refusal.
        var (status, _) = await Post("v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4}", "text/plain");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, status);
    }

    [Fact]
    public async Task Unknown_lobbies_and_endpoints_answer_404_as_json()
    {
        using var missing = await _http.GetAsync("v1/lobbies/0123456789abcdef0123456789abcdef");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // Both answers are 404, so the message is what separates a missing lobby from a missing
        // route.
        Assert.Contains("lobby not found", await missing.Content.ReadAsStringAsync());
        using var nowhere = await _http.GetAsync("v1/nothing-here");
        Assert.Equal(HttpStatusCode.NotFound, nowhere.StatusCode);
        Assert.Contains("no such endpoint", await nowhere.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Join_accepts_no_options()
    {
        // A second player hosts, so the one behind Post is not yet a member and the single
        // remaining player proves the join had no effect.
        using var host = await _server.SignedInClientAsync();
        var lobby = await host.Lobbies.CreateAsync("opts", 4);
        var (status, text) = await Post($"v1/lobbies/{lobby.Id}/join", "{\"password\":\"x\"}");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("unknown field", text);
        Assert.Single((await host.Lobbies.GetAsync(lobby.Id)).Players);
    }

    /// <summary>A body sent without a length, so only the server's own count can stop it.</summary>
    private sealed class PushStreamContent(int size) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            var chunk = Encoding.ASCII.GetBytes(new string('x', 1000));
            // Writes whole chunks until at least size bytes are sent: 40,000 takes 40 writes, and
            // a size of 1,500 would send 2,000.
            for (var sent = 0; sent < size; sent += chunk.Length) await stream.WriteAsync(chunk);
        }

        /// <summary>
        /// Returning false leaves Content-Length unset, which makes HttpClient send the body
        /// chunked over HTTP/1.1.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
