/*
 * Hosts, lists and joins rooms on the local network using several RoomWorld instances in one
 * process. LanHost brings up a hosting world that answers discovery on a free port; Menu brings up
 * a world with the room list that asks that port. The tests then press buttons or type an address
 * in the menu world and follow both sides. Whichever world waits, the others taking part are
 * passed along with the wait, since hosting, listing and joining need both ends.
 */
using System.Net;
using System.Net.Sockets;
using Motoville.Engine.UI;
using Motoville.Game.content.online;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.online;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>Rooms on the local network with the online services out of reach: real sockets on loopback, free ports only.</summary>
[Collection(RoomsCollection.Name)]
public sealed class LanRoomTests(ServicesFixture services)
{
    /// <summary>An address where no services answer: a port that was free a moment ago.</summary>
    private static Uri DeadServices()
    {
        // Port 0 makes the system choose a free port. Once the listener stops, connections to it
        // find nobody.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    private static void OnLoopback(RoomWorld world, int discoveryPort)
    {
        // Must run before the world hosts or lists. With broadcast off, discovery stays on this
        // machine, and the short connect timeout keeps the test of an unanswered address brief.
        world.Do(() =>
        {
            var lan = LanRooms.For(world.Context);
            lan.DiscoveryPort = discoveryPort;
            lan.Broadcast = false;
            lan.ConnectTimeout = TimeSpan.FromSeconds(3);
        });
    }

    private static RoomWorld LanHost(string name, int maxPlayers)
    {
        var host = new RoomWorld(DeadServices());
        // Discovery port 0 again means any free port; tests read the one actually used from
        // AnsweringPort.
        OnLoopback(host, 0);
        // The mode, the LAN flag, the name and the player limit all have to be stored before Ride
        // starts the hosting.
        host.Set(SettingsKeys.Mode, SettingsKeys.ModeHost);
        host.Set(SettingsKeys.LanRoom, 1);
        host.Set(SettingsKeys.LobbyName, name);
        host.Set(SettingsKeys.LobbyMaxPlayers, maxPlayers);
        host.Ride();
        // Both halves are needed: the network host may be up before discovery answers, and callers
        // read AnsweringPort straight away.
        host.RunUntil(() => host.Manager is { IsHost: true } && LanRooms.For(host.Context).AnsweringPort != 0, "the LAN room is hosted");
        return host;
    }

    /// <summary>
    /// Pass the host's AnsweringPort as discoveryPort to find its room, or 0 when the test does not
    /// use the list. Without servicesUrl the services are unreachable.
    /// </summary>
    private static RoomWorld Menu(int discoveryPort, Uri? servicesUrl = null)
    {
        var menu = new RoomWorld(servicesUrl ?? DeadServices(), c => RoomListBuilder.Build(c, UiFactory.CreateCanvas(c, "Menu Canvas").Transform));
        OnLoopback(menu, discoveryPort);
        menu.Menu();
        // The start-up (which stores "Mode" 2 first) has given up on the services, as a player would find it.
        menu.RunUntil(() => RoomServices.For(menu.Context).StartUp is { IsCompleted: true }, "the menu's start-up");
        return menu;
    }

    /// <summary>
    /// Inactive objects are searched too, so the list is found even while its panel is closed.
    /// </summary>
    private static porradadejogadoronli List(RoomWorld w) => w.Read(() => w.Context.Objects.FindObjectOfType<porradadejogadoronli>(true)!);

    /// <summary>
    /// Rows already destroyed are left out, so a refreshed list is not counted twice.
    /// </summary>
    private static List<ServerPanelManager> Rows(RoomWorld w) =>
        w.Read(() => List(w).ContentParent!.GetComponentsInChildren<ServerPanelManager>(true).Where(r => !r.IsDestroyed).ToList());

    /// <summary>
    /// Invokes the click handler directly, so no frame or pointer is involved and hidden buttons
    /// work too. An unknown name throws.
    /// </summary>
    private static void Press(RoomWorld w, string name) => w.Do(() =>
        w.Context.Objects.Find(RoomListBuilder.RootName)!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name).OnClick.Invoke());

    [Fact]
    public void With_the_services_down_the_list_shows_the_LAN_room_and_joins_it()
    {
        using var host = LanHost("Garage\u200B", 4);
        // No services means no join code; the room is reached by its direct address, which ends in
        // the transport's UDP port. The -1 makes the check fail for another kind of transport.
        Assert.Null(host.Connection!.JoinCode);
        Assert.EndsWith(":" + host.Read(() => host.Manager!.Transport is Motoville.Net.Transport.UdpTransport udp ? udp.LocalPort : -1), host.Connection.DirectAddress);

        using var menu = Menu(LanRooms.For(host.Context).AnsweringPort);
        Press(menu, RoomListBuilder.OpenName);
        menu.RunUntil(() => Rows(menu).Count == 1, "the LAN room listed", host);
        var row = Rows(menu)[0];
        Assert.True(List(menu).ShowsLan);
        menu.RunSeconds(0.1, host);
        // The room was named with a trailing zero-width space, which the list must not show.
        Assert.Equal("Garage", menu.Read(() => row.ServerName!.GetComponentInChildren<TextLabel>()!.Text));
        // The host counts as a player: one of four.
        Assert.Equal("1/4", menu.Read(() => row.PlayerCount!.GetComponentInChildren<TextLabel>()!.Text));
        menu.RunUntil(() => List(menu).status!.Text.Contains(menu.Read(() => Texts.Get(menu.Context, TextKeys.RoomsServicesDown)), StringComparison.Ordinal), "the services-down notice", host);

        menu.Do(() => row.Join());
        // Join stores the mode at once, before the connection is made.
        Assert.Equal(SettingsKeys.ModeJoin, menu.Read(() => menu.Context.Settings.GetInt(SettingsKeys.Mode, -1)));
        menu.RunUntil(() => menu.Manager is { IsConnectedClient: true }, "the client is connected", host);
        // The host's own id is in the list, so 2 means the host and one client.
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 2, "the host sees the client", menu);

