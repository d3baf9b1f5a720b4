/*
 * Tests the name entry panel and the update notice in a BareWorld, with no network. The world's
 * settings are the state they share: the panel reads the stored name when it starts, SaveName
 * writes a valid one back or shows the warning, and the notice reacts to the Message setting. A
 * stored name therefore has to be set before Build, which creates the panel and runs the frame in
 * which it starts.
 */
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.content.online;
using Motoville.Game.menus.settings;
using Motoville.Game.online;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Online.Players;

public class NameSelectTests
{
    [Fact]
    public void A_fresh_install_shows_Guest()
    {
        using var world = new BareWorld();
        var select = Build(world);
        Assert.Equal("Guest", world.Do(() => select.name!.Text));
    }

    /// <summary>
    /// The limits are tested on both sides: 2 and 32 characters pass, 1 and 33 do not. The ñ row
    /// takes more than 32 bytes in UTF-8 yet is stored, so the length is counted in characters and
    /// not in bytes.
    /// </summary>
    [Theory]
    [InlineData("Al", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", true)]
    [InlineData("ññññññññññññññññññññ", true)]
    [InlineData("A", false)]
    [InlineData("", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", false)]
    public void Names_of_2_to_32_characters_are_stored_others_keep_the_previous(string typed, bool stored)
    {
        using var world = new BareWorld();
        world.Do(() => world.Context.Settings.SetString(SettingsKeys.PlayerName, "Previous"));
        var select = Build(world);
        Assert.Equal("Previous", world.Do(() => select.name!.Text));
        world.Do(() =>
        {
            // Set directly: the field's own limit would stop a 33rd typed character.
            select.name!.MaxLength = 0;
            select.name.Text = typed;
            select.SaveName();
            Assert.Equal(stored ? typed : "Previous", world.Context.Settings.GetString(SettingsKeys.PlayerName, SettingsKeys.PlayerNameDefault));
            // The warning is the exact opposite of storing: a refused name shows it, a stored one
            // leaves it hidden.
            Assert.Equal(!stored, select.warning!.ActiveSelf);
        });
    }

    [Fact]
    public void A_good_name_after_a_refused_one_hides_the_warning()
    {
        using var world = new BareWorld();
        var select = Build(world);
        world.Do(() =>
        {
            // One letter is below the minimum of two, which brings the warning up so that the good
            // name has something to hide.
            select.name!.Text = "x";
            select.SaveName();
            Assert.True(select.warning!.ActiveSelf);
            select.name.Text = "Rider";
            select.SaveName();
            Assert.False(select.warning.ActiveSelf);
            Assert.Equal("Rider", world.Context.Settings.GetString(SettingsKeys.PlayerName, ""));
        });
    }

    [Fact]
    public void The_update_notice_shows_once_when_asked_for()
    {
        using var world = new BareWorld();
        var notice = world.Do(() =>
        {
            var canvas = UiFactory.CreateCanvas(world.Context, "Menu Canvas");
            return UpdateNoticeBuilder.Build(world.Context, canvas.Transform);
        });
        // Without the setting, three frames must pass with the notice still hidden.
        world.Host.RunFrames(3);
        Assert.False(world.Do(() => notice.atualizarPanel!.ActiveSelf));
        world.Do(() => world.Context.Settings.SetInt(SettingsKeys.Message, 1));
        world.Host.RunFrames(1);
        world.Do(() =>
        {
            Assert.True(notice.atualizarPanel!.ActiveSelf);
            // The fallback of 5 differs from the expected 0, so this passes only if the notice
            // itself wrote 0, not if the key is missing.
            Assert.Equal(0, world.Context.Settings.GetInt(SettingsKeys.Message, 5));
            // Closing the panel by hand shows whether it comes back; with the setting back at 0 it
            // must stay closed.
            notice.atualizarPanel.SetActive(false);
        });
        world.Host.RunFrames(3);
        Assert.False(world.Do(() => notice.atualizarPanel!.ActiveSelf));
    }

    private static NameSelect Build(BareWorld world)
    {
        var select = world.Do(() =>
        {
            var canvas = UiFactory.CreateCanvas(world.Context, "Menu Canvas");
            return NameEntryBuilder.Build(world.Context, canvas.Transform);
        });
        // The panel fills its text field during this frame; without it, tests would read the field
        // before the stored name is in it.
        world.Host.RunFrames(1);
        return select;
    }
}
