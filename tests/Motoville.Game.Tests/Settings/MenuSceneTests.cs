/*
 * Runs the real menu scene in a GarageWorld and works it as a player would, through named buttons,
 * dropdowns, sliders and Escape. Menu builds the world on a folder of its own, registers the
 * content and loads the scene; the tests then check both the visible effect and the value stored
 * in the settings. Opening a second world on the same folder stands for the next start of the
 * game.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.content.menu;
using Motoville.Game.garage;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.Garage;
using Xunit;

namespace Motoville.Game.Tests.Settings;

public sealed class MenuSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random folder name keeps stored settings
    /// from leaking between tests.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-menu-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not turn a
        // passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static GarageWorld Menu(string dir)
    {
        // The helper's own menu scene is turned off because the real one is loaded here. The bike
        // templates and menu content are registered before the load, which looks the scene up by
        // name.
        var w = new GarageWorld(dir, menuScene: false);
        w.Do(() =>
        {
            Motoville.Game.content.bikes.BikeCatalog.RegisterTemplates(w.Context);
            MenuContent.Register(w.Context);
            w.Context.Scenes.LoadImmediately(MenuContent.MenuScene);
        });
        w.Host.RunFrames(3);
        return w;
    }

    private static void Click(GarageWorld w, string name)
    {
        var ui = UiSystem.Find(w.Context)!;
        // Press reports whether it succeeded, and the control's name is the failure message. A
        // step follows both press and release so the click is handled before the caller looks at
        // the result.
        Assert.True(ui.Press(name), name);
        w.Host.Step();
        ui.Release(name);
        w.Host.Step();
    }

    [Fact]
    public void The_menu_shows_the_first_bike_without_any_physics_and_rides_alone_from_the_ride_button()
    {
        using var w = Menu(dir);
        var garage = w.Do(() => w.Context.Objects.FindObjectOfType<escolarveiculos>())!;
        Assert.NotNull(garage);
        Assert.Equal(Motoville.Game.content.bikes.BikeCatalog.Models.Count, garage.bikes.Count);
        Assert.True(garage.bikes[0].bikeObj!.ActiveInHierarchy);
        // Passing true includes inactive objects, so a hidden bike with a controller or rigid body
        // would also fail the test.
        Assert.Empty(w.Do(() => w.Context.Objects.FindObjectsOfType<Motoville.Game.bike.fisicaandamoto>(true)));
        Assert.Empty(w.Do(() => w.Context.Objects.FindObjectsOfType<Motoville.Engine.Physics.Rigidbody>(true)));

        Click(w, MenuSceneBuilder.SelectName);
        // The fallback of -1 tells a stored first bike, index 0, from nothing stored at all.
        Assert.Equal(0, w.Context.Settings.GetInt(SettingsKeys.IdBike, -1));
        Click(w, MenuSceneBuilder.PlayName);
        w.Host.Step();
        Assert.Equal(SettingsKeys.ModeSolo, w.Context.Settings.GetInt(SettingsKeys.Mode));
        Assert.Equal("JogoCena", w.Context.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_settings_screen_opens_over_the_garage_and_applies_and_stores_its_controls()
    {
        using var w = Menu(dir);
        Click(w, MenuSceneBuilder.SettingsName);
        var settingsScreen = w.Do(() => w.Context.Objects.Find(SettingsPanelBuilder.ScreenName));
        Assert.NotNull(settingsScreen);

        var shadows = w.Do(() => w.Context.Objects.Find(SettingsPanelBuilder.ShadowsName)!.GetComponent<Toggle>())!;
        Assert.True(shadows.IsOn);
        // The toggle starts on, so one click turns it off. The read below falls back to 1, so 0
        // can only come from a stored value, and the sun's light shows it was applied too.
        Click(w, SettingsPanelBuilder.ShadowsName);
        Assert.Equal(0, w.Context.Settings.GetInt(SettingsKeys.Shadows, 1));
        Assert.Equal(Motoville.Engine.Graphics.LightShadows.None, w.Do(() => StoredSettingsSystem.Sun(w.Context))!.Shadows);

        var quality = w.Do(() => w.Context.Objects.Find(SettingsPanelBuilder.QualityName)!.GetComponent<Dropdown>())!;
        w.Do(() => quality.SelectedIndex = 2);
        Assert.Equal(2, w.Do(() => Motoville.Engine.Graphics.QualitySettings.Current.Level));
        Assert.Equal(2, w.Context.Settings.GetInt(SettingsKeys.QualityLevel));

        var volume = w.Do(() => w.Context.Objects.Find(SettingsPanelBuilder.VolumeName)!.GetComponent<Slider>())!;
        w.Do(() => volume.Value = 0f);
        // The slider's lowest position is stored as -80 and not as 0, so the stored number is on a
        // different scale from the slider's.
        Assert.Equal(-80f, w.Context.Settings.GetFloat(SettingsKeys.MasterVolume));

        Click(w, SettingsPanelBuilder.CloseName);
        Assert.Null(w.Do(() => w.Context.Objects.Find(SettingsPanelBuilder.ScreenName)));
    }

    // Escape steps back one screen at a time: the settings over the rooms, then the rooms; in the bare garage it
    // does nothing (Quit is a button there).
    [Fact]
    public void Escape_in_the_menu_steps_back_one_screen()
    {
        using var w = Menu(dir);
        var rooms = w.Do(() => w.Context.Objects.FindIncludingInactive(Motoville.Game.content.online.RoomListBuilder.BackdropName)!);
        var settings = w.Do(() => w.Context.Objects.FindIncludingInactive(SettingsPanelBuilder.ScreenName)!);
        // Both screens are switched on directly, since the test is about the order of closing.
        // They are looked up with FindIncludingInactive because they may be hidden at that point.
        w.Do(() => { rooms.SetActive(true); settings.SetActive(true); });
        w.Host.Step();
        void Escape()
        {
            w.Do(() => w.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.Escape, true));
            w.Host.Step();
            w.Do(() => w.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.Escape, false));
            w.Host.Step();
        }
        // The first press closes only the settings and leaves the rooms open, so one press must
        // not be used up by both screens.
        Escape();
        Assert.False(w.Do(() => settings.ActiveSelf));
        Assert.True(w.Do(() => rooms.ActiveSelf));
        Escape();
        Assert.False(w.Do(() => rooms.ActiveSelf));
        // With nothing left to close, the third press must neither request a quit nor leave the
        // menu scene.
        Escape();
        Assert.False(w.Context.App.QuitRequested);
        Assert.Equal(MenuContent.MenuScene, w.Context.Scenes.ActiveSceneName);
    }

    // Português picked in the settings: the garage's labels change at once, the choice is stored, and the next
    // start opens in Portuguese.
    [Fact]
    public void Choosing_a_language_in_the_settings_relabels_the_garage_and_is_kept()
    {
        // The first world must be disposed before the second opens on the same folder, hence the
        // inner block.
        using (var w = Menu(dir))
        {
            // English is set explicitly so the first label does not depend on the language the
            // world starts in.
            w.Do(() => Motoville.Game.menus.texts.Texts.SetLanguage(w.Context, Motoville.Game.menus.texts.Language.English));
            w.Host.Step();
            var ride = w.Do(() => w.Context.Objects.Find(MenuSceneBuilder.PlayName)!.GetComponentInChildren<TextLabel>()!);
            Assert.Equal("RIDE  ▶", w.Do(() => ride.Text));
            var language = w.Do(() => w.Context.Objects.FindIncludingInactive(SettingsPanelBuilder.LanguageName)!.GetComponent<Dropdown>()!);
            // Only the dropdown's index changes: entry 1 is stored as "pt", and after one step the
            // label on the ride button has changed without reloading the scene.
            w.Do(() => language.SelectedIndex = 1);
            w.Host.Step();
            Assert.Equal("PILOTAR  ▶", w.Do(() => ride.Text));
            var quality = w.Do(() => w.Context.Objects.FindIncludingInactive(SettingsPanelBuilder.QualityName)!.GetComponent<Dropdown>()!);
            // The settings screen was not opened in this test, so this also checks that the
            // options of a control found while inactive are translated.
            Assert.Equal("Alta", w.Do(() => quality.Options[0]));
            Assert.Equal("pt", w.Context.Settings.GetString(SettingsKeys.Language));
            // Writes the settings out before the world closes, so the second world can read the
            // choice from the folder.
            w.Do(() => w.Context.Settings.Flush());
        }
        // No language is set in this world, so a Portuguese label can only come from the stored
        // choice.
        using var again = Menu(dir);
        var label = again.Do(() => again.Context.Objects.Find(MenuSceneBuilder.PlayName)!.GetComponentInChildren<TextLabel>()!);
        Assert.Equal("PILOTAR  ▶", again.Do(() => label.Text));
    }
}
