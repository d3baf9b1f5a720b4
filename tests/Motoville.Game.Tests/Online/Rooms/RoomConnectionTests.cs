/*
 * Drives the ride's connection through its modes (host, join, solo and unknown numbers) and checks
 * the lobby, the relay, the network manager and the log. Each test stores its choice in the
 * settings before calling Ride, because the ride takes its mode and room from there. Failures and
 * a host's departure travel back the same way, as a stored text read through Error once the menu
 * scene is loaded. What the service holds is checked through a separate player, so a world's own
 * view of its room is not taken for proof. RunUntil waits for conditions inside the worlds, while
 * WaitFor and WaitGone poll the service.
 */
using Motoville.Game.menus.settings;
using Motoville.Game.online;
using Motoville.Net.Transport;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;
using Motoville.Services.Client.Relay;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>
/// xUnit runs the classes of one collection one after another and passes the shared fixture to the
/// constructor. Rooms of other tests may therefore still be listed, and each test looks up its own
/// room by id.
/// </summary>
[Collection(RoomsCollection.Name)]
public sealed class RoomConnectionTests(ServicesFixture services)
{
    /// <summary>
    /// Asks for lobbies with more than zero free slots, ordered by creation, at most 100. A room
    /// for three with only its host inside has two free slots and passes. The high count keeps
    /// rooms left by other tests from pushing the wanted one off the result.
    /// </summary>
    private static readonly LobbyQueryOptions OpenRooms = new()
    {
        Filters = [new LobbyQueryFilter(LobbyQueryField.AvailableSlots, "0", LobbyQueryOp.Greater)],
        Order = [new LobbyQueryOrder(true, LobbyQueryField.Created)],
        Count = 100,
    };

    private static RoomWorld Hosting(ServicesFixture services, string name, int? maxPlayers) => RoomWorld.Hosting(services.BaseUrl, name, maxPlayers);

    /// <summary>
    /// The first case stores a size and expects it back. The second passes null and expects the
    /// default of five.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(null, 5)]
    public async Task Host_publishes_a_public_room_with_members_only_join_code(int? stored, int expected)
    {
        // Six hex digits of a GUID tell this room from others on the shared services. The name
        // ends in the zero-width space that the menu's text field adds, and the listing must
        // return it unchanged.
        var name = "Room" + Guid.NewGuid().ToString("N")[..6] + "\u200B";
        using var host = Hosting(services, name, stored);
        var connection = host.Connection!;
        var lobby = connection.lobby!;
        // One number has to reach both the relay allocation and the lobby's MaxPlayers, checked
        // below. A stored 3 gives 3 in both places, with nothing taken off for the host's own
        // seat.
        Assert.Equal(expected, host.Read(() => connection.lobbyAll!.MaxConnections));
        Assert.False(host.Read(() => connection.loadingScreen!.ActiveSelf));
        Assert.IsType<RelayTransport>(host.Manager!.Transport);
        host.RunUntil(() => host.Count("Here") >= 1, "the first heartbeat");

        using var other = await services.PlayerAsync();
        // Single fails when the room is missing and also when it is listed twice.
        var listed = (await other.Lobbies.QueryAsync(OpenRooms)).Results.Single(l => l.Id == lobby.Id);
        Assert.Equal(name, listed.Name);
        Assert.Equal(expected, listed.MaxPlayers);
        Assert.False(listed.IsPrivate);
        Assert.Equal(host.Context.App.Version, listed.Data[RoomConnection.VersionKey].Value);
        // A player outside the room must not see the relay code. The same key is read again after
        // joining, where it is present and marked for members.
        Assert.False(listed.Data.ContainsKey(RoomConnection.StartKey));

        var joined = await other.Lobbies.JoinByIdAsync(lobby.Id);
        var code = joined.Data[RoomConnection.StartKey];
        Assert.Equal(LobbyDataVisibility.Member, code.Visibility);
        var allocation = await other.Relay.JoinAsync(code.Value);
        // Equal connection data shows that the published code leads to this host's allocation and
        // not just to some valid one.
        Assert.Equal(connection.lobbyAll!.ConnectionData, allocation.HostConnectionData);
    }

