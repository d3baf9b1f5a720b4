using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.content.bikes;
using Motoville.Game.content.cameras;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Effects.Sound;

public class ExhaustShowCameraButtonTests
{
    private static GameObject CameraButton(RideFixture ride) => ride.Read(() =>
        ride.Bike.Transform.Find(CameraSwitchContent.CanvasName + "/" + CameraSwitchContent.ButtonName)!.GameObject);

    // The real bike in the ride: the exhaust show's key moves the camera button out of the thumb's way while it is
    // held, and the button comes back (and works) once the show ends.
    [Fact]
    public void Holding_the_exhaust_show_hides_the_camera_button_until_release()
    {
        using var ride = new RideFixture();
        var button = CameraButton(ride);
        ride.Host.RunSeconds(0.5);
        Assert.True(ride.Read(() => button.ActiveSelf));

        ride.Key(KeyCode.F, true);
        ride.Host.RunFrames(3);
        Assert.False(ride.Read(() => button.ActiveSelf));

        ride.Key(KeyCode.F, false);
        ride.Host.RunFrames(3);
        Assert.True(ride.Read(() => button.ActiveSelf));
    }
}
