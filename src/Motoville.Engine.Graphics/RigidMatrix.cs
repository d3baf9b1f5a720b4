using System.Numerics;

namespace Motoville.Engine.Graphics;

/// <summary>Tells the poses a GPU can apply with one matrix to points and normals alike.</summary>
public static class RigidMatrix
{
    /// <summary>
    /// True when <paramref name="world"/> (row-vector form) turns and moves, scaled evenly at most, without
    /// mirroring or projecting: the same rows then move a mesh's points and turn its normals.
    /// </summary>
    public static bool IsRigid(in Matrix4x4 world)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        if (!(x > 1e-12f) || !float.IsFinite(x + y + z)) return false;
        float tolerance = 1e-3f * MathF.Max(x, MathF.Max(y, z));
        // Even scale alone is not enough: the axes must also stay square to each other.
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        return MathF.Abs(x - y) <= tolerance && MathF.Abs(x - z) <= tolerance
            && MathF.Abs(Vector3.Dot(ax, ay)) <= tolerance && MathF.Abs(Vector3.Dot(ax, az)) <= tolerance && MathF.Abs(Vector3.Dot(ay, az)) <= tolerance
            && world.GetDeterminant() > 0f && world.M14 == 0f && world.M24 == 0f && world.M34 == 0f && world.M44 == 1f;
    }
}
