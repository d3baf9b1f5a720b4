/*
 * Tests the menu's room list: signing in, paging, choosing or hosting a room, and what one row
 * shows. Worlds built with MenuWorld get the list on a canvas, and the helpers List and Rows look
 * it up afresh on each call. Joining and hosting are checked by the stored settings and the
 * pending scene load, without playing the ride. Tests that depend on which rooms exist start their
 * own services, while the others use an address they need no answer from, or none at all.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.UI;
using Motoville.Game.content.online;
using Motoville.Game.menus.settings;
using Motoville.Game.online;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;

namespace Motoville.Game.Tests.Online.Rooms;

[Collection(RoomsCollection.Name)]
public sealed class RoomListTests
{
    /// <summary>
    /// Builds the room list as the menu scene's content and opens the menu. The caller owns the
    /// world and has to dispose it.
    /// </summary>
    private static RoomWorld MenuWorld(Uri url)
    {
        var world = new RoomWorld(url, c => RoomListBuilder.Build(c, UiFactory.CreateCanvas(c, "Menu Canvas").Transform));
        world.Menu();
        return world;
    }

    private static porradadejogadoronli List(RoomWorld w) => w.Read(() => w.Context.Objects.FindObjectOfType<porradadejogadoronli>(true)!);

    /// <summary>
    /// Leaves out destroyed rows, so that rows replaced by a refresh are not counted with the new
    /// ones. The result is a snapshot, and later pages need a new call.
    /// </summary>
    private static List<ServerPanelManager> Rows(RoomWorld w) =>
        w.Read(() => List(w).ContentParent!.GetComponentsInChildren<ServerPanelManager>(true).Where(r => !r.IsDestroyed).ToList());

    /// <summary>
    /// The trailing zero-width space counts toward the length: one letter plus the space makes 2
    /// and passes, eleven make 12 and pass, twelve make 13 and fail, and a lone letter fails.
    /// Accepted signs such as the colon, question mark and brackets lie between the digits and the
    /// small letters in ASCII. Space, hyphen and exclamation mark lie below the digits, and ç lies
    /// beyond ASCII.
    /// </summary>
    [Theory]
    [InlineData("a\u200B", true)]
    [InlineData("abcdefghijk\u200B", true)]
    [InlineData("abcdefghijkl\u200B", false)]
    [InlineData("a", false)]
    [InlineData("", false)]
    [InlineData("a b\u200B", false)]
    [InlineData("a-b\u200B", false)]
    [InlineData("a!b\u200B", false)]
    [InlineData("aç\u200B", false)]
    [InlineData("a:b?\u200B", true)]
    [InlineData("[x]_^\u200B", true)]
    [InlineData("Rider42", true)]
    public void Room_names_are_checked_by_length_and_character_range(string label, bool accepted) =>
        Assert.Equal(accepted, porradadejogadoronli.IsAcceptedName(label));

    [Fact]
    public async Task The_menu_signs_in_lists_open_rooms_oldest_first_and_pages_on()
    {
        // Private services, because the test compares the complete list of ids and a foreign room
        // would spoil it.
        await using var services = new DisposableServices(await ServicesFixture.StartAsync());
        var owners = new List<OnlineServices>();
        var ids = new List<string>();
        try
        {
            for (int i = 0; i < 12; i++)
            {
                var owner = await services.Fixture.PlayerAsync();
                owners.Add(owner);
                ids.Add((await owner.Lobbies.CreateAsync("Room" + i, 4)).Id);
                // The services' clock stands still unless told to move. Without these five
                // milliseconds the rooms would share a creation time and oldest first would not
                // define their order.
                services.Fixture.Clock.Advance(TimeSpan.FromMilliseconds(5));
            }
            var full = await services.Fixture.PlayerAsync();
            owners.Add(full);
            // A room for one, filled by its creator. It must not appear, although it is the
            // thirteenth room and would fit on the second page.
            var fullId = (await full.Lobbies.CreateAsync("Full", 1)).Id;

            using var menu = MenuWorld(services.Fixture.BaseUrl);
            menu.RunUntil(() => menu.Logged(Initialize.SignedInLine), "the anonymous sign-in");
            Assert.Equal(SettingsKeys.ModeSolo, menu.Read(() => menu.Context.Settings.GetInt(SettingsKeys.Mode, -1)));

            var list = List(menu);
            // The menu's button opens the list and loads its first page.
            menu.Do(() => menu.Context.Objects.Find(RoomListBuilder.RootName)!.Transform.Find(RoomListBuilder.OpenName)!
                .GameObject.GetComponent<Button>()!.OnClick.Invoke());
            menu.RunUntil(() => Rows(menu).Count == 10, "the first page");
            // Gives the new rows a moment to fill in their labels and pictures, which are read
            // next.
            menu.RunSeconds(0.1);
            var first = Rows(menu);
            Assert.Equal(ids.Take(10), first.Select(r => r.lobby!.Id));
            Assert.Equal("Room0", menu.Read(() => first[0].ServerName!.GetComponentInChildren<TextLabel>()!.Text));
            Assert.Equal("1/4", menu.Read(() => first[0].PlayerCount!.GetComponentInChildren<TextLabel>()!.Text));
            Assert.Same(RoomRowTemplate.Meters[0], first[0].Indicator!.Texture);

            // The argument acts as the scroll position, with 0 at the end of the list. Half way
            // (0.5) loads nothing and 0.05 starts the next page. The call with 0 comes while that
            // page is loading and must not start another, which the single Completing line
            // confirms.
            menu.Do(() => _ = list.Continue(0.5f));
            Assert.False(list.refreshing);
            menu.Do(() => _ = list.Continue(0.05f));
            Assert.True(list.refreshing);
            menu.Do(() => _ = list.Continue(0f));
            menu.RunUntil(() => !list.refreshing, "the next page");
            Assert.Equal(1, menu.Count("Completing"));
            // Ten rows plus the remaining two give all twelve ids in order, so the second page is
            // added without repeating or replacing the first.
            Assert.Equal(ids, Rows(menu).Select(r => r.lobby!.Id));
            Assert.DoesNotContain(Rows(menu), r => r.lobby!.Id == fullId);

            // A refresh starts again from the first page.
            menu.Do(() => _ = list.Refresh());
            menu.RunUntil(() => Rows(menu).Count == 10, "the list reloaded");

            // Choosing the fourth row stores the join mode and that lobby's id, then asks for the
            // ride. The load is only pending here, so the settings can be read before a ride uses
            // them.
            menu.Do(() => Rows(menu)[3].Join());
            Assert.Equal(SettingsKeys.ModeJoin, menu.Read(() => menu.Context.Settings.GetInt(SettingsKeys.Mode, -1)));
            Assert.Equal(ids[3], menu.Read(() => menu.Context.Settings.GetString(SettingsKeys.ID)));
            Assert.True(menu.Context.Scenes.LoadPending);
            Assert.True(menu.Logged("LobbyCode: " + ids[3]));
        }
        finally
        {
            foreach (var o in owners) o.Dispose();
        }
    }

    [Fact]
    public async Task The_menu_leaves_rooms_it_still_belongs_to()
    {
        await using var services = new DisposableServices(await ServicesFixture.StartAsync());
        using var owner = await services.Fixture.PlayerAsync();
        var id = (await owner.Lobbies.CreateAsync("Left", 4)).Id;
        using var menu = new RoomWorld(services.Fixture.BaseUrl, c => RoomListBuilder.Build(c, UiFactory.CreateCanvas(c, "Menu Canvas").Transform));
        // Signs in before the menu opens, so that the test can take the session and join a room
        // behind the menu's back. Start-up must then keep this player and logs that it was already
        // signed in.
        await menu.SignInAsync();
        var me = menu.Read(() => RoomServices.For(menu.Context).Current!);
        await me.Lobbies.JoinByIdAsync(id);
        Assert.Equal(2, (await owner.Lobbies.GetAsync(id)).Players.Count);

        menu.Menu();
        menu.RunUntil(() => menu.Logged(Initialize.AlreadySignedInLine), "the start-up");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The removal may finish after the start-up line is logged, so the owner's view is polled
        // while the menu is stepped, for up to ten seconds.
        while ((await owner.Lobbies.GetAsync(id)).Players.Count != 1)
        {
            Assert.True(DateTime.UtcNow < deadline, "the player was not removed from the old room");
            menu.Host.Step();
        }
        // The player's own list must be empty too, not just the owner's member count.
        Assert.Empty(await me.Lobbies.GetJoinedAsync());
    }

    [Theory]
    [InlineData("Rider", 6, true)]
    [InlineData("a", 4, true)]
    [InlineData("no spaces", 4, false)]
    [InlineData("", 4, false)]
    public void Hosting_stores_the_choice_and_loads_the_ride_only_for_an_accepted_name(string typed, int players, bool accepted)
    {
        using var menu = MenuWorld(new Uri("http://127.0.0.1:9/"));
        // Types the name, sets the player count and presses host in one call, so no frame runs in
        // between.
        menu.Do(() =>
        {
            var root = menu.Context.Objects.Find(RoomListBuilder.RootName)!;
            root.GetComponentInChildren<TextInput>(true)!.Text = typed;
            root.GetComponentInChildren<Slider>(true)!.Value = players;
            List(menu).Host();
        });
        var warning = List(menu).warning!;
        Assert.Equal(!accepted, warning.ActiveSelf);
        Assert.Equal(accepted, menu.Context.Scenes.LoadPending);
        var s = menu.Context.Settings;
        if (accepted)
        {
            Assert.Equal(SettingsKeys.ModeHost, s.GetInt(SettingsKeys.Mode, -1));
            // The text field adds the zero-width space, so Rider is stored with six characters. It
            // also lifts the one-letter name to the accepted length of two.
            Assert.Equal(typed + TextInput.ZeroWidthSpace, s.GetString(SettingsKeys.LobbyName));
            Assert.Equal(players, s.GetInt(SettingsKeys.LobbyMaxPlayers));
        }
        else
        {
            // A refused name must leave the settings alone. Otherwise the next ride could start as
            // a host with a name that was never accepted.
            Assert.False(s.HasKey(SettingsKeys.LobbyName));
            Assert.NotEqual(SettingsKeys.ModeHost, s.GetInt(SettingsKeys.Mode, -1));
        }
    }

    /// <summary>
    /// Without a dedicated server the label is players over seats. With one, its seat is taken off
    /// both numbers: 1 of 9 becomes 0/8 and 9 of 9 becomes 8/8.
    /// </summary>
    [Theory]
    [InlineData(2, 4, false, 1, "2/4")]   // half full: both ranges hold it, the last wins
    [InlineData(1, 4, false, 0, "1/4")]
    [InlineData(4, 4, false, 1, "4/4")]
    [InlineData(1, 9, true, 0, "0/8")]    // a dedicated server's own seat is no rider
    [InlineData(9, 9, true, 1, "8/8")]
    public void The_row_counts_riders_and_its_fill_picture_is_the_last_range_holding_the_ratio(int players, int max, bool dedicated, int picture, string count)
    {
        using var world = new RoomWorld(null);
        var pictures = new[] { new Texture(2, 2, "low"), new Texture(2, 2, "high") };
        var row = world.Read(() =>
        {
            var go = new GameObject(world.Context, "Row");
            var panel = go.AddComponent<ServerPanelManager>();
            panel.Indicator = go.AddComponent<Image>();
            // Both ranges include their ends, so 0/8 and 8/8 find a picture as well, and 0.5 lies
            // in both.
            panel.Indicators = [new PlayersIndicator(0f, 0.5f, pictures[0]), new PlayersIndicator(0.5f, 1f, pictures[1])];
            var countLabel = new GameObject(world.Context, "Count");
            countLabel.AddComponent<TextLabel>();
            panel.PlayerCount = countLabel;
            var members = Enumerable.Range(0, players).Select(i => new LobbyMember("p" + i, DateTimeOffset.UtcNow)).ToList();
            var data = new Dictionary<string, LobbyDataEntry>();
            if (dedicated) data[RoomConnection.DedicatedKey] = new LobbyDataEntry(LobbyDataVisibility.Public, "1");
            panel.lobby = new LobbyInfo("id", "Room", max, max - players, false, "p0", members,
                data, DateTimeOffset.UtcNow, DateTimeOffset.UtcNow);
            return panel;
        });
        // One step lets the row update its label and picture from the lobby it was given.
        world.Host.Step();
        Assert.Same(pictures[picture], row.Indicator!.Texture);
        Assert.Equal(count, world.Read(() => row.PlayerCount!.GetComponent<TextLabel>()!.Text));
    }

    [Fact]
    public void Without_an_address_the_game_runs_the_services_itself()
    {
        using var menu = new RoomWorld(null);
        // Only the Initialize component is added, without a room list: signing in must not depend
        // on the list.
        menu.Do(() => new GameObject(menu.Context, "Start").AddComponent<Initialize>());
        menu.RunUntil(() => menu.Logged(Initialize.SignedInLine), "the sign-in on local services");
        Assert.True(menu.Read(() => RoomServices.For(menu.Context).RunsLocalServices));
        Assert.True(File.Exists(Path.Combine(menu.DataDirectory, "local-services.json")));
    }

    [Fact]
    public async Task Without_an_address_or_a_way_to_run_them_the_services_are_unreachable()
    {
        using var menu = new RoomWorld(null);
        // Takes away the means to start local services before the first GetAsync. With no address
        // either, that call has to fail instead of waiting.
        menu.Do(() => RoomServices.For(menu.Context).LocalServices = null);
        var e = await Assert.ThrowsAsync<ServicesException>(() => menu.Read(() => RoomServices.For(menu.Context).GetAsync()));
        Assert.Equal(("unreachable", RoomServices.NoLocalServicesText), (e.Reason, e.Message));
        Assert.False(menu.Read(() => RoomServices.For(menu.Context).RunsLocalServices));
    }

    [Fact]
    public void Scrolling_an_empty_list_loads_nothing()
    {
        using var menu = MenuWorld(new Uri("http://127.0.0.1:9/"));
        var list = List(menu);
        // Position 0 would load the next page of a filled list. Here no page has been loaded, so
        // there is nothing to continue from.
        menu.Do(() => _ = list.Continue(0f));
        menu.RunSeconds(2);
        Assert.False(list.refreshing);
        Assert.Equal(0, menu.Count("Completing"));
    }

    /// <summary>
    /// Wraps the fixture as an IAsyncDisposable so that await using stops the private services even
    /// when an assertion throws.
    /// </summary>
    private sealed class DisposableServices(ServicesFixture fixture) : IAsyncDisposable
    {
        public ServicesFixture Fixture { get; } = fixture;
        public async ValueTask DisposeAsync() => await Fixture.DisposeAsync();
    }
}
