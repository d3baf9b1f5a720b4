/*
 * Follows lobbies from creation through joining, leaving and deletion, and checks who may do what
 * and who sees which data. Each test signs in separate players against one fresh server and
 * compares the host's view with a guest's. Refusals are checked by status, and in places by reason
 * and message, since the client turns failed answers into its own exception types. The last two
 * tests cover calls that fail before any lobby is involved: no sign-in, and no server to reach.
 */
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Lobbies;

public sealed class LobbyLifecycleTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// One entry per visibility level, so a single lobby shows what outsiders, members and the host
    /// can each read.
    /// </summary>
    private static LobbyCreateOptions RoomOptions(string joinCode) => new()
    {
        IsPrivate = false,
        Data =
        {
            ["START_KEY"] = new LobbyDataEntry(LobbyDataVisibility.Member, joinCode),
            ["VERSION"] = new LobbyDataEntry(LobbyDataVisibility.Public, "1.0.3"),
            ["HOST_NOTE"] = new LobbyDataEntry(LobbyDataVisibility.Private, "only me"),
        },
    };

    [Fact]
    public async Task Host_creates_client_joins_sees_member_data_and_both_leave()
    {
        using var host = await _server.SignedInClientAsync();
        using var guest = await _server.SignedInClientAsync();

        var created = await host.Lobbies.CreateAsync("Sala\u200B", 5, RoomOptions("ABC234"));
        Assert.Equal("Sala\u200B", created.Name);
        Assert.Equal(5, created.MaxPlayers);
        // The creator takes a slot immediately: 5 places less the host leaves 4.
        Assert.Equal(4, created.AvailableSlots);
        Assert.Equal(host.SignIn.PlayerId, created.HostId);
        Assert.Equal("ABC234", created.Data["START_KEY"].Value);
        Assert.Equal("only me", created.Data["HOST_NOTE"].Value);

        // Before joining, the guest must see only the public entry, both by id and in query
        // results. A leak of START_KEY here would hand the join code to non-members.
        var seenFromOutside = await guest.Lobbies.GetAsync(created.Id);
        Assert.False(seenFromOutside.Data.ContainsKey("START_KEY"));
        Assert.False(seenFromOutside.Data.ContainsKey("HOST_NOTE"));
        Assert.Equal("1.0.3", seenFromOutside.Data["VERSION"].Value);
        var listed = (await guest.Lobbies.QueryAsync()).Results.Single(l => l.Id == created.Id);
        Assert.False(listed.Data.ContainsKey("START_KEY"));

        // Joining opens the member entry, but the private one stays hidden from everyone but the
        // host, even in the join answer.
        var joined = await guest.Lobbies.JoinByIdAsync(created.Id);
        Assert.Equal("ABC234", joined.Data["START_KEY"].Value);
        Assert.Equal(LobbyDataVisibility.Member, joined.Data["START_KEY"].Visibility);
        Assert.False(joined.Data.ContainsKey("HOST_NOTE"));
        Assert.Equal(2, joined.Players.Count);
        Assert.Equal(3, joined.AvailableSlots);
        // Joining twice succeeds and returns the same lobby without adding a second entry for the
        // player, so a client can repeat the call.
        Assert.Equal(created.Id, (await guest.Lobbies.JoinByIdAsync(created.Id)).Id);
        Assert.Equal(2, (await guest.Lobbies.GetAsync(created.Id)).Players.Count);

        Assert.Equal([created.Id], await guest.Lobbies.GetJoinedAsync());
        Assert.Equal([created.Id], await host.Lobbies.GetJoinedAsync());

        await host.Lobbies.SendHeartbeatAsync(created.Id);
        // A guest may remove itself; the 403 cases in
        // Only_the_host_may_heartbeat_delete_or_remove_others concern removing somebody else.
        await guest.Lobbies.RemoveMemberAsync(created.Id, guest.SignIn.PlayerId!);
        Assert.Empty(await guest.Lobbies.GetJoinedAsync());
        Assert.Single((await host.Lobbies.GetAsync(created.Id)).Players);

        await host.Lobbies.DeleteAsync(created.Id);
        var gone = await Assert.ThrowsAsync<LobbyException>(() => guest.Lobbies.JoinByIdAsync(created.Id));
        Assert.Equal(404, gone.Status);
        Assert.Equal("lobby not found", gone.Message);
    }

    [Fact]
    public async Task A_full_lobby_refuses_a_join_with_the_services_message()
    {
        using var host = await _server.SignedInClientAsync();
        using var second = await _server.SignedInClientAsync();
        using var third = await _server.SignedInClientAsync();
        // The host fills one of the two places and the second player the other, so the third has
        // none.
        var lobby = await host.Lobbies.CreateAsync("duo", 2);
        await second.Lobbies.JoinByIdAsync(lobby.Id);
        var full = await Assert.ThrowsAsync<LobbyException>(() => third.Lobbies.JoinByIdAsync(lobby.Id));
        Assert.Equal(409, full.Status);
        Assert.Equal("lobby_full", full.Reason);
        Assert.Equal("lobby is full", full.Message);
        Assert.Equal(2, (await host.Lobbies.GetAsync(lobby.Id)).Players.Count);
    }

    [Fact]
    public async Task Concurrent_joins_never_overfill_a_lobby()
    {
        using var host = await _server.SignedInClientAsync();
        var lobby = await host.Lobbies.CreateAsync("race", 4);
        var guests = new List<OnlineServices>();
        // Twelve guests compete for three free places, since the host holds one of the four.
        for (var i = 0; i < 12; i++) guests.Add(await _server.SignedInClientAsync());
        // The joins run at once and each yields true or false. Only lobby_full counts as a lost
        // race; any other failure escapes the filter and makes WhenAll throw, failing the test.
        var results = await Task.WhenAll(guests.Select(async g =>
        {
            try
            {
                await g.Lobbies.JoinByIdAsync(lobby.Id);
                return true;
            }
            catch (LobbyException e) when (e.Reason == "lobby_full")
            {
                return false;
            }
        }));
        Assert.Equal(3, results.Count(r => r));
        // The stored count is checked besides the answers, so a join that reported success but was
        // lost, or the reverse, would show up.
        Assert.Equal(4, (await host.Lobbies.GetAsync(lobby.Id)).Players.Count);
        foreach (var g in guests) g.Dispose();
    }

    [Fact]
    public async Task Only_the_host_may_heartbeat_delete_or_remove_others()
    {
        using var host = await _server.SignedInClientAsync();
        using var guest = await _server.SignedInClientAsync();
        using var other = await _server.SignedInClientAsync();
        var lobby = await host.Lobbies.CreateAsync("rules", 5);
        await guest.Lobbies.JoinByIdAsync(lobby.Id);
        await other.Lobbies.JoinByIdAsync(lobby.Id);

        // Kept as delegates so that each call starts inside its own assertion. The last one has a
        // guest trying to remove the host, which would otherwise delete the lobby.
        var refusals = new Func<Task>[]
        {
            () => guest.Lobbies.SendHeartbeatAsync(lobby.Id),
            () => guest.Lobbies.DeleteAsync(lobby.Id),
            () => guest.Lobbies.RemoveMemberAsync(lobby.Id, other.SignIn.PlayerId!),
            () => guest.Lobbies.RemoveMemberAsync(lobby.Id, host.SignIn.PlayerId!),
        };
        foreach (var refused in refusals)
        {
            var e = await Assert.ThrowsAsync<LobbyException>(refused);
            Assert.Equal(403, e.Status);
        }
        // All three players must still be there, which shows that the refused calls changed
        // nothing.
        Assert.Equal(3, (await host.Lobbies.GetAsync(lobby.Id)).Players.Count);

        await host.Lobbies.RemoveMemberAsync(lobby.Id, other.SignIn.PlayerId!);
        Assert.Equal(2, (await host.Lobbies.GetAsync(lobby.Id)).Players.Count);
        // Unlike joining, removal isn't repeatable: the second attempt finds no such member and
        // gets 404.
        var notMember = await Assert.ThrowsAsync<LobbyException>(() => host.Lobbies.RemoveMemberAsync(lobby.Id, other.SignIn.PlayerId!));
        Assert.Equal(404, notMember.Status);
    }

    [Fact]
    public async Task Removing_the_host_deletes_the_lobby()
    {
        using var host = await _server.SignedInClientAsync();
        using var guest = await _server.SignedInClientAsync();
        var lobby = await host.Lobbies.CreateAsync("bye", 3);
        await guest.Lobbies.JoinByIdAsync(lobby.Id);
        // The host leaves by the same call a guest would use, but nobody inherits the lobby: it
        // disappears for the remaining guest too.
        await host.Lobbies.RemoveMemberAsync(lobby.Id, host.SignIn.PlayerId!);
        var e = await Assert.ThrowsAsync<LobbyException>(() => guest.Lobbies.GetAsync(lobby.Id));
        Assert.Equal(404, e.Status);
        Assert.Empty(await guest.Lobbies.GetJoinedAsync());
    }

    [Fact]
    public async Task Calls_before_sign_in_fail_with_the_services_own_exception_type()
    {
        using var client = _server.NewClient();
        var lobby = await Assert.ThrowsAsync<LobbyException>(() => client.Lobbies.QueryAsync());
        Assert.Equal(401, lobby.Status);
        // ThrowsAsync demands the exact type, so each part of the client must report the missing
        // sign-in with its own exception, not a shared one.
        var relay = await Assert.ThrowsAsync<Motoville.Services.Client.RelayException>(() => client.Relay.AllocateAsync(4));
        Assert.Equal(401, relay.Status);
    }

    [Fact]
    public async Task An_unreachable_service_raises_a_lobby_error_not_a_raw_http_error()
    {
        // Nothing is expected to listen on port 1 of the local machine, so the connection itself
        // fails; the two-second timeout bounds the wait.
        using var client = new OnlineServices(new OnlineServicesOptions { BaseUrl = new Uri("http://127.0.0.1:1/"), Timeout = TimeSpan.FromSeconds(2) });
        var e = await Assert.ThrowsAsync<SignInException>(() => client.SignIn.SignInAnonymousAsync());
        // Status 0 marks a failure without any HTTP answer, leaving the reason to say what
        // happened.
        Assert.Equal(0, e.Status);
        Assert.Equal("unreachable", e.Reason);
        // InitializeAsync belongs to no single service, and the exact-type check requires the
        // plain ServicesException here.
        await Assert.ThrowsAsync<ServicesException>(() => client.InitializeAsync());
    }
}
