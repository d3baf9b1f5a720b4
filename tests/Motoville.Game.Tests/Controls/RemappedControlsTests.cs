/*
 * Checks that changed key and pad bindings survive a restart, drive the bike, work press actions
 * and appear in the help. SettingsAfter changes bindings in a short-lived context and returns the
 * settings file it leaves; a RideFixture started from that text therefore gets them from storage,
 * not from memory. Pad then feeds gamepad states under the name the profile was saved for. The
 * last two tests need no ride and use ControlBindings in a bare context, for conflicts, resets and
 * unreadable stored text.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.menus.controls;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Controls;

public sealed class RemappedControlsTests
{
    private const string PadName = "Acme Racing Pad";

    /// <summary>The settings file a first run leaves after <paramref name="remap"/>, as the next run finds it.</summary>
    private static string SettingsAfter(Action<ControlBindings> remap)
    {
        // A new folder per call keeps one test's settings from reaching another.
        var dir = Path.Combine(Path.GetTempPath(), "mv-controls", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true }))
        using (ctx.Enter())
        {
            MotovilleGame.Configure(ctx);
            remap(ControlBindings.For(ctx));
            // Written out here because the file is read back right after the context closes.
            ctx.Settings.Flush();
        }
        return File.ReadAllText(Path.Combine(dir, "settings.json"));
    }

    /// <summary>
    /// Feeds a whole pad state, which stays in force until the next one. Passing null therefore
    /// releases whatever was held.
    /// </summary>
    private static void Pad(RideFixture ride, GamepadButton? held)
    {
        var axes = new float[(int)GamepadAxis.Count];
        var buttons = new bool[(int)GamepadButton.Count];
        if (held is GamepadButton b) buttons[(int)b] = true;
        ride.Do(() => ride.Context.Input.FeedGamepad(0, true, PadName, axes, buttons));
    }

    [Fact]
    public void A_remapped_throttle_key_drives_the_bike_after_a_restart_and_the_old_key_does_not()
    {
        var stored = SettingsAfter(b =>
        {
            b.SetKey(RideAction.Throttle, 0, KeyCode.I);
            b.SetKey(RideAction.Throttle, 1, KeyCode.None);
        });
        using var ride = new RideFixture(storedSettings: stored);
        // The old key is tried first, while the bike stands still. After a ride on I, leftover
        // speed would look as if W still worked.
        ride.Hold(2, KeyCode.W);
        Assert.True(ride.Speed < 0.5f, $"W still drives: {ride.Speed} m/s");
        ride.Hold(3, KeyCode.I);
        Assert.True(ride.Speed > 5f, $"I does not drive: {ride.Speed} m/s");
    }

    [Fact]
    public void A_pad_profile_chosen_by_the_pads_name_drives_the_bike_after_a_restart()
    {
        var stored = SettingsAfter(b =>
        {
            b.SetPad(RideAction.Throttle, PadName, PadBinding.Button(GamepadButton.North));
            b.SetPad(RideAction.Stunt1, PadName, PadBinding.None);
        });
        using var ride = new RideFixture(storedSettings: stored);
        Pad(ride, GamepadButton.North);
        ride.Host.RunSeconds(3);
        // No frame runs between the release and the speed check, so the speed is what three
        // seconds of throttle built up.
        Pad(ride, null);
        Assert.True(ride.Speed > 5f, $"the pad's own throttle does not drive: {ride.Speed} m/s");
        // The profile applies only to a pad with this name. For the other pad, Count in the button
        // field means that no button is bound, as its throttle is an axis.
        Assert.Equal(PadName, ride.Read(() => ControlBindings.For(ride.Context).ActivePad));
        // Another pad without a profile keeps the default throttle (the right trigger), not North.
        Assert.Equal(GamepadButton.Count, ride.Read(() => ControlBindings.For(ride.Context).Pad(RideAction.Throttle, "Other Pad").button));
    }

    [Fact]
    public void A_pad_button_bound_to_a_press_action_works_it_like_its_key()
    {
        var stored = SettingsAfter(b => b.SetPad(RideAction.Help, PadName, PadBinding.Button(GamepadButton.Guide)));
        using var ride = new RideFixture(storedSettings: stored);
        var panel = ride.Read(() => ride.Context.Objects.FindObjectOfType<Motoville.Game.menus.RideHelpOverlay>()!.panel!);
        Assert.False(ride.Read(() => panel.ActiveSelf));
        Pad(ride, GamepadButton.Guide);
        ride.Host.RunSeconds(0.2);
        Assert.True(ride.Read(() => panel.ActiveSelf));
        // Held, it does not toggle again; released and pressed again, it does.
        ride.Host.RunSeconds(0.3);
        Assert.True(ride.Read(() => panel.ActiveSelf));
        Pad(ride, null);
        // The release needs frames of its own. Without them the second press would look like the
        // first one still being held, and the panel would stay open.
        ride.Host.RunSeconds(0.1);
        Pad(ride, GamepadButton.Guide);
        ride.Host.RunSeconds(0.2);
        Assert.False(ride.Read(() => panel.ActiveSelf));
    }

    [Fact]
    public void The_help_shows_a_remapped_action_and_keeps_the_rows_left_at_their_defaults()
    {
        var stored = SettingsAfter(b =>
        {
            b.SetKey(RideAction.Camera, 0, KeyCode.K);
            b.SetPad(RideAction.Wheelie, PadName, PadBinding.Button(GamepadButton.North));
        });
        using var ride = new RideFixture(storedSettings: stored);
        var axes = new float[(int)GamepadAxis.Count];
        // Nothing is held, but the state carries the pad's name, which is what selects the saved
        // profile for the help's pad column.
        ride.Do(() => ride.Context.Input.FeedGamepad(0, true, PadName, axes, new bool[(int)GamepadButton.Count]));
        ride.Key(KeyCode.H, true);
        ride.Host.Step();
        ride.Key(KeyCode.H, false);
        ride.Host.RunSeconds(0.1);
        string[] Column(string name) => ride.Read(() => ride.Context.Objects.Find(name)!.GetComponent<Engine.UI.TextLabel>()!.Text.Split('\n'));
        var keys = Column(Motoville.Game.content.scenes.RideControlsBuilder.HelpKeysName);
        var pads = Column(Motoville.Game.content.scenes.RideControlsBuilder.HelpPadName);
        // The text lines of both columns follow the order of HelpBindings.Rows, so a row index
        // serves as a line index. A row can cover several actions, hence the search for one
        // holding just this action. If none matched, the index would be -1 and the lookup below
        // would throw.
        int camera = Array.FindIndex(HelpBindings.Rows, r => r.Length == 1 && r[0] == RideAction.Camera);
        int wheelie = Array.FindIndex(HelpBindings.Rows, r => r.Length == 1 && r[0] == RideAction.Wheelie);
        Assert.Equal("K", keys[camera]);
        // Row 0 is the throttle, which was not remapped and so shows both default keys.
        Assert.Equal("W  /  Up", keys[0]);
        Assert.Equal("Y", pads[wheelie]);
        Assert.Equal("right trigger", pads[0]);
    }

    [Fact]
    public void Conflicts_are_reported_and_a_reset_brings_every_default_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-controls", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        var b = ControlBindings.For(ctx);
        Assert.Empty(b.Conflicts());
        // W is already the throttle's first key, so giving it to the camera's second slot makes
        // exactly one conflict, reported with the throttle first.
        b.SetKey(RideAction.Camera, 1, KeyCode.W);
        var conflict = Assert.Single(b.Conflicts());
        Assert.Equal((RideAction.Throttle, RideAction.Camera, "W"), conflict);
        b.ResetDefaults();
        Assert.Empty(b.Conflicts());
        // RideAction.Count ends the loop and is not an action itself. Only the first key slot is
        // compared.
        for (var a = (RideAction)0; a < RideAction.Count; a++)
            Assert.Equal(RideActionDefaults.Keys(a)[0], b.Key(a, 0));
    }

    /// <summary>
    /// In the first case the unknown key is skipped but UP still lands in the second slot, and the
    /// unknown action is ignored. A bare Throttle with no equals sign leaves the second slot at
    /// None. Separators alone change nothing, so the first slot keeps W.
    /// </summary>
    [Theory]
    [InlineData("Throttle=NOKEY,UP;Warp=W", "UpArrow")]
    [InlineData("Throttle", "None")]
    [InlineData(";;;", "W")]
    public void Stored_bindings_that_are_not_understood_leave_the_defaults_and_never_throw(string stored, string throttleSecond)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-controls", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The pad text is broken in two ways: one line has no tab to end the pad's name, the other
        // gives the throttle a binding that cannot be read. The default right trigger must remain.
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{\"version\":1,\"values\":{\"KeyBindings\":{\"text\":\"" + stored + "\"},\"PadBindings\":{\"text\":\"no tab here\\nPad\\tThrottle=Sideways>9\"}}}");
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        var b = ControlBindings.For(ctx);
        var expected = Enum.Parse<KeyCode>(throttleSecond);
        // The separators-only case looks at the first slot, the others at the second.
        Assert.Equal(expected, stored == ";;;" ? b.Key(RideAction.Throttle, 0) : b.Key(RideAction.Throttle, 1));
        Assert.Equal(GamepadAxis.RightTrigger, b.Pad(RideAction.Throttle, "Pad").axis);
    }
}
