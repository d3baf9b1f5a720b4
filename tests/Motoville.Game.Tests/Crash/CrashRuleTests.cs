using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Game.crash;

namespace Motoville.Game.Tests.Crash;

public class CrashRuleTests
{
    [Theory]
    [InlineData(0f, 30f, 0f, 0f)]
    [InlineData(350f, 30f, 0f, 10f)]
    [InlineData(10f, 200f, 0f, 10f)]
    [InlineData(280f, 90f, 0f, 80f)]
    [InlineData(20f, 0f, 35f, 20f)]
    public void Wheelie_angle_is_the_unsigned_pitch_from_level(float pitch, float yaw, float roll, float expected)
    {
        Assert.Equal(expected, mlkcaido.WheelieAngleOf(Rotations.FromEuler(pitch, yaw, roll)), 2);
    }

    [Fact]
    public void Pitch_past_the_angle_limit_throws_the_rider_off_at_once()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() =>
        {
            var c = bike.Crash;
            c.lastSpeed = 10f;
            c.wheelieAngle = 86f;
            Assert.False(c.CrashRule(10f, Quaternion.Identity, 0.016f));
            c.wheelieAngle = 88f;
            Assert.True(c.CrashRule(10f, Quaternion.Identity, 0.016f));
            Assert.True(c.dislodged.Value);
            Assert.Null(c.lastV);
        });
    }

    [Fact]
    public void Too_long_beyond_the_wheelie_limit_throws_the_rider_off()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() =>
        {
            var c = bike.Crash;
            c.lastSpeed = 8f;
            c.wheelieAngle = 80f;
            bike.Controller.TimeOnAngleLimit = 4.4f;
            Assert.False(c.CrashRule(8f, Quaternion.Identity, 0.016f));
            bike.Controller.TimeOnAngleLimit = 4.6f;
            Assert.True(c.CrashRule(8f, Quaternion.Identity, 0.016f));
        });
    }

    // Bike heading +Z, with or without a wall 1.2 m ahead: one frame at `before`, then one at `after`. Running into
    // the wall above 8 m/s throws the rider; a slow knock, a hard landing, a swerve, or the same loss of speed with
    // nothing steep in front (the front tyre meeting a ramp) does not.
    [Theory]
    [InlineData(true, 0f, 0f, 20f, 0f, 0f, 2f, true)]       // wall at 72 km/h
    [InlineData(true, 0f, 0f, 10f, 0f, 0f, -2f, true)]      // wall at 36 km/h, thrown back
    [InlineData(true, 0f, 0f, 7f, 0f, 0f, 0.5f, false)]     // slow knock
    [InlineData(true, 0f, 0f, 12f, 12f, 0f, 0f, false)]     // swerve: no speed lost along the heading
    [InlineData(false, 0f, -10f, 10f, 0f, 0f, 10f, false)]  // hard landing
    [InlineData(false, 0f, -0.3f, 19.1f, 0f, 3.5f, 14.4f, false)] // front tyre onto a ramp at 69 km/h
    public void A_head_on_knock_at_speed_throws_the_rider_off(bool wall, float bx, float by, float bz, float ax, float ay, float az, bool thrown)
    {
        using var bike = new HandBuiltBike();
        bike.Do(() =>
        {
            foreach (var t in bike.Root.GetComponentsInChildren<Engine.Core.Transform>(true)) t.GameObject.Layer = Game.bike.BikeLayers.Bike;
            if (wall)
            {
                var w = new Engine.Core.GameObject("Wall");
                w.Transform.Position = bike.Root.Transform.Position + new Vector3(0f, 1f, 1.45f);
                w.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
            }
        });
        bike.Host.Step();
        bike.Do(() =>
        {
            var c = bike.Crash;
            var before = new Vector3(bx, by, bz);
            c.lastSpeed = before.Length();
            c.lastVelocity = before;
            Assert.Equal(thrown, c.CrashRule(new Vector3(ax, ay, az), bike.Root.Transform.Rotation, 0.016f));
            Assert.Equal(thrown, c.dislodged.Value);
        });
    }

    // A knock that leaves the bike slower must not switch the rule off: the next frame compares with the new speed,
    // so a wheelie held past the limit still ends the ride.
    [Fact]
    public void After_a_knock_the_pitch_tests_run_again_at_the_new_speed()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() =>
        {
            var c = bike.Crash;
            c.CrashRule(7f, Quaternion.Identity, 0.016f);
            Assert.False(c.CrashRule(1f, Quaternion.Identity, 0.016f));
            Assert.Equal(1f, c.lastSpeed);
            Assert.False(c.CrashRule(1f, Quaternion.Identity, 0.016f));
            bike.Controller.TimeOnAngleLimit = c.maxTempoAngleLimit + 0.1f;
            Assert.True(c.CrashRule(1f, Quaternion.Identity, 0.016f));
        });
    }

    [Fact]
    public void A_violent_spin_only_restarts_the_comparison()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() =>
        {
            var c = bike.Crash;
            c.lastSpeed = 5f;
            c.CrashRule(5f, Quaternion.Identity, 0.02f);
            Assert.NotNull(c.lastV);
            var spun = Rotations.FromEuler(0f, 30f, 0f); // 30° in 0.02 s = 1500°/s
            Assert.False(c.CrashRule(5f, spun, 0.02f));
            Assert.Null(c.lastV);
            Assert.False(c.CrashRule(5f, spun, 0.02f));
            Assert.Equal(spun, c.lastV);
            var calm = Rotations.FromEuler(0f, 31f, 0f); // 50°/s
            Assert.False(c.CrashRule(5f, calm, 0.02f));
            Assert.Equal(calm, c.lastV);
            Assert.False(c.dislodged.Value);
        });
    }

    [Fact]
    public void While_safe_time_runs_nothing_throws_the_rider_off()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() =>
        {
            var c = bike.Crash;
            c.safeTime = 0.05f;
            c.wheelieAngle = 120f;
            Assert.False(c.CrashRule(3f, Quaternion.Identity, 0.02f));
            Assert.False(c.CrashRule(9f, Quaternion.Identity, 0.02f));
            Assert.Equal(9f, c.lastSpeed);
            Assert.False(c.CrashRule(9f, Quaternion.Identity, 0.02f));
            Assert.True(c.CrashRule(9f, Quaternion.Identity, 0.02f));
        });
    }
}
