using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.content.scenes;
using Motoville.Game.menus;
using Motoville.Game.menus.texts;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Hud;

public class RideHelpTests
{
    // Each column of the help is one label with a line per control, so the rows only line up when every
    // column has the same number of lines, in every language.
    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Portugues)]
    public void Every_help_row_has_an_action_its_keys_and_its_gamepad_input(Language language)
    {
        int Lines(string key) => Texts.Lookup(language, key).Split('\n').Length;
        int rows = Lines(TextKeys.HelpActions);
        Assert.Equal(rows, Lines(TextKeys.HelpKeys));
        Assert.Equal(rows, Lines(TextKeys.HelpPad));
        foreach (var line in Texts.Lookup(language, TextKeys.HelpKeys).Split('\n')) Assert.False(string.IsNullOrWhiteSpace(line));
    }

    // Every key the ride reacts to is listed.
    [Theory]
    [InlineData("W")]
    [InlineData("S")]
    [InlineData("A  D")]
    [InlineData("Space")]
    [InlineData("Q")]
    [InlineData("Left Shift")]
    [InlineData("F")]
    [InlineData("C")]
    [InlineData("V")]
    [InlineData("1 – 5")]
    [InlineData("G")]
    [InlineData("Return")]
    [InlineData("R")]
    [InlineData("M")]
    [InlineData("Tab")]
    [InlineData("Esc")]
    [InlineData("H")]
    public void The_help_lists_every_ride_key(string key)
    {
        var lines = Texts.Lookup(Language.English, TextKeys.HelpKeys).Split('\n');
        Assert.Contains(lines, l => l == key || l.StartsWith(key + " ", StringComparison.Ordinal) || l.StartsWith(key + ",", StringComparison.Ordinal));
    }

    // H opens and closes the help in the ride, its columns never wrap, and it draws above every ride control
    // (only the pause menu, which closes it, the messages and the loading screen go higher).
    [Fact]
    public void H_toggles_the_help_above_the_other_controls()
    {
        using var ride = new RideFixture(jm: 0);
        var help = ride.Read(() => ride.Context.Objects.FindIncludingInactive(RideControlsBuilder.HelpCanvasName)!);
        Assert.False(ride.Read(() => help.ActiveSelf));
        ride.Key(KeyCode.H, true);
        ride.Host.Step();
        ride.Key(KeyCode.H, false);
        ride.Host.Step();
        Assert.True(ride.Read(() => help.ActiveSelf));
        var columns = ride.Read(() => help.GetComponentsInChildren<TextLabel>());
        Assert.All(columns, c => Assert.False(c.WordWrap));
        int helpOrder = ride.Read(() => help.GetComponent<Canvas>()!.SortOrder);
        string[] above =
        [
            content.online.OnlineContent.LoadingCanvasName, PauseMenuBuilder.CanvasName, RideControlsBuilder.HelpCanvasName,
            content.menu.MessageAreaBuilder.CanvasName, content.menu.SettingsPanelBuilder.SubScreensCanvasName,
        ];
        foreach (var canvas in ride.Read(() => ride.Context.Objects.FindObjectsOfType<Canvas>()))
            if (!above.Contains(ride.Read(() => canvas.GameObject.Name)))
                Assert.True(ride.Read(() => canvas.SortOrder) < helpOrder, ride.Read(() => canvas.GameObject.Name));

        ride.Key(KeyCode.H, true);
        ride.Host.Step();
        Assert.False(ride.Read(() => help.ActiveSelf));
    }
}
