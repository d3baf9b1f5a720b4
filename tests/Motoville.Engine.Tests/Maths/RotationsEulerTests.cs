/*
 * Sets down the Euler convention of Rotations and checks that ToEuler reads back what FromEuler
 * built. Angles are degrees held as (pitch, yaw, roll) about X, Y and Z, with roll applied first
 * and yaw last. Many triples describe the same pose, so round trips compare the rebuilt rotation,
 * and exact angles are expected where one reading is the agreed one. Wrap360 is checked by itself
 * at the end.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class RotationsEulerTests
{
    [Fact]
    public void Positive_angles_follow_the_world_axes()
    {
        // Pitch puts the nose down, yaw turns it right, roll tips the top to the left.
        MathAssert.Near(new Vector3(0, -1, 0), Rotations.Forward(Rotations.FromEuler(90, 0, 0)));
        MathAssert.Near(new Vector3(1, 0, 0), Rotations.Forward(Rotations.FromEuler(0, 90, 0)));
        MathAssert.Near(new Vector3(-1, 0, 0), Rotations.Up(Rotations.FromEuler(0, 0, 90)));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-70, 200, 10)]
    [InlineData(90, 30, 20)]
    public void Euler_applies_roll_then_pitch_then_yaw(float pitch, float yaw, float roll)
    {
        // Three different non-zero components make a swapped order or a wrong sign visible.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        var stepwise = Vector3.Transform(v, Rotations.FromAxisAngle(Vector3.UnitZ, roll));
        stepwise = Vector3.Transform(stepwise, Rotations.FromAxisAngle(Vector3.UnitX, pitch));
        stepwise = Vector3.Transform(stepwise, Rotations.FromAxisAngle(Vector3.UnitY, yaw));

        // Taking the turns one at a time about the fixed world axes gives an independent result to
        // hold FromEuler against.
        MathAssert.Near(stepwise, Rotations.Rotate(Rotations.FromEuler(pitch, yaw, roll), v));
        Assert.Equal(Rotations.FromEuler(pitch, yaw, roll), Rotations.FromEuler(new Vector3(pitch, yaw, roll)));
    }

    [Fact]
    public void Product_rotates_by_the_right_operand_first()
    {
        // The two turns do not commute, so the nose direction tells which operand acted first.
        var yawRight = Rotations.FromEuler(0, 90, 0);
        var noseDown = Rotations.FromEuler(90, 0, 0);

        // Nose down first, then a yaw about the vertical leaves the nose pointing down.
        MathAssert.Near(new Vector3(0, -1, 0), Rotations.Forward(yawRight * noseDown));
        // Yaw first, then pitching about X leaves a nose along X where it is.
        MathAssert.Near(new Vector3(1, 0, 0), Rotations.Forward(noseDown * yawRight));

        var v = new Vector3(0.2f, 0.7f, -0.4f);
        MathAssert.Near(Rotations.Rotate(yawRight, Rotations.Rotate(noseDown, v)), Rotations.Rotate(yawRight * noseDown, v));
    }

    /// <summary>
    /// A pitch past the vertical becomes 180 minus itself, with half a turn added to yaw and roll:
    /// (-100, 30, 0) gives 280, 210, 180. At a pitch of 90 the roll is subtracted from the yaw, so
    /// 30 and 20 read as 10 and 0; at 270 they are added and read as 50 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 370, 0, 0, 10, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, -0.01f, 0, 0, 359.99f, 0)]
    [InlineData(0, 0, -45, 0, 0, 315)]
    [InlineData(80, 400, -20, 80, 40, 340)]
    [InlineData(359, 359, 359, 359, 359, 359)]
    // Pitch beyond the vertical reads back as the equivalent pose within −90…90.
    [InlineData(100, 0, 0, 80, 180, 180)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(-100, 30, 0, 280, 210, 180)]
    // Locked pitch: the roll is folded into the yaw (yaw − roll nose down, yaw + roll nose up).
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(270, 30, 20, 270, 50, 0)]
    [InlineData(-90, 0, 45, 270, 45, 0)]
    // Near the lock the three angles still come back apart.
    [InlineData(89.5f, 30, 20, 89.5f, 30, 20)]
    [InlineData(-89.5f, 30, 20, 270.5f, 30, 20)]
    [InlineData(88, 300, 170, 88, 300, 170)]
    public void Reads_back_euler_angles_in_0_to_360(float pitch, float yaw, float roll, float ex, float ey, float ez)
    {
        var q = Rotations.FromEuler(pitch, yaw, roll);
        var euler = Rotations.ToEuler(q);

        MathAssert.InRange360(euler);
        MathAssert.SameAngles(new Vector3(ex, ey, ez), euler, 0.01f);
        // Rebuilding from the angles read ties the table to the rotation itself, so a wrong
        // expected row can't pass unnoticed.
        MathAssert.SameRotation(q, Rotations.FromEuler(euler));
    }

    /// <summary>
    /// This close to the vertical a tiny rounding error moves a lot of angle between yaw and roll,
    /// so the separate values are not compared. The rebuilt rotation is, with a wider tolerance.
    /// </summary>
    [Theory]
    [InlineData(89.99f, 123, 45)]
    [InlineData(89.9999f, 10, 80)]
    [InlineData(-89.999f, 200, 300)]
    [InlineData(90.001f, 45, 45)]
    public void Gimbal_near_poses_read_back_as_the_same_rotation(float pitch, float yaw, float roll)
    {
        var q = Rotations.FromEuler(pitch, yaw, roll);
        var euler = Rotations.ToEuler(q);

        MathAssert.InRange360(euler);
        MathAssert.SameRotation(q, Rotations.FromEuler(euler), 2e-4f);
        // The nose direction fixes the pitch however yaw and roll are split.
        float expectedPitch = pitch > 90 ? 180 - pitch : pitch;
        // For 90.001 the expected pitch is 89.999. For -89.999 the expected value stays negative
        // while euler.X lies in 0 to 360, so the comparison has to count whole turns as equal.
        MathAssert.SameAngle(expectedPitch, euler.X, 0.001f);
    }

    [Fact]
    public void Every_pose_of_a_grid_reads_back_in_range_as_the_same_rotation()
    {
        // The steps give 25 pitches, 19 yaws and 8 rolls, 3800 poses. They include both locked
        // pitches and angles beyond a full turn, where reading back is most likely to slip.
        for (int p = -540; p <= 540; p += 45)
            for (int y = -360; y <= 720; y += 60)
                for (int r = -180; r <= 360; r += 75)
                {
                    var q = Rotations.FromEuler(p, y, r);
                    var euler = Rotations.ToEuler(q);
                    MathAssert.InRange360(euler);
                    MathAssert.SameRotation(q, Rotations.FromEuler(euler), 2e-4f);
                }
    }

    [Fact]
    public void Reading_back_ignores_the_quaternion_sign_and_length()
    {
        var q = Rotations.FromEuler(20, 250, 310);
        // Negating a quaternion leaves its rotation unchanged, and a length of 3 must not leak
        // into the angles.
        MathAssert.SameAngles(new Vector3(20, 250, 310), Rotations.ToEuler(-q));
        MathAssert.SameAngles(new Vector3(20, 250, 310), Rotations.ToEuler(q * 3f));
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(default));
    }

    /// <summary>
    /// Adding 360 to -1e-6 rounds to exactly 360 in a float, so a plain shift is not enough and the
    /// result must go on to 0. The last case is ten full turns and another 90 backwards, which
    /// leaves 270.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(360, 0)]
    [InlineData(-360, 0)]
    [InlineData(720.5f, 0.5f)]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(359.9f, 359.9f)]
    [InlineData(-1e-6f, 0)]
    [InlineData(-3600 - 90, 270)]
    public void Wrap360_maps_into_0_to_360(float degrees, float expected)
    {
        float wrapped = Rotations.Wrap360(degrees);
        Assert.InRange(wrapped, 0f, 359.99999f);
        Assert.Equal(expected, wrapped, 3);
    }
}
