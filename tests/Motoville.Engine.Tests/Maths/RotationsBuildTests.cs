/*
 * Checks the functions that build rotations (LookAlong, FromAxisAngle, Between, Inverse,
 * Normalize) and the helpers that read the rotated axes back. Results are judged mainly by where
 * they send known vectors, with +Z as forward, +Y as up and +X as right. Input without a usable
 * direction or length has a defined answer, in most cases exactly the identity.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class RotationsBuildTests
{
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(-3, 0.5f, 2)]
    [InlineData(0, -1, 1)]
    [InlineData(0.01f, 5, 0)]
    public void LookAlong_points_forward_and_keeps_up_upright(float fx, float fy, float fz)
    {
        // The inputs are deliberately not unit length, so the result has to depend on direction
        // alone. (0.01, 5, 0) is almost vertical, yet the up axis must still end above the
        // horizon.
        var forward = new Vector3(fx, fy, fz);
        var q = Rotations.LookAlong(forward);

        MathAssert.Near(Vector3.Normalize(forward), Rotations.Forward(q));
        var up = Rotations.Up(q);
        Assert.Equal(0f, Vector3.Dot(up, Rotations.Forward(q)), 1e-5f);
        Assert.True(up.Y > 0f, $"Up {up} leans below the horizon.");
        // Right is level: the camera never rolls when looking with world up.
        Assert.Equal(0f, Rotations.Right(q).Y, 1e-5f);
    }

    /// <summary>
    /// Positive pitch lowers the nose, so looking up along (0, 1, 1) is a pitch of -45, written as
    /// 315.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 0, 45, 0)]
    [InlineData(0, 1, 1, 315, 0, 0)]
    [InlineData(0, -1, 1, 45, 0, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    public void LookAlong_matches_the_euler_pose(float fx, float fy, float fz, float pitch, float yaw, float roll)
    {
        var q = Rotations.LookAlong(new Vector3(fx, fy, fz));
        MathAssert.SameRotation(Rotations.FromEuler(pitch, yaw, roll), q);
    }

    [Fact]
    public void LookAlong_uses_the_given_up_and_survives_degenerate_input()
    {
        // The given up is already perpendicular to forward here, so it must come back unchanged.
        var q = Rotations.LookAlong(Vector3.UnitX, Vector3.UnitZ);
        MathAssert.Near(Vector3.UnitX, Rotations.Forward(q));
        MathAssert.Near(Vector3.UnitZ, Rotations.Up(q));

        // An up parallel to forward leaves the roll undetermined, so the check covers the forward
        // direction and not the up axis.
        var straightUp = Rotations.LookAlong(Vector3.UnitY, Vector3.UnitY);
        MathAssert.Near(Vector3.UnitY, Rotations.Forward(straightUp));
        Assert.Equal(Quaternion.Identity, Rotations.LookAlong(Vector3.Zero, Vector3.UnitY));
        MathAssert.Near(Vector3.UnitX, Rotations.Forward(Rotations.LookAlong(Vector3.UnitX, Vector3.Zero)));
    }

    [Fact]
    public void FromAxisAngle_turns_clockwise_looking_along_the_axis()
    {
        // Turning +Z by 30 degrees about X gives (0, -sin 30, cos 30), which is the nose-down
        // sense of a positive pitch.
        MathAssert.Near(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), Rotations.Rotate(Rotations.FromAxisAngle(Vector3.UnitX, 30), Vector3.UnitZ));
        // An axis of length 5 must not scale the angle.
        MathAssert.SameRotation(Rotations.FromEuler(0, 90, 0), Rotations.FromAxisAngle(new Vector3(0, 5, 0), 90));
        MathAssert.SameRotation(Rotations.FromEuler(0, 0, -40), Rotations.FromAxisAngle(-Vector3.UnitZ, 40));
        Assert.Equal(Quaternion.Identity, Rotations.FromAxisAngle(Vector3.Zero, 90));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        var q = Rotations.FromEuler(33, 250, -71);
        var v = new Vector3(1, 2, 3);
        MathAssert.Near(v, Rotations.Rotate(Rotations.Inverse(q), Rotations.Rotate(q, v)), 1e-4f);
        MathAssert.SameRotation(Quaternion.Identity, q * Rotations.Inverse(q));
        // The inverse of a quaternion is its conjugate divided by its squared length, which is 4
        // for the doubled q.
        MathAssert.SameRotation(Quaternion.Identity, (q * 2f) * Rotations.Inverse(q * 2f));
        // The default quaternion has all components zero and so no inverse; identity is the agreed
        // answer.
        Assert.Equal(Quaternion.Identity, Rotations.Inverse(default));
    }

    /// <summary>
    /// Exactly opposite directions have a zero cross product and no single turning axis, so any
    /// half turn that lands on the target is accepted. The last case is almost opposite, where the
    /// cross product is very small.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(1, 2, 3, 1, 2, 3)]
    [InlineData(3, -1, 0.5f, -2, 4, 7)]
    [InlineData(0, 0, 2, 0.001f, 0, -5)]
    public void Between_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var q = Rotations.Between(a, b);

        MathAssert.Near(Vector3.Normalize(b), Rotations.Rotate(q, Vector3.Normalize(a)), 1e-4f);
        // Landing on b alone would also allow an added twist about b. Matching the angle between
        // the vectors demands the shortest turn.
        Assert.Equal(Rotations.Angle(a, b), Rotations.Angle(Quaternion.Identity, q), 0.05f);
    }

    [Fact]
    public void Between_a_zero_vector_is_no_turn()
    {
        Assert.Equal(Quaternion.Identity, Rotations.Between(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotations.Between(Vector3.UnitX, Vector3.Zero));
    }

    [Fact]
    public void Axis_helpers_give_the_rotated_axes()
    {
        var yaw = Rotations.FromEuler(0, 90, 0);
        MathAssert.Near(Vector3.UnitX, Rotations.Forward(yaw));
        MathAssert.Near(-Vector3.UnitZ, Rotations.Right(yaw));
        MathAssert.Near(Vector3.UnitY, Rotations.Up(yaw));

        var roll = Rotations.FromEuler(0, 0, 90);
        MathAssert.Near(Vector3.UnitY, Rotations.Right(roll));
        MathAssert.Near(-Vector3.UnitX, Rotations.Up(roll));
    }

    [Fact]
    public void Normalize_gives_unit_length_and_identity_for_nothing()
    {
        // The length is 5, from 3 and 4, so a unit result needs a real division.
        var q = Rotations.Normalize(new Quaternion(0, 3, 0, 4));
        Assert.Equal(1f, q.Length(), 1e-6f);
        Assert.Equal(Quaternion.Identity, Rotations.Normalize(default));
        Assert.Equal(Quaternion.Identity, Rotations.Normalize(new Quaternion(float.NaN, 0, 0, 1)));
    }
}
