using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Motorcycle;

public class ButtonTests
{
    // Key held: value is the direction; touched: the key is ignored until the touch lets go. The skid button keeps the same rules.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touch_overrides_key_and_key_holds_when_untouched(bool skid)
    {
        using var w = new BareWorld();
        var b = w.Do(() =>
        {
            var go = new GameObject("Brake");
            Motoville.Game.common.TouchHoldButton x = skid ? go.AddComponent<DerrapagemButton>() : go.AddComponent<butoesdoandroid>();
            x.direction = -1;
            x.buttonPress = KeyCode.S;
            return x;
        });
        w.Do(() => w.Context.Input.FeedKey(KeyCode.S, true));
        w.Host.Step();
        Assert.Equal(-1, w.Do(() => b.buttonPressed));
        w.Do(() => w.Context.Input.FeedKey(KeyCode.S, false));
        w.Do(() => b.OnPointerDown());
        w.Host.Step();
        Assert.Equal(-1, w.Do(() => b.buttonPressed));
        w.Do(() => b.OnPointerUp());
        w.Host.Step();
        Assert.Equal(0, w.Do(() => b.buttonPressed));
    }

    // The mode switch hides left/right/wheelie in joystick mode, keeps throttle and brake, and stores "jm".
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Control_mode_shows_the_right_controls_and_is_remembered(bool joystick, int stored)
    {
        using var ride = new RideFixture(jm: joystick ? 0 : 1);
        var input = ride.Read(() => ride.Bike.GetComponent<giradirecao>()!);
        ride.Do(() => input.ChangeControllerMode(joystick));
        Assert.Equal(stored, ride.Read(() => ride.Context.Settings.GetInt(menus.settings.SettingsKeys.Jm, -1)));
        Assert.Equal(!joystick, ride.Read(() => input.left!.GameObject.ActiveSelf));
        Assert.Equal(!joystick, ride.Read(() => input.wheelie!.GameObject.ActiveSelf));
        Assert.Equal(joystick, ride.Read(() => input.joystick!.GameObject.ActiveSelf));
        Assert.True(ride.Read(() => input.forward!.GameObject.ActiveSelf && input.backward!.GameObject.ActiveSelf));
    }

    // Joystick mode with keys: D pushes the stick right so the steering goes right; Space pulls it down and asks for a wheelie.
    [Fact]
    public void Joystick_mode_reads_the_keys()
    {
        using var ride = new RideFixture(jm: 1);
        ride.Key(KeyCode.D, true);
        ride.Key(KeyCode.Space, true);
        ride.Host.RunSeconds(0.5);
        Assert.True(ride.Read(() => ride.Bike.customSteerAxis) > 0.9f);
        Assert.True(ride.Read(() => ride.Bike.GetComponent<giradirecao>()!.joystick!.Vertical) < -0.5f, "stick not pulled down");
        Assert.True(ride.Read(() => ride.Bike.wheelieInput || ride.Bike.isOnWheelie), $"wheelie not asked, onWheelie {ride.Read(() => ride.Bike.isOnWheelie)}");
    }

    // Throttle and brake together give raw 0; throttle plus second throttle gives raw 4 and a smoothed 1.
    [Fact]
    public void Drive_buttons_add_up()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Key(KeyCode.W, true);
        ride.Key(KeyCode.S, true);
        ride.Host.RunSeconds(0.2);
        Assert.Equal(0f, ride.Read(() => ride.Bike.rawCustomAccelerationAxis));
        ride.Key(KeyCode.S, false);
        ride.Key(KeyCode.Q, true);
        ride.Host.RunSeconds(0.6);
        Assert.Equal(4f, ride.Read(() => ride.Bike.rawCustomAccelerationAxis));
        Assert.Equal(1f, ride.Read(() => ride.Bike.customAccelerationAxis));
    }
}
