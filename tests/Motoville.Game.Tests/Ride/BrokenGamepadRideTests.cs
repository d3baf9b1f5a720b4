/*
 * Holds the throttle while a connected pad reports the same bad stick value before each of 240
 * steps, then checks that positions, velocities and the steer and lean axes are finite and that
 * the bike still gained speed.
 */
using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Engine.Physics;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Ride;

/// <summary>A pad that reports garbage (not a number, infinite, far out of range) steers nothing into the physics.</summary>
public class BrokenGamepadRideTests
{
    /// <summary>
    /// The last case is finite, so a plain finiteness check would let it through, yet squaring it
    /// gives 1e60, beyond the float limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1e30f)]
    public void The_bike_rides_on_with_finite_state_when_a_pad_reports_garbage(float garbage)
    {
        using var ride = new RideFixture(jm: 1);
        ride.Place(new Vector3(3f, 0.35f, -110f), 0f);
        var axes = new float[(int)GamepadAxis.Count];
        // Garbage on the sticks; the triggers rest.
        axes[(int)GamepadAxis.LeftX] = axes[(int)GamepadAxis.LeftY] = axes[(int)GamepadAxis.RightX] = axes[(int)GamepadAxis.RightY] = garbage;
        var buttons = new bool[16];
        ride.Key(KeyCode.W, true);
        for (int i = 0; i < 240; i++)
        {
            ride.Do(() => ride.Context.Input.FeedGamepad(0, true, "broken pad", axes, buttons));
            ride.Host.Step();
        }
        ride.Do(() =>
        {
            foreach (var rb in ride.Bike.GameObject.GetComponentsInChildren<Rigidbody>(true))
            {
                var p = rb.Transform.Position;
                var v = rb.Velocity;
                // One sum covers six components: a NaN or an infinity in any of them makes the
                // whole sum non-finite.
                Assert.True(float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z), $"{rb.GameObject.Name} at {p} moving {v}");
            }
            Assert.True(float.IsFinite(ride.Bike.customSteerAxis) && float.IsFinite(ride.Bike.customLeanAxis.Value));
            Assert.DoesNotContain(ride.Context.Log.Recent(), l => l.Text.Contains("finite", StringComparison.Ordinal));
        });
        // Finite state alone would also hold for a bike that stood still, so the throttle must
        // have worked as well.
        Assert.True(ride.Speed > 3f, $"speed {ride.Speed}");
    }
}
