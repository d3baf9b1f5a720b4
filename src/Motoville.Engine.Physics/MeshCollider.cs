using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Motoville.Engine.Physics;

/// <summary>
/// A static triangle mesh (the town's ground and buildings) given as vertices in the object's local space and a
/// triangle index list. It is always static: on an object with a body it stays put and a warning is logged.
/// Bodies collide with the front of each triangle: the side its corners go round clockwise when looked at
/// (in our left-handed axes); they pass through from behind. Rays hit both sides.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<int> Indices => indices;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Replaces the mesh. Degenerate triangles are dropped; bad indices are refused.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> newVertices, ReadOnlySpan<int> newIndices)
    {
        if (newIndices.Length % 3 != 0)
            throw new ArgumentException("The index list must hold whole triangles (a multiple of 3).", nameof(newIndices));
        foreach (var v in newVertices) CheckFinite(v, "vertex");
        foreach (var i in newIndices)
            if ((uint)i >= (uint)newVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(newIndices), i, $"Index {i} is outside the {newVertices.Length} vertices.");
        vertices = newVertices.ToArray();
        indices = newIndices.ToArray();
        MarkGeometryDirty();
    }

    internal override bool IsMesh => true;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Vector3.Zero;
        localRotation = Quaternion.Identity;
        return null;
    }

    internal TriangleMesh? BuildMesh(Vector3 scale)
    {
        if (indices.Length == 0) return null;
        var scaled = new Jitter2.LinearMath.JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i] * scale;
            scaled[i] = new Jitter2.LinearMath.JVector(v.X, v.Y, v.Z);
        }
        return new TriangleMesh(scaled, indices, true);
    }
}
