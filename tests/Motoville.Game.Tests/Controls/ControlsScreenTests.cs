/*
 * Works the ride's settings screens through timed input scripts and then checks bindings, label
 * texts, open screens and stored settings. Play gives the host a fresh script and runs it for a
 * fixed time, so script times count from zero at each call while the ride itself carries on.
 * Checks on game objects run inside the fixture's Do or Read, after the script has played. The
 * touch control test feeds keys, pad and pointer directly, without a script.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.content.menu;
using Motoville.Game.content.scenes;
using Motoville.Game.menus.controls;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Controls;

/// <summary>The ride's settings as a player works them with a script: the controls and online screens, prompts, touch controls.</summary>
public sealed class ControlsScreenTests
{
    /// <summary>
    /// The run has to outlast the script's last line, or the checks would come before the remaining
    /// input. The first script ends at 1.1 seconds and runs for 1.5.
    /// </summary>
    private static void Play(RideFixture ride, string script, double seconds)
    {
        ride.Host.Script = new InputScriptPlayer(InputScript.Parse(script));
        ride.Host.RunSeconds(seconds);
    }

    [Fact]
    public void Clicking_a_cell_and_pressing_a_key_rebinds_it_and_the_key_does_not_reach_the_ride_meanwhile()
    {
        using var ride = new RideFixture();
        // The steps are spaced out so that a screen has frames to open before the next click looks
        // for something on it. J goes to the first wheelie slot and W to the second.
        Play(ride, $"""
            0   click {RideSettingsBuilder.OpenName}
            0.2 click {SettingsPanelBuilder.ControlsName}
            0.4 click {ControlsScreenBuilder.CellName(RideAction.Wheelie, 0)}
            0.6 key-down J
            0.7 key-up J
            0.9 click {ControlsScreenBuilder.CellName(RideAction.Wheelie, 1)}
            1.0 key-down W
            1.1 key-up W
            """, 1.5);
        ride.Do(() =>
        {
            var b = ControlBindings.For(ride.Context);
            Assert.Equal(KeyCode.J, b.Key(RideAction.Wheelie, 0));
            // W is also a throttle key. The new binding is accepted and the throttle keeps its
            // own, so the clash is reported in the status text instead of being refused.
            Assert.Equal(KeyCode.W, b.Key(RideAction.Wheelie, 1));
            Assert.Contains(b.Conflicts(), c => c.What == "W");
            var status = ride.Context.Objects.Find(ControlsScreenBuilder.StatusName)!.GetComponent<TextLabel>()!;
            Assert.Contains("W is used by both Throttle and Wheelie", status.Text);
            // Looks in the settings store as well, since a binding held only in memory would be
            // lost on a restart.
            Assert.Contains("J", ride.Context.Settings.GetString(SettingsKeys.KeyBindings));
        });
        // W was down for 0.1 seconds while the cell waited for a key. Near-zero speed shows that
        // the press went to the cell and not to the throttle.
        Assert.True(ride.Speed < 0.5f, $"the key pressed for the binding drove the bike: {ride.Speed} m/s");

        Play(ride, $"0 click {ControlsScreenBuilder.ResetName}", 0.3);
        ride.Do(() => Assert.Empty(ControlBindings.For(ride.Context).Conflicts()));
    }

    [Fact]
    public void Escape_steps_back_one_screen_at_a_time_from_a_cell_waiting_for_a_key()
    {
        using var ride = new RideFixture();
        // Reads the context directly, so it is called from inside Do.
        GameObject? Screen(string name) => ride.Context.Objects.Find(name);
        Play(ride, $"""
            0   click {RideSettingsBuilder.OpenName}
            0.2 click {SettingsPanelBuilder.ControlsName}
            0.4 click {ControlsScreenBuilder.CellName(RideAction.Camera, 0)}
            0.6 key-down ESCAPE
            0.7 key-up ESCAPE
            """, 1);
        ride.Do(() =>
        {
            Assert.NotNull(Screen(ControlsScreenBuilder.ScreenName));
            // The first Escape only ends the wait for a key: the controls screen stays open and
            // Escape is not taken as the new binding, so the camera action still has V.
            Assert.False(Screen(ControlsScreenBuilder.ScreenName)!.GetComponent<ControlsScreen>()!.Capturing);
            Assert.Equal(KeyCode.V, ControlBindings.For(ride.Context).Key(RideAction.Camera, 0));
        });
        // With no cell waiting, the next Escape closes the controls screen and leaves the settings
        // panel beneath it open.
        Play(ride, "0 key-down ESCAPE\n0.1 key-up ESCAPE", 0.4);
        ride.Do(() =>
        {
            Assert.Null(Screen(ControlsScreenBuilder.ScreenName));
            Assert.NotNull(Screen(SettingsPanelBuilder.ScreenName));
        });
    }

    [Fact]
    public void Touch_controls_hide_while_keys_drive_and_come_back_on_the_pointer_and_prompts_follow_the_device()
    {
        // Button mode: the wheelie button is on screen.
        using var ride = new RideFixture(jm: 0);
        var canvas = ride.Read(() => ride.Context.Objects.Find(RideControlsBuilder.CanvasName)!.GetComponent<Canvas>()!);
        // Looked up afresh on each call and without entering the context, so callers wrap it in
        // Read.
        TextLabel WheelieLabel() => ride.Context.Objects.Find(Motoville.Game.content.bikes.BikeTemplateBuilder.WheelieButtonName)!.GetComponentInChildren<TextLabel>()!;

        ride.Hold(0.3, KeyCode.W);
        Assert.True(ride.Read(() => canvas.Hidden));
        Assert.Equal("WHEELIE\n[SPACE]", ride.Read(() => WheelieLabel().Text));

        var axes = new float[(int)GamepadAxis.Count];
        var buttons = new bool[(int)GamepadButton.Count];
        // Start is the only activity in this pad state, as the axes are left at zero. That one
        // button is enough to turn the prompts from keys to pad names.
        buttons[(int)GamepadButton.Start] = true;
        ride.Do(() => ride.Context.Input.FeedGamepad(0, true, "Test Pad", axes, buttons));
        ride.Host.RunSeconds(0.2);
        Assert.Equal("WHEELIE\n[A]", ride.Read(() => WheelieLabel().Text));
        // A pad is no more a reason for touch controls than the keyboard, so the canvas stays
        // hidden.
        Assert.True(ride.Read(() => canvas.Hidden));
        // Prompts elsewhere follow too: the camera on its stick press; settings has no pad input, so its key stays.
        string Label(string name) => ride.Read(() => ride.Context.Objects.Find(name)!.GetComponentInChildren<TextLabel>()!.Text);
        Assert.EndsWith("[R-stick press]", Label(Motoville.Game.content.cameras.CameraSwitchContent.ButtonName));
        Assert.EndsWith("[TAB]", Label(RideSettingsBuilder.OpenName));

        // Moving the pointer without pressing is enough to bring the touch controls back, and the
        // prompt returns to the key name.
        ride.Do(() => ride.Context.Input.FeedPointerMove(0, new System.Numerics.Vector2(300, 300)));
        ride.Host.RunSeconds(0.2);
        Assert.False(ride.Read(() => canvas.Hidden));
        Assert.Equal("WHEELIE\n[SPACE]", ride.Read(() => WheelieLabel().Text));
    }

    [Fact]
    public void The_online_screen_refuses_a_bad_address_and_stores_a_good_one()
    {
        using var ride = new RideFixture();
        // The typed text does have a scheme, but not http or https, so saving must show the
        // message and leave the stored value empty.
        Play(ride, $"""
            0   click {RideSettingsBuilder.OpenName}
            0.2 click {SettingsPanelBuilder.OnlineName}
            0.4 click {OnlineSettingsBuilder.FieldName}
            0.5 type javascript:alert(1)
            0.7 click {OnlineSettingsBuilder.SaveName}
            """, 1);
        ride.Do(() =>
        {
            Assert.Equal(string.Empty, ride.Context.Settings.GetString(SettingsKeys.ServicesUrl));
            var message = ride.Context.Objects.Find(OnlineSettingsBuilder.MessageName)!.GetComponent<TextLabel>()!;
            Assert.Contains("not an http or https address", message.Text);
            // Set directly instead of typed, so it replaces the refused text still in the field
            // and does not add to it.
            ride.Context.Objects.Find(OnlineSettingsBuilder.FieldName)!.GetComponent<TextInput>()!.Text = "rooms.example.net";
        });
        Play(ride, $"0 click {OnlineSettingsBuilder.SaveName}", 0.3);
        // Without a scheme it is not an address either; with one it is kept, normalised.
        ride.Do(() => Assert.Equal(string.Empty, ride.Context.Settings.GetString(SettingsKeys.ServicesUrl)));
        // The spaces around the address are dropped and a closing slash is added before it is
        // stored.
        ride.Do(() => ride.Context.Objects.Find(OnlineSettingsBuilder.FieldName)!.GetComponent<TextInput>()!.Text = " https://rooms.example.net ");
        Play(ride, $"0 click {OnlineSettingsBuilder.SaveName}", 0.3);
        ride.Do(() => Assert.Equal("https://rooms.example.net/", ride.Context.Settings.GetString(SettingsKeys.ServicesUrl)));
    }
}
