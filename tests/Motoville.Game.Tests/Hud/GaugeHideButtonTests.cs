using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.scenes;
using Motoville.Game.menus;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Hud;

/// <summary>The hold-to-hide button of the ride's gauge, pressed with the mouse in the real ride scene.</summary>
public class GaugeHideButtonTests
{
    // The gauge goes while the button is held and the bike still rides on its keys meanwhile; released, the
    // gauge is back showing the speed of now.
    [Fact]
    public void Holding_the_button_hides_the_gauge_and_keeps_the_bike_riding()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Host.RunSeconds(0.5);
        var hide = ride.Read(() => ride.Context.Objects.FindObjectOfType<botaocontrole>()!);
        var meter = ride.Read(() => ride.Context.Objects.FindObjectOfType<Speedometer>()!);
        Assert.Equal(GaugeHideButtonBuilder.ButtonName, ride.Read(() => hide.GameObject.Name));
        Assert.Same(meter.GameObject, ride.Read(() => hide.objectToToggle));
        Assert.True(ride.Read(() => meter.GameObject.ActiveInHierarchy && meter.gauge!.ActiveSelf));

        var at = ride.Read(() => hide.GetComponent<RectLayout>()!.ScreenRect.Center);
        ride.Key(KeyCode.W, true);
        ride.Do(() => ride.Context.Input.FeedPointerDown(0, at));
        ride.Host.RunFrames(2);
        Assert.False(ride.Read(() => meter.GameObject.ActiveInHierarchy));
        float before = ride.Speed;
        ride.Host.RunSeconds(1.5);
        Assert.True(ride.Speed > before + 2f, $"the bike rides on while the gauge is hidden ({before} → {ride.Speed} m/s)");
        Assert.False(ride.Read(() => meter.GameObject.ActiveInHierarchy));

        ride.Do(() => ride.Context.Input.FeedPointerUp(0));
        ride.Host.RunFrames(2);
        ride.Key(KeyCode.W, false);
        Assert.True(ride.Read(() => meter.GameObject.ActiveInHierarchy && meter.gauge!.ActiveSelf));
        Assert.InRange(ride.Read(() => meter.ShownSpeed), Speedometer.ToKmh(ride.Speed) - 3, Speedometer.ToKmh(ride.Speed) + 3);
    }
}
