using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.content.menu;
using Motoville.Game.content.scenes;
using Motoville.Game.menus;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Hud;

public class PauseMenuTests
{
    private static readonly System.Numerics.Vector3 OpenStreet = new(3f, 0.35f, -110f);

    private static RideFixture Ride()
    {
        var ride = new RideFixture(jm: 0);
        ride.Place(OpenStreet, 0f);
        ride.Host.RunSeconds(0.5);
        return ride;
    }

    private static void Tap(RideFixture ride, KeyCode key)
    {
        ride.Key(key, true);
        ride.Host.Step();
        ride.Key(key, false);
        ride.Host.Step();
    }

    private static void Click(RideFixture ride, string name)
    {
        var ui = ride.Read(() => UiSystem.Find(ride.Context)!);
        ride.Do(() => Assert.True(ui.Press(name), name));
        ride.Host.Step();
        ride.Do(() => ui.Release(name));
        ride.Host.Step();
    }

    private static PauseMenu Menu(RideFixture ride) => ride.Read(() => ride.Context.Objects.FindObjectOfType<PauseMenu>()!);

    // Riding alone under throttle, Escape: the menu opens and the bike, the physics and game time stand still
    // and fall silent with W still held, which no longer reaches the bike; Escape again and the ride goes on.
    [Fact]
    public void Escape_pauses_a_solo_ride_and_escape_again_resumes_it()
    {
        using var ride = Ride();
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(1);
        var menu = Menu(ride);
        Tap(ride, KeyCode.Escape);
        Assert.True(ride.Read(() => menu.IsOpen));
        Assert.True(ride.Read(() => menu.panel!.ActiveInHierarchy));
        ride.Host.Step();
        var at = ride.Position;
        double time = ride.Read(() => ride.Context.Clock.Time);
        long steps = ride.Read(() => ride.Context.Clock.PhysicsStepCount);
        ride.Host.RunSeconds(2);
        Assert.Equal(at, ride.Position);
        Assert.Equal(time, ride.Read(() => ride.Context.Clock.Time));
        Assert.Equal(steps, ride.Read(() => ride.Context.Clock.PhysicsStepCount));
        // The held W no longer reaches the bike while the menu is up, and the standing ride is silent.
        Assert.Equal(0f, ride.Read(() => ride.Bike.rawCustomAccelerationAxis));
        Assert.True(ride.Read(() => Engine.Audio.AudioEngine.Get(ride.Context).Silenced));

        Tap(ride, KeyCode.Escape);
        Assert.False(ride.Read(() => menu.IsOpen));
        Assert.False(ride.Read(() => Engine.Audio.AudioEngine.Get(ride.Context).Silenced));
        ride.Host.RunSeconds(1);
        Assert.True(System.Numerics.Vector3.Distance(at, ride.Position) > 2f, "the ride did not go on");
    }

    // Escape closes what lies on top first: the settings opened with Tab, then the help; only then the menu opens.
    [Fact]
    public void Escape_closes_the_settings_and_the_help_before_opening_the_menu()
    {
        using var ride = Ride();
        var menu = Menu(ride);
        var settings = ride.Read(() => ride.Context.Objects.FindIncludingInactive(SettingsPanelBuilder.ScreenName)!);
        Tap(ride, KeyCode.Tab);
        Assert.True(ride.Read(() => settings.ActiveSelf));
        Assert.Equal(0f, ride.Read(() => ride.Context.Clock.TimeScale));
        Tap(ride, KeyCode.Escape);
        Assert.False(ride.Read(() => settings.ActiveSelf));
        Assert.False(ride.Read(() => menu.IsOpen));
        Assert.Equal(1f, ride.Read(() => ride.Context.Clock.TimeScale));

        var help = ride.Read(() => ride.Context.Objects.FindIncludingInactive(RideControlsBuilder.HelpCanvasName)!);
        Tap(ride, KeyCode.H);
        Tap(ride, KeyCode.Escape);
        Assert.False(ride.Read(() => help.ActiveSelf));
        Assert.False(ride.Read(() => menu.IsOpen));

        Tap(ride, KeyCode.Escape);
        Assert.True(ride.Read(() => menu.IsOpen));
    }

    // Settings from the menu: the settings take the screen, time stays held; closing them brings the menu back.
    [Fact]
    public void Settings_from_the_menu_come_back_to_the_menu()
    {
        using var ride = Ride();
        var menu = Menu(ride);
        Tap(ride, KeyCode.Escape);
        Click(ride, PauseMenuBuilder.SettingsName);
        var settings = ride.Read(() => ride.Context.Objects.FindIncludingInactive(SettingsPanelBuilder.ScreenName)!);
        Assert.True(ride.Read(() => settings.ActiveSelf));
        Assert.False(ride.Read(() => menu.panel!.ActiveSelf));
        Assert.Equal(0f, ride.Read(() => ride.Context.Clock.TimeScale));
        Tap(ride, KeyCode.Escape);
        Assert.False(ride.Read(() => settings.ActiveSelf));
        Assert.True(ride.Read(() => menu.panel!.ActiveSelf));
        Click(ride, PauseMenuBuilder.ResumeName);
        Assert.False(ride.Read(() => menu.IsOpen));
        Assert.Equal(1f, ride.Read(() => ride.Context.Clock.TimeScale));
    }

    // Garage from the menu of a paused solo ride: back in the menu scene with time running.
    [Fact]
    public void Garage_goes_back_to_the_menu_with_time_running()
    {
        using var ride = Ride();
        Tap(ride, KeyCode.Escape);
        Click(ride, PauseMenuBuilder.GarageName);
        Assert.True(ride.Host.RunUntil(() => ride.Context.Scenes.ActiveSceneName == PauseMenu.MenuScene, 5), "still in the ride");
        Assert.Equal(1f, ride.Read(() => ride.Context.Clock.TimeScale));
    }

    // The on-screen pause button opens the menu for mouse and touch players.
    [Fact]
    public void The_pause_button_opens_the_menu()
    {
        using var ride = Ride();
        Click(ride, PauseMenuBuilder.OpenName);
        Assert.True(ride.Read(() => Menu(ride).IsOpen));
        Assert.Equal(0f, ride.Read(() => ride.Context.Clock.TimeScale));
    }

    // A gamepad's Start opens the menu and closes it again.
    [Fact]
    public void Start_on_a_gamepad_opens_and_closes_the_menu()
    {
        using var ride = Ride();
        var menu = Menu(ride);
        var axes = new float[(int)GamepadAxis.Count];
        var buttons = new bool[(int)GamepadButton.Count];
        void Start()
        {
            buttons[(int)GamepadButton.Start] = true;
            ride.Do(() => ride.Context.Input.FeedGamepad(0, true, "pad", axes, buttons));
            ride.Host.Step();
            buttons[(int)GamepadButton.Start] = false;
            ride.Do(() => ride.Context.Input.FeedGamepad(0, true, "pad", axes, buttons));
            ride.Host.Step();
        }
        Start();
        Assert.True(ride.Read(() => menu.IsOpen));
        Start();
        Assert.False(ride.Read(() => menu.IsOpen));
    }
}