    [Fact]
    public async Task Client_joins_through_the_join_code_and_returns_to_the_menu_when_the_host_leaves()
    {
        using var host = Hosting(services, "Hosted\u200B", 4);
        var lobbyId = host.Connection!.lobby!.Id;
        using var client = new RoomWorld(services.BaseUrl);
        await client.SignInAsync();
        client.Set(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        client.Set(SettingsKeys.ID, lobbyId);
        client.Ride();
        // Exactly one step: the loading screen has to be up from the start of the ride, before the
        // join has had time to finish.
        client.Host.Step();
        Assert.True(client.Read(() => client.Connection?.loadingScreen?.ActiveSelf == true), client.Scene + " " + client.Tail());
        client.RunUntil(() => client.Manager is { IsConnectedClient: true }, "the client is connected", host);
        client.RunUntil(() => !client.Connection!.loadingScreen!.ActiveSelf, "the loading screen is hidden", host);
        Assert.True(client.Logged("joining lobby: " + lobbyId));
        // Counts of one catch a join that is sent twice, which a check for the mere presence of
        // the line would miss.
        Assert.Equal(1, client.Count("Joined lobby"));
        Assert.Equal(1, client.Count("Joined Relay Server?: True"));
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 2, "the host sees the client", client);

        using var observer = await services.PlayerAsync();
        Assert.Equal(2, (await observer.Lobbies.GetAsync(lobbyId)).Players.Count);

        host.Do(() => host.Connection!.DestroyThis());
        host.RunUntil(() => host.Scene == RoomConnection.MenuScene && host.Manager is null, "the host is back in the menu", client);
        client.RunUntil(() => client.Scene == RoomConnection.MenuScene, "the client is back in the menu", host);
        Assert.Equal(RoomConnection.HostLeftText, client.Error);
        // A single query without a retry: the room must already be deleted when both worlds are
        // back in the menu.
        Assert.Equal("not_found", (await Assert.ThrowsAsync<LobbyException>(() => observer.Lobbies.GetAsync(lobbyId))).Reason);
    }

    // The pause menu's Garage: a client leaves the room's member list and goes to the menu; then the host's
    // Garage deletes the room at once (it is gone as soon as the host is back in the menu) and the client
    // would follow. No waiting for the room to expire.
    [Fact]
    public async Task Garage_from_the_pause_menu_leaves_the_room_and_a_host_deletes_it_at_once()
    {
        using var host = Hosting(services, "Paused\u200B", 4);
        var lobbyId = host.Connection!.lobby!.Id;
        using var client = new RoomWorld(services.BaseUrl);
        await client.SignInAsync();
        client.Set(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        client.Set(SettingsKeys.ID, lobbyId);
        client.Ride();
        client.RunUntil(() => client.Manager is { IsConnectedClient: true }, "the client is connected", host);
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 2, "the host sees the client", client);
        using var observer = await services.PlayerAsync();

        var clientMenu = client.Read(() => Motoville.Game.content.scenes.PauseMenuBuilder.Build(client.Context));
        client.Do(clientMenu.Garage);
        client.RunUntil(() => client.Scene == RoomConnection.MenuScene, "the client is in the menu", host);
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 1, "the host lost the client", client);
        // Leaving by choice is no failure: nothing is stored to be shown as one.
        Assert.Equal("<none>", client.Error);
        // The count above comes from the network connection, while this one is the lobby's member
        // list on the service. The two change separately, so the list is polled while the host
        // keeps running.
        await WaitFor(async () => (await observer.Lobbies.GetAsync(lobbyId)).Players.Count == 1, "the client left the member list", host);