        // The room now answers with its new count.
        using var other = Menu(LanRooms.For(host.Context).AnsweringPort);
        Press(other, RoomListBuilder.OpenName);
        // Both earlier worlds are passed along, so the client stays connected while the third
        // world asks.
        other.RunUntil(() => Rows(other).Count == 1, "the LAN room listed again", host, menu);
        other.RunSeconds(0.1, host, menu);
        Assert.Equal("2/4", other.Read(() => Rows(other)[0].PlayerCount!.GetComponentInChildren<TextLabel>()!.Text));

        // The host gives up the room; the client must return to the menu by itself and say why.
        host.Do(() => host.Connection!.DestroyThis());
        menu.RunUntil(() => menu.Scene == RoomConnection.MenuScene, "the client is back in the menu", host);
        Assert.Equal(RoomConnection.HostLeftText, menu.Error);
    }

    [Fact]
    public void With_the_services_up_the_toggle_switches_to_the_LAN_list_and_back()
    {
        using var host = LanHost("Toggle\u200B", 4);
        using var menu = Menu(LanRooms.For(host.Context).AnsweringPort, services.BaseUrl);
        Press(menu, RoomListBuilder.OpenName);
        // The && binds tighter than the ||, so the wait ends on a LAN result or on an online
        // response. Ending on either lets the assertion below fail at once instead of timing out.
        menu.RunUntil(() => menu.Logged("LAN rooms found") || !List(menu).ShowsLan && menu.Read(() => List(menu).response) is not null, "the online list", host);
        Assert.False(List(menu).ShowsLan);
        Assert.DoesNotContain(Rows(menu), r => r.lanRoom is not null);

        Press(menu, RoomListBuilder.LanToggleName);
        menu.RunUntil(() => Rows(menu).Any(r => r.lanRoom?.Name == "Toggle"), "the LAN room listed", host);
        Assert.True(List(menu).ShowsLan);
        // The label names the list the next press would show, so it offers the online one while
        // LAN rooms are listed.
        Assert.Equal(TextKeys.RoomsShowOnline, List(menu).lanToggleLabel!.key);

        Press(menu, RoomListBuilder.LanToggleName);
        menu.RunUntil(() => !List(menu).ShowsLan && Rows(menu).All(r => r.lanRoom is null), "the online list again", host);
        Assert.False(menu.Logged("Room list:"));
    }

    [Fact]
    public void A_typed_address_joins_the_room_there()
    {
        using var host = LanHost("Typed\u200B", 3);
        // This is the game transport's port, not the discovery port the menu is given below.
        int port = host.Read(() => ((Motoville.Net.Transport.UdpTransport)host.Manager!.Transport!).LocalPort);
        using var menu = Menu(LanRooms.For(host.Context).AnsweringPort);
        Assert.True(menu.Read(() => List(menu).JoinAddress("127.0.0.1:" + port)));
        menu.RunUntil(() => menu.Manager is { IsConnectedClient: true }, "the client is connected", host);
        // The typed address is used up by the join. The "?" fallback makes a missing key differ
        // from a stored empty value.
        Assert.Equal(string.Empty, menu.Read(() => menu.Context.Settings.GetString(SettingsKeys.JoinAddress, "?")));
        Assert.Equal("127.0.0.1:" + port, menu.Connection!.DirectAddress);
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 2, "the host sees the client", menu);
    }

    /// <summary>
    /// Three ways to be malformed: no address at all, a port above 65535, and nothing typed.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("10.0.0.1:70000")]
    [InlineData("")]
    public void A_malformed_address_shows_the_warning_and_stays_in_the_menu(string typed)
    {
        using var menu = Menu(0);
        Assert.False(menu.Read(() => List(menu).JoinAddress(typed)));
        Assert.True(menu.Read(() => List(menu).addressWarning!.ActiveSelf));
        // No scene load may be waiting either, or the menu would be left a frame later.
        Assert.False(menu.Context.Scenes.LoadPending);
    }

    [Fact]
    public void An_address_where_nothing_answers_returns_to_the_menu_saying_so()
    {
        int port;
        // Binding and closing a UDP socket yields a port where nothing listens.
        using (var gone = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)gone.Client.LocalEndPoint!).Port;
        using var menu = Menu(0);
        menu.Read(() => List(menu).JoinAddress("127.0.0.1:" + port));
        // The ride scene has to be seen first; the world starts in the menu, so the next wait
        // could otherwise succeed before the join was tried.
        menu.RunUntil(() => menu.Scene == MotovilleGame.RideScene, "the ride scene");
        menu.RunUntil(() => menu.Scene == RoomConnection.MenuScene, "back in the menu");
        var expected = menu.Read(() => string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.Get(menu.Context, TextKeys.LanNoAnswer), "127.0.0.1:" + port));
        Assert.Equal(expected, menu.Error);
    }
}
