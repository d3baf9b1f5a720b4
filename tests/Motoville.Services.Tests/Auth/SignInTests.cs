/*
 * Checks how players sign in and how the server treats access tokens. The test framework builds a
 * new instance for each test, so InitializeAsync gives every test its own server and DisposeAsync
 * takes it down. Some tests go through the client library, where a MemorySessionTokenStore carries
 * the identity from one client to the next; others send a hand-made Authorization header over raw
 * HTTP to v1/lobbies/joined, which needs a signed-in player. Expiry is reached by moving the
 * server's clock, not by waiting.
 */
using System.Net;
using System.Net.Http.Headers;
using Motoville.Services.Client;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Auth;

public sealed class SignInTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task The_same_installation_keeps_its_player_id_and_another_gets_a_new_one()
    {
        var store = new MemorySessionTokenStore();
        using var first = _server.NewClient(store);
        Assert.False(first.SignIn.IsSignedIn);
        Assert.Null(first.SignIn.PlayerId);
        // Sign-in must be what changes the state: the client starts with no player id, and the
        // store holds a session token only afterwards.
        await first.InitializeAsync();
        await first.SignIn.SignInAnonymousAsync();
        Assert.True(first.SignIn.IsSignedIn);
        Assert.NotNull(store.Load());

        // A second client shares nothing with the first but the store, so an equal player id can
        // only come from the saved session token.
        using var again = _server.NewClient(store);
        await again.SignIn.SignInAnonymousAsync();
        Assert.Equal(first.SignIn.PlayerId, again.SignIn.PlayerId);

        using var other = await _server.SignedInClientAsync();
        Assert.NotEqual(first.SignIn.PlayerId, other.SignIn.PlayerId);
    }

    [Fact]
    public async Task An_unknown_session_token_starts_a_fresh_player_and_replaces_the_stored_token()
    {
        var store = new MemorySessionTokenStore("this-token-was-never-issued-by-us");
        using var client = _server.NewClient(store);
        await client.SignIn.SignInAnonymousAsync();
        Assert.True(client.SignIn.IsSignedIn);
        Assert.NotEqual("this-token-was-never-issued-by-us", store.Load());
    }

    [Fact]
    public async Task The_access_token_is_refreshed_when_it_runs_out()
    {
        using var client = await _server.SignedInClientAsync();
        var id = client.SignIn.PlayerId;
        // The same 61 minutes make a raw token fail in An_expired_token_is_refused, so this call
        // succeeds only if the client gets a new token, and HostId shows that the player stayed
        // the same.
        _server.Clock.Advance(TimeSpan.FromMinutes(61));
        var lobby = await client.Lobbies.CreateAsync("after", 4);
        Assert.Equal(id, lobby.HostId);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("Bearer mv1.AAAAAAAAAAAAAAAAAAAAAA.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task Calls_without_a_valid_token_are_refused_with_401(string? authorization)
    {
        using var http = _server.RawHttp();
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/lobbies/joined");
        // Added without validation so that malformed values reach the server as written; the null
        // row sends no header at all.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Contains("\"code\":\"unauthorized\"", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_token_with_another_player_id_swapped_in_is_refused()
    {
        using var client = await _server.SignedInClientAsync();
        var token = await AccessToken(client);
        var parts = token.Split('.');
        var payload = System.Buffers.Text.Base64Url.DecodeFromChars(parts[1]);
        // Flipping the lowest bit of the last payload byte keeps the length and encoding valid,
        // while the third part still belongs to the unchanged payload.
        payload[^1] ^= 1;
        var forged = parts[0] + "." + System.Buffers.Text.Base64Url.EncodeToString(payload) + "." + parts[2];
        using var http = _server.RawHttp();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", forged);
        using var response = await http.GetAsync("v1/lobbies/joined");
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The untouched token goes through the same HttpClient to the same path, which proves that
        // the changed bit alone caused the refusal.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var ok = await http.GetAsync("v1/lobbies/joined");
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }

    [Fact]
    public async Task An_expired_token_is_refused()
    {
        using var client = await _server.SignedInClientAsync();
        var token = await AccessToken(client);
        _server.Clock.Advance(TimeSpan.FromMinutes(61));
        // Raw HTTP keeps the old token in use; the client library would have replaced it.
        using var http = _server.RawHttp();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.GetAsync("v1/lobbies/joined");
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task The_signing_key_file_is_owner_only()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-key-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var services = await Motoville.Services.Hosting.EmbeddedServices.StartAsync(new() { DataDirectory = dir });
            var file = Path.Combine(dir, "signing-key");
            Assert.True(File.Exists(file));
            // File.GetUnixFileMode throws on Windows, so only the file's existence is checked
            // there. Elsewhere the mode must equal 0600 exactly: any group or other bit fails the
            // test.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static async Task<string> AccessToken(OnlineServices client) =>
        await client.SignIn.AccessTokenAsync((m, s, r, ra, e) => new ServicesException(m, s, r, ra, e), false, CancellationToken.None);
}
