/*
 * Checks which world matrices RigidMatrix.IsRigid accepts: turns, moves and one scale shared by
 * the three axes pass, while uneven scale, shear, mirroring, collapse, projection and NaN fail.
 * The theory runs once per row of Poses.
 */
using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class RigidMatrixTests
{
    /// <summary>
    /// The mirrored row keeps unit lengths and right angles, so only its handedness gives it away.
    /// The text in each row serves as the failure message.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Poses => new()
    {
        { "identity", Matrix4x4.Identity, true },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.9f) * Matrix4x4.CreateTranslation(120f, 3f, -40f), true },
        { "evenly scaled", Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateRotationY(1f), true },
        { "stretched", Matrix4x4.CreateScale(1f, 2f, 1f), false },
        { "stretched after a turn (sheared)", Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(1f, 3f, 1f), false },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f), false },
        { "flattened", Matrix4x4.CreateScale(0f), false },
        { "projective", Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 10f), false },
        { "not a number", new Matrix4x4(float.NaN, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Only_turns_moves_and_even_scales_count_as_rigid(string pose, Matrix4x4 world, bool rigid) =>
        Assert.True(RigidMatrix.IsRigid(world) == rigid, pose);
}
