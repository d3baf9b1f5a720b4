/*
 * Ties a triangle of a solver mesh to its collider and tests rays against it with the
 * Möller-Trumbore intersection; on a miss the normal stays zero and lambda stays float.MaxValue.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Motoville.Engine.Physics.Internal;

/// <summary>One triangle of a static mesh collider. Rays hit it from either side, whatever the authored winding.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        var tri = Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        var a = Conv.V(verts[tri.IndexA]);
        var b = Conv.V(verts[tri.IndexB]);
        var c = Conv.V(verts[tri.IndexC]);
        var o = Conv.V(origin);
        var d = Conv.V(direction);
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs along the triangle's plane or the triangle
        // has almost no area. Its sign is not tested, which is what lets rays hit from behind.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // The small margin keeps a ray aimed at an edge shared by two triangles from slipping
        // between them.
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0f) n = -n;
        normal = Conv.J(n);
        lambda = t;
        return true;
    }
}
