/*
 * Follows a room code from the host's pause menu to a friend's ride, then tries codes that must
 * not lead into a room. Typed codes go through JoinByCode on the room list, which either refuses
 * them with a warning or stores what the ride needs and starts it. The last test skips the menu
 * and writes the settings itself, so it covers what the ride does with a code that finds no room.
 */
using Motoville.Engine.UI;
using Motoville.Game.content.online;
using Motoville.Game.content.scenes;
using Motoville.Game.menus.settings;
using Motoville.Game.online;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>The room code: the host's relay join code, shown in the pause menu and typed in a friend's menu.</summary>
[Collection(RoomsCollection.Name)]
public sealed class RoomCodeTests(ServicesFixture services)
{
    [Fact]
    public async Task A_friend_joins_by_the_code_the_hosts_pause_menu_shows()
    {
        using var host = RoomWorld.Hosting(services.BaseUrl, "Coded\u200B", 4);
        var code = host.Read(() => host.Connection!.JoinCode)!;
        var menu = host.Read(() => PauseMenuBuilder.Build(host.Context));
        // The menu is opened before its label is read, as the label has to be active and hold the
        // code at that moment. The check is Contains, so other words may stand around the code.
        host.Do(menu.Open);
        var shown = host.Read(() => menu.roomCode!);
        Assert.True(host.Read(() => shown.GameObject.ActiveSelf));
        Assert.Contains(code, host.Read(() => shown.Text));

        // Typed in lower case with the field's trailing zero-width space, as the menu hands it over.
        using var friend = new RoomWorld(services.BaseUrl, c => RoomListBuilder.Build(c, UiFactory.CreateCanvas(c, "Menu Canvas").Transform));
        friend.Menu();
        // The menu's start-up has run (it marks the next ride solo until a room is chosen).
        friend.RunUntil(() => friend.Logged(Initialize.AlreadySignedInLine) || friend.Logged(Initialize.SignedInLine), "the menu's sign-in");
        var list = friend.Read(() => friend.Context.Objects.FindObjectOfType<porradadejogadoronli>(true)!);
        Assert.True(friend.Read(() => list.JoinByCode(code.ToLowerInvariant() + "\u200B")));
        // A true result from JoinByCode only says the code was accepted. Whether it leads to the
        // host's room shows here, when the friend is connected and is not a host.
        friend.RunUntil(() => friend.Manager is { IsConnectedClient: true, IsHost: false }, "the friend is connected", host);
        host.RunUntil(() => host.Manager?.ConnectedClientIds.Count == 2, "the host sees the friend", friend);
        Assert.Equal(code, friend.Read(() => friend.Connection!.JoinCode));
        // The code is used once: the next ride does not join again by itself.
        Assert.Equal(string.Empty, friend.Read(() => friend.Context.Settings.GetString(SettingsKeys.JoinCode, "<none>")));

        host.Do(() => host.Connection!.DestroyThis());
        friend.RunUntil(() => friend.Scene == RoomConnection.MenuScene, "the friend is back in the menu", host);
        Assert.Equal(RoomConnection.HostLeftText, friend.Error);
    }

    /// <summary>
    /// The refused inputs cover an empty field, three and seven characters, and two of the right
    /// length, six: one with the digit 1 and the letter O, one with a space inside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ABC")]
    [InlineData("ABCDEFG")]
    [InlineData("ABCD1O")]
    [InlineData("AB CD2")]
    public void A_code_that_cannot_be_one_shows_the_warning_and_stays_in_the_menu(string typed)
    {
        using var world = new RoomWorld(services.BaseUrl, c => RoomListBuilder.Build(c, UiFactory.CreateCanvas(c, "Menu Canvas").Transform));
        world.Menu();
        var list = world.Read(() => world.Context.Objects.FindObjectOfType<porradadejogadoronli>(true)!);
        Assert.False(world.Read(() => list.JoinByCode(typed)));
        Assert.True(world.Read(() => list.codeWarning!.ActiveSelf));
        // Lets the world run a little before the scene is checked, since a wrongly requested load
        // would not show at once.
        world.RunSeconds(0.2);
        Assert.Equal(RoomConnection.MenuScene, world.Scene);
    }

    [Fact]
    public void A_code_of_a_room_that_is_gone_returns_to_the_menu_with_the_reason()
    {
        using var friend = new RoomWorld(services.BaseUrl);
        friend.Set(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        friend.Set(SettingsKeys.ID, string.Empty);
        friend.Set(SettingsKeys.JoinCode, "ZZZZZZ");
        friend.Ride();
        friend.RunUntil(() => friend.Scene == RoomConnection.MenuScene, "the friend is back in the menu");
        // Compares the fixed opening only, because the reason for the failure follows it.
        Assert.StartsWith(RoomConnection.JoinFailedText, friend.Error);
    }
}
