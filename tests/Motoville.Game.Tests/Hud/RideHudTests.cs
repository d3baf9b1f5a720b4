using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.content.online;
using Motoville.Game.content.ragdoll;
using Motoville.Game.content.scenes;
using Motoville.Game.menus;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Hud;

/// <summary>What the ride shows the player: the gauge, the control modes, the chat and the respawn button.</summary>
public class RideHudTests
{
    private static readonly System.Numerics.Vector3 OpenStreet = new(3f, 0.35f, -110f);

    // The ride scene loaded with a stored control mode, one frame run: before the bike exists, only that mode's
    // controls are on screen; once the bike is there its input still holds every button of both modes.
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Only_the_stored_control_modes_controls_show_from_the_first_frame(int jm)
    {
        using var ride = new SceneOnly(jm);
        ride.Host.Step();
        bool stick = jm == 1;
        Assert.Null(ride.Read(() => fisicaandamoto.Owner));
        Assert.Equal(stick, ride.Active(RideControlsBuilder.JoystickName));
        Assert.Equal(!stick, ride.Active(RideControlsBuilder.LeftName));
        Assert.Equal(!stick, ride.Active(RideControlsBuilder.RightName));
        Assert.Equal(!stick, ride.Active(BikeTemplateBuilder.WheelieButtonName));
        Assert.True(ride.Active(BikeTemplateBuilder.ThrottleButtonName));

        Assert.True(ride.Host.RunUntil(() => fisicaandamoto.Owner is not null, 10), "no bike");
        ride.Host.RunFrames(2);
        var input = ride.Read(() => fisicaandamoto.Owner!.GetComponent<giradirecao>()!);
        Assert.Equal(stick, input.isJoystick);
        Assert.NotNull(input.left);
        Assert.NotNull(input.right);
        Assert.NotNull(input.wheelie);
        Assert.Equal(stick, ride.Active(RideControlsBuilder.JoystickName));
        Assert.Equal(!stick, ride.Active(RideControlsBuilder.LeftName));
    }

    // Starting in joystick mode, M switches to buttons and A then steers left through the hidden-at-start button.
    [Fact]
    public void Buttons_hidden_at_start_steer_after_switching_mode()
    {
        using var ride = new RideFixture(jm: 1);
        ride.Place(OpenStreet, 0f);
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.M, true);
        ride.Host.Step();
        ride.Key(KeyCode.M, false);
        Assert.False(ride.Read(() => ride.Bike.GetComponent<giradirecao>()!.isJoystick));
        ride.Key(KeyCode.A, true);
        ride.Host.RunSeconds(0.5);
        Assert.True(ride.Read(() => ride.Bike.customSteerAxis) < -0.5f, "A did not steer");
    }

    // Throttle 4 s: the gauge shows the bike's speed in whole km/h and its gear, the rev bar inside 0…1;
    // then brake into reverse: the gear reads "R".
    [Fact]
    public void The_gauge_shows_speed_in_kmh_gear_and_revs_and_R_in_reverse()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Place(OpenStreet, 0f);
        ride.Host.RunSeconds(0.5);
        var meter = ride.Read(() => ride.Context.Objects.FindObjectOfType<Speedometer>()!);
        Assert.True(ride.Read(() => meter.gauge!.ActiveInHierarchy));

        ride.Hold(4, KeyCode.W);
        ride.Host.Step();
        int kmh = ride.Read(() => meter.ShownSpeed);
        Assert.InRange(kmh, 30, 400);
        Assert.InRange(kmh, Speedometer.ToKmh(ride.Speed) - 2, Speedometer.ToKmh(ride.Speed) + 2);
        Assert.Equal(kmh.ToString(System.Globalization.CultureInfo.InvariantCulture), ride.Read(() => meter.speed!.Text));
        Assert.Equal(ride.Read(() => ride.Bike.currGear), ride.Read(() => meter.ShownGear));
        Assert.True(meter.ShownGear >= 2);
        Assert.InRange(ride.Read(() => meter.Rev), 0f, 1f);

        ride.Key(KeyCode.S, true);
        Assert.True(ride.Host.RunUntil(() => ride.Bike.isReversing, 10), "never reversed");
        ride.Host.Step();
        Assert.Equal(-1, ride.Read(() => meter.ShownGear));
        Assert.Equal("R", ride.Read(() => meter.gear!.Text));
    }

    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(-10f, 36)]
    [InlineData(27.78f, 100)]
    [InlineData(1e9f, 9999)]
    public void Speeds_turn_into_whole_kmh_and_never_into_nonsense(float metresPerSecond, int kmh) =>
        Assert.Equal(kmh, Speedometer.ToKmh(metresPerSecond));

    [Fact]
    public void A_solo_ride_has_no_chat_on_screen()
    {
        using var ride = new RideFixture(jm: 0);
        var chat = ride.Read(() => ride.Context.Objects.FindIncludingInactive(ChatPanelBuilder.CanvasName)!);
        Assert.False(ride.Read(() => chat.ActiveInHierarchy));
        Assert.Null(ride.Read(() => ride.Context.Objects.Find(ChatPanelBuilder.InputName)));
    }

    // Chat and respawn button both on screen, laid out at the smallest, common, ultra-wide and largest sizes:
    // the button sits below the chat panel with a clear gap.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void The_respawn_button_keeps_clear_of_the_chat(int width, int height)
    {
        using var world = new BareWorld();
        var (chat, button) = world.Do(() =>
        {
            var c = ChatPanelBuilder.Build(world.Context);
            var r = RespawnContent.Build(world.Context).Transform.Find(RespawnContent.ButtonName)!.GameObject;
            r.SetActive(true);
            return (c.GetComponent<Image>()!, r.GetComponent<Image>()!);
        });
        world.Host.Step();
        world.Do(() => UiSystem.Find(world.Context)!.UpdateLayout(width, height));
        var c = world.Do(() => chat.ScreenRect);
        var b = world.Do(() => button.ScreenRect);
        float scale = world.Do(() => button.Scale);
        Assert.True(b.Y - c.Bottom >= 24f * scale, $"gap {b.Y - c.Bottom}px at {width}x{height}");
        Assert.True(b.Bottom <= height && b.X >= 0 && b.Right <= width);
    }

    /// <summary>The ride scene loaded, nothing run yet.</summary>
    private sealed class SceneOnly : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-game-tests", Guid.NewGuid().ToString("N"));

        public SceneOnly(int jm)
        {
            Directory.CreateDirectory(dir);
            Context = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true, RandomSeed = 1 });
            Host = new HeadlessHost(Context);
            using (Context.Enter())
            {
                MotovilleGame.Configure(Context);
                var options = RideSceneOptions.For(Context);
                // As the game rides alone: on a local host, whose bike arrives a few frames later.
                options.UseLocalHost = true;
                options.LocalHostPort = 0;
                Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeSolo);
                Context.Settings.SetInt(SettingsKeys.Jm, jm);
                Context.Scenes.LoadImmediately(MotovilleGame.RideScene);
            }
        }

        public EngineContext Context { get; }
        public HeadlessHost Host { get; }

        public T Read<T>(Func<T> read)
        {
            using (Context.Enter()) return read();
        }

        public bool Active(string name) => Read(() => Context.Objects.FindIncludingInactive(name)?.ActiveInHierarchy ?? false);

        public void Dispose()
        {
            Context.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