        var hostMenu = host.Read(() => Motoville.Game.content.scenes.PauseMenuBuilder.Build(host.Context));
        host.Do(hostMenu.Garage);
        host.RunUntil(() => host.Scene == RoomConnection.MenuScene, "the host is in the menu");
        await WaitFor(async () =>
        {
            // A lobby that is still found means wait on. Only not_found counts as deleted, and
            // another reason ends the test with its exception.
            try { await observer.Lobbies.GetAsync(lobbyId); return false; }
            catch (LobbyException e) when (e.Reason == "not_found") { return true; }
        }, "the room is deleted", host);
    }

    /// <summary>
    /// Polls an asynchronous condition and runs the given world for 0.1 seconds between tries, so
    /// work pending there can finish. The condition is tried before the time is checked, so it runs
    /// at least once. The limit is real time, and exceptions from the condition reach the caller.
    /// </summary>
    private static async Task WaitFor(Func<Task<bool>> condition, string what, RoomWorld world)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!await condition())
        {
            if (watch.Elapsed.TotalSeconds > RoomWorld.Timeout) throw new TimeoutException("Timed out waiting for: " + what);
            world.RunSeconds(0.1);
        }
    }

    /// <summary>
    /// Three ways to be refused by the lobby service: an id that does not exist, a room without a
    /// free seat, and a player who never signed in. The third also uses the missing id.
    /// </summary>
    [Theory]
    [InlineData("vanished")]
    [InlineData("full")]
    [InlineData("signed out")]
    public async Task A_join_that_fails_stores_the_reason_and_returns_to_the_menu(string why)
    {
        using var owner = await services.PlayerAsync();
        string id = "no-such-room";
        // A lobby for one is full from the start, because its creator holds the only seat.
        if (why == "full") id = (await owner.Lobbies.CreateAsync("Full", 1)).Id;
        using var client = new RoomWorld(services.BaseUrl);
        if (why != "signed out") await client.SignInAsync();
        client.Set(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        client.Set(SettingsKeys.ID, id);
        client.Ride();
        client.RunUntil(() => client.Scene == RoomConnection.MenuScene, "back in the menu");
        Assert.StartsWith(RoomConnection.JoinFailedText, client.Error);
        Assert.True(client.Error.Length > RoomConnection.JoinFailedText.Length, "the service's message follows the text");
        // The join must stop at the lobby: no relay join is logged and no manager listens. The
        // pattern below also holds when the manager is null.
        Assert.False(client.Logged("joining relay server: "));
        Assert.False(client.Manager is { IsListening: true });
    }

    [Fact]
    public void A_relay_failure_while_creating_stores_the_reason_and_lists_no_room()
    {
        using var world = new RoomWorld(services.BaseUrl);
        world.Set(SettingsKeys.Mode, SettingsKeys.ModeHost);
        // Zero players is what makes the creation fail. The stored error has to name
        // maxConnections, which shows that the reason was passed on and not replaced by a general
        // text.
        world.Set(SettingsKeys.LobbyMaxPlayers, 0);
        world.Ride();
        world.RunUntil(() => world.Scene == RoomConnection.MenuScene, "back in the menu");
        Assert.StartsWith(RoomConnection.CreateFailedText, world.Error);
        Assert.Contains("maxConnections", world.Error);
        Assert.Null(world.Connection);
        Assert.False(world.Manager is { IsListening: true });
    }

    [Fact]
    public void Solo_mode_starts_a_local_host_without_the_online_services()
    {
        using var world = new RoomWorld(services.BaseUrl);
        world.Set(SettingsKeys.Mode, SettingsKeys.ModeSolo);
        world.Ride();
        world.RunUntil(() => world.Manager is { IsHost: true }, "the local host runs");
        var udp = world.Read(() => world.Manager!.GetComponent<UdpTransport>()!);
        // Solo play must run on the UDP component itself, bound to the local address, and not on a
        // relay transport.
        Assert.Same(udp, world.Manager!.Transport);
        Assert.Equal(RoomConnection.LocalAddress, udp.ConnectionData.Address);
        Assert.True(udp.LocalPort > 0);

        world.Do(() => world.Connection!.DestroyThis());
        world.RunUntil(() => world.Scene == RoomConnection.MenuScene && world.Manager is null, "the ride ends in the menu");
        // Still null after the whole ride, so neither starting nor ending a solo game opened a
        // session with the services.
        Assert.Null(world.Read(() => RoomServices.For(world.Context).Current));
    }

    [Fact]
    public void Solo_mode_listens_on_the_fixed_local_port_by_default()
    {
        // Another program on this machine may hold the port; the ride then takes a free one (see the solo port tests).
        bool free = UdpTransport.CanListen(RoomConnection.LocalAddress, RoomConnection.DefaultLocalPort);
        // The port was probed before this world was created. Probed later, it could be found taken
        // by the ride itself, and the expectation would be wrong.
        using var world = new RoomWorld(services.BaseUrl);
        world.Do(() => Motoville.Game.content.scenes.RideSceneOptions.For(world.Context).LocalHostPort = RoomConnection.DefaultLocalPort);
        world.Set(SettingsKeys.Mode, SettingsKeys.ModeSolo);
        world.Ride();
        world.RunSeconds(0.1);
        // Port 0 asks the system for a free port. It is expected only when the fixed one was
        // already held before the ride began.
        Assert.Equal(free ? RoomConnection.DefaultLocalPort : 0, world.Read(() => world.Manager!.GetComponent<UdpTransport>()!.ConnectionData.Port));
        Assert.True(world.Read(() => world.Manager!.IsListening));
    }

    /// <summary>
    /// One value above the known modes and one below zero. The ride scene stays loaded with its
    /// manager idle, and the player is not sent back to the menu.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Other_modes_start_nothing(int mode)
    {
        using var world = new RoomWorld(services.BaseUrl);
        world.Set(SettingsKeys.Mode, mode);
        world.Ride();
        world.RunSeconds(1);
        Assert.False(world.Manager!.IsListening);
        Assert.Null(world.Connection!.lobby);
        Assert.Null(world.Read(() => RoomServices.For(world.Context).Current));
        Assert.Equal(MotovilleGame.RideScene, world.Scene);
    }

    // Another window taking focus leaves the ride on screen: the room and its heartbeat stay. Only a minimised
    // window is away: its heartbeat pauses, resumes when it is back, and ten seconds minimised close the room.
    [Fact]
    public async Task Only_a_host_minimised_for_ten_seconds_leaves_its_room()
    {
        using var host = Hosting(services, "Away\u200B", 3);
        var lobbyId = host.Connection!.lobby!.Id;
        using var observer = await services.PlayerAsync();
        host.RunUntil(() => host.Count("Here") >= 1, "the first heartbeat");

        host.Do(() => host.Context.NotifyFocus(false));
        // Three times the ten seconds that close a minimised room, so losing focus would show here
        // if it were treated as being away.
        host.RunSeconds(30);
        // The heartbeat keeps wall-clock time, which a headless run outpaces: wait for the next beat in real time.
        host.RunUntil(() => host.Count("Here") >= 2, "a heartbeat while the window is unfocused");
        Assert.Equal(MotovilleGame.RideScene, host.Scene);
        Assert.True(host.Manager!.IsHost);
        Assert.Equal(lobbyId, (await observer.Lobbies.GetAsync(lobbyId)).Id);
        host.Do(() => host.Context.NotifyFocus(true));
        Assert.True(host.Logged("Focus: False") && host.Logged("Focus: True"));

        // Minimised across a due heartbeat: none is sent until the window is back, then the beat goes on.
        int beats = host.Count("Here");
        // Waits for a new beat first, so the pause is measured from a known moment. The count is
        // then read again as the base for the comparison.
        host.RunUntil(() => host.Count("Here") > beats, "a heartbeat");
        beats = host.Count("Here");
        host.RunSeconds(8);
        // Eight seconds minimised stay below the limit of ten, so the pause can be seen without
        // the host leaving.
        host.Do(() => host.Context.NotifyBackground(true));
        host.RunSeconds(8);
        Assert.Equal(beats, host.Count("Here"));
        host.Do(() => host.Context.NotifyBackground(false));
        host.RunUntil(() => host.Count("Here") > beats, "the heartbeat resumes");
        Assert.Equal(MotovilleGame.RideScene, host.Scene);
        Assert.Equal(0, host.Count("Leaving"));

        // The log keeps earlier lines, so the menu loads are compared with the count before
        // leaving, not with a fixed number.
        int menusBefore = host.Count($"Scene '{RoomConnection.MenuScene}' loaded.");
        host.Do(() => host.Context.NotifyBackground(true));
        host.RunUntil(() => host.Scene == RoomConnection.MenuScene, "the host leaves");
        Assert.True(host.Logged("Waiting for 10 seconds;"));
        Assert.Equal(1, host.Count("Leaving"));
        Assert.Null(host.Manager);
        // Leaving and the server-stopped notice both ask for the menu; it is built once.
        host.RunSeconds(1);
        Assert.Equal(menusBefore + 1, host.Count($"Scene '{RoomConnection.MenuScene}' loaded."));
        await WaitGone(observer, lobbyId);
    }

    /// <summary>
    /// Polls the service every 20 ms for up to ten seconds of real time and returns on not_found.
    /// No world is stepped meanwhile, so the deletion must be able to finish without further
    /// frames. Another LobbyException reason is passed to the caller.
    /// </summary>
    internal static async Task WaitGone(OnlineServices observer, string lobbyId)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                await observer.Lobbies.GetAsync(lobbyId);
            }
            catch (LobbyException e) when (e.Reason == "not_found")
            {
                return;
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the lobby was not deleted");
            await Task.Delay(20);
        }
    }
}
