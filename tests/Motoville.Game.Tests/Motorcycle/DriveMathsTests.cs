using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Game.bike;

namespace Motoville.Game.Tests.Motorcycle;

public class DriveMathsTests
{
    // Gear table with 5 gears of 5 m/s each: speed → (gear, ratio).
    [Theory]
    [InlineData(0f, 5, 1, 0f)]          // at rest: gear 1, ratio 0
    [InlineData(2.5f, 5, 1, 0.5f)]
    [InlineData(5f, 5, 2, 0f)]          // exactly k·n steps up with ratio 0
    [InlineData(12.5f, 5, 3, 0.5f)]
    [InlineData(20f, 5, 5, 0f)]
    [InlineData(25f, 5, 5, 1f)]         // n·n: top gear, ratio 1
    [InlineData(400f, 5, 5, 1f)]        // far above: stays there
    [InlineData(3f, 1, 1, 1f)]          // one gear: ratio saturates at 1 m/s
    [InlineData(3f, 0, 1, 1f)]          // no gears authored counts as one rather than dividing by zero
    public void Gear_table(float speed, int gears, int expectedGear, float expectedRatio)
    {
        DriveMaths.Gear(speed, gears, out int gear, out float ratio);
        Assert.Equal(expectedGear, gear);
        Assert.Equal(expectedRatio, ratio, 4);
    }

    // The ratio never leaves 0…1 for any speed, including huge and non-finite ones.
    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e-7f)]
    public void Gear_ratio_stays_in_range(float speed)
    {
        DriveMaths.Gear(speed, 5, out int gear, out float ratio);
        Assert.InRange(ratio, 0f, 1f);
        Assert.InRange(gear, 0, 5);
    }

    // Mass moves forward by 1 − ratio/2 only while driving straight ahead.
    [Theory]
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(2f, 0f, 1f, 0.5f)]
    [InlineData(2f, 0.01f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0.5f, 0f)]
    [InlineData(-2f, 0f, 0.5f, 0f)]
    public void Mass_shift(float raw, float steer, float ratio, float expected) =>
        Assert.Equal(expected, DriveMaths.MassShift(raw, steer, ratio), 5);

    // Lean is zero at standstill and fades in over the first 2 m/s, opposite to the curve value.
    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(1f, 30f, -15f)]
    [InlineData(2f, 30f, -30f)]
    [InlineData(10f, -30f, 30f)]
    public void Turn_lean(float speed, float curve, float expected) =>
        Assert.Equal(expected, DriveMaths.TurnLean(speed, curve), 4);

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.25f, 0.25f, 1f)]
    [InlineData(0f, 0f, 1f)]
    public void Sideways_grip(float s, float d, float expected) =>
        Assert.Equal(expected, DriveMaths.SidewaysGrip(new Vector2(s, d)), 5);

    // The pitch is unsigned and independent of heading and roll.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-30f, 0f, 0f, 30f)]
    [InlineData(30f, 0f, 0f, 30f)]
    [InlineData(-80f, 123f, 0f, 80f)]
    [InlineData(-45f, 350f, 20f, 45f)]
    public void Pitch_is_unsigned(float pitch, float yaw, float roll, float expected) =>
        Assert.Equal(expected, DriveMaths.Pitch(Rotations.FromEuler(pitch, yaw, roll)), 2);
}
