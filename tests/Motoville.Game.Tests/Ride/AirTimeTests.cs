using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Ride;

/// <summary>The drive pushes and the air-time rules of the real bike, dropped from a height over an open street.</summary>
public class AirTimeTests
{
    private static readonly Vector3 OpenStreet = new(3f, 0.35f, -110f);

    // Bike released `height` m above its resting height with `key` held 0.25 s (freestyle as given): airborne and stunt
    // flags, whether the forward/reverse/brake pushes moved it, which way the stunt impulse pitched it, and that the
    // rear wheel torque still spins the wheel in the air.
    [Theory]
    [InlineData(0f, KeyCode.W, true, false, false, true, 0)]   // on the ground the forward push drives
    [InlineData(1f, KeyCode.W, true, true, false, false, 0)]   // above 1.5 m probe distance, below the stunt height: no push, no impulse
    [InlineData(3f, KeyCode.W, true, true, true, false, -1)]   // stunt height, throttle: nose up
    [InlineData(3f, KeyCode.S, true, true, true, false, 1)]    // stunt height, brake: nose down, no reverse or brake push
    [InlineData(3f, KeyCode.W, false, true, false, false, 0)]  // freestyle off: never stunt mode, no impulse
    public void Air_time_stops_the_pushes_and_gives_pitch_control_in_stunt_mode(
        float height, KeyCode key, bool freestyle, bool airborne, bool stunt, bool pushed, int pitchSign)
    {
        using var ride = new RideFixture(jm: 0);
        ride.Place(OpenStreet, 0f);
        ride.Host.RunSeconds(1);
        ride.Do(() => ride.Bike.airTimeSettings.freestyle = freestyle);
        ride.Place(ride.Position + new Vector3(0f, height, 0f), 0f);
        ride.Hold(0.25, key);

        ride.Do(() =>
        {
            var bike = ride.Bike;
            Assert.Equal(airborne, bike.isAirborne);
            Assert.Equal(stunt, bike.stuntMode);
            float along = Vector3.Dot(bike.rb!.Velocity, bike.Transform.Forward);
            if (pushed) Assert.True(along > 0.3f, $"speed along the bike {along}");
            else Assert.InRange(along, -0.15f, 0.15f);
            float pitchRate = bike.Transform.InverseTransformDirection(bike.rb.AngularVelocity).X;
            if (pitchSign == 0) Assert.InRange(pitchRate, -0.1f, 0.1f);
            else Assert.True(pitchRate * pitchSign > 0.15f, $"pitch rate {pitchRate}");
            if (airborne && key == KeyCode.W)
                Assert.True(MathF.Abs(bike.deltaAngularVelocity.Value) > 5f, $"rear wheel {bike.deltaAngularVelocity.Value} rad/s");
        });
    }
}
