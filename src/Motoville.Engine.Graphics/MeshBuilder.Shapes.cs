/*
 * Generates ready-made meshes for simple solids. A shape method checks its sizes, fills a fresh
 * MeshBuilder with vertices, then with triangles that refer to them by index, and finishes with
 * ToMesh, so calls share no state. Vertices have to come first because the facing and area tests
 * read their positions and normals back. Curved shapes go one step past a full turn: the last
 * column lies on the first but has its own texture coordinates, which lets the texture reach 1 at
 * the seam. Corner order need not match the winding rule, since each triangle is turned towards an
 * outward direction as it is added.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

// Primitive shapes, all centred on the origin (the plane lies at y = 0).
public sealed partial class MeshBuilder
{
    /// <summary>A box of the given size with one flat quad per face.</summary>
    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size.X, nameof(size)); RequirePositive(size.Y, nameof(size)); RequirePositive(size.Z, nameof(size));
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var w = Color4.White;
        // Faces can't share corners because each needs its own flat normal, so a box has 6 × 4 =
        // 24 vertices and 12 triangles. The side faces list their corners bottom, top, top,
        // bottom; passing the coordinates as u00, u01, u11, u10 keeps textures upright on them.
        Vector2 u00 = new(0, 0), u10 = new(1, 0), u11 = new(1, 1), u01 = new(0, 1);
        // +X, -X, +Y, -Y, +Z, -Z
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX, w, u00, u01, u11, u10);
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitX, w, u00, u01, u11, u10);
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY, w, u00, u01, u11, u10);
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), -Vector3.UnitY, w, u00, u01, u11, u10);
        b.AddQuad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.UnitZ, w, u00, u01, u11, u10);
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ, w, u00, u01, u11, u10);
        return b.ToMesh("Box");
    }

    /// <summary>A flat grid on the XZ plane facing +Y; texture coordinates span 0…1.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1)
    {
        RequirePositive(width, nameof(width)); RequirePositive(depth, nameof(depth));
        RequireSegments(segmentsX, 1, nameof(segmentsX)); RequireSegments(segmentsZ, 1, nameof(segmentsZ));
        var b = new MeshBuilder();
        for (int z = 0; z <= segmentsZ; z++)
            for (int x = 0; x <= segmentsX; x++)
            {
                // The loops include the end value, so n segments give n + 1 vertices and both
                // edges are reached: width 10 with segmentsX = 2 puts vertices at x = -5, 0 and 5.
                float u = x / (float)segmentsX, v = z / (float)segmentsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        // Vertices were added along X first, so adding row to an index moves one step in Z. With
        // segmentsX = 2, row is 3 and the first cell uses vertices 0, 3, 4 and 1.
        int row = segmentsX + 1;
        for (int z = 0; z < segmentsZ; z++)
            for (int x = 0; x < segmentsX; x++)
                b.AddGridQuad(z * row + x, (z + 1) * row + x, (z + 1) * row + x + 1, z * row + x + 1, Vector3.UnitY);
        return b.ToMesh("Plane");
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequireSegments(segments, 3, nameof(segments)); RequireSegments(rings, 2, nameof(rings));
        var b = new MeshBuilder();
        // A stretch of 0 keeps a single equator row, giving rings + 1 rows of segments + 1
        // vertices: 17 × 25 = 425 with the defaults.
        b.AddRoundRows(radius, segments, rings, 0f);
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule along Y: a cylinder of <paramref name="height"/> minus the two hemispherical caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 20, int rings = 12)
    {
        RequirePositive(radius, nameof(radius));
        // Written as a negated comparison so that NaN is rejected too. A height of exactly 2 ×
        // radius is allowed and gives a plain sphere.
        if (!(height >= 2f * radius)) throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule is at least as tall as its width (2 × radius).");
        RequireSegments(segments, 3, nameof(segments)); RequireSegments(rings, 2, nameof(rings));
        // The split into halves needs a row exactly on the equator, which only an even ring count
        // has. Rounding up stays within the limit, as 1023 becomes 1024.
        if (rings % 2 == 1) rings++;
        var b = new MeshBuilder();
        b.AddRoundRows(radius, segments, rings, height * 0.5f - radius);
        return b.ToMesh("Capsule");
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20) => Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>A cone along Y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 20) => Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>A ring around the Y axis in the XZ plane.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12)
    {
        RequirePositive(majorRadius, nameof(majorRadius)); RequirePositive(minorRadius, nameof(minorRadius));
        RequireSegments(majorSegments, 3, nameof(majorSegments)); RequireSegments(minorSegments, 3, nameof(minorSegments));
        var b = new MeshBuilder();
        for (int i = 0; i <= majorSegments; i++)
        {
            float u = i / (float)majorSegments * MathF.Tau;
            for (int j = 0; j <= minorSegments; j++)
            {
                float v = j / (float)minorSegments * MathF.Tau;
                // The angle u goes round the ring and v round the tube. n has unit length and
                // points from the tube's centre line to the surface, so it serves both as the
                // vertex normal and, scaled by minorRadius, as the offset from c.
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(v), MathF.Sin(u) * MathF.Cos(v));
                var c = new Vector3(MathF.Cos(u) * majorRadius, 0f, MathF.Sin(u) * majorRadius);
                b.AddVertex(c + n * minorRadius, n, new Vector2(i / (float)majorSegments, j / (float)minorSegments));
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int a = i * row + j, c = (i + 1) * row + j;
                b.AddGridQuadOutward(a, c, c + 1, a + 1);
            }
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// A ramp: a wedge whose bottom is size.X by size.Z, rising from the −Z edge to size.Y at the +Z edge, where a
    /// vertical back face closes it.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        RequirePositive(size.X, nameof(size)); RequirePositive(size.Y, nameof(size)); RequirePositive(size.Z, nameof(size));
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var w = Color4.White;
        Vector3 bl = new(-h.X, -h.Y, -h.Z), br = new(h.X, -h.Y, -h.Z), bbl = new(-h.X, -h.Y, h.Z), bbr = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, h.Z), tr = new(h.X, h.Y, h.Z);
        // At right angles to the slope direction (0, size.Y, size.Z), since size.Y × size.Z -
        // size.Z × size.Y = 0; the positive Y part makes it point up out of the ramp.
        var slopeNormal = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));
        b.AddQuad(bl, tl, tr, br, slopeNormal, w, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        b.AddQuad(bl, br, bbr, bbl, -Vector3.UnitY, w, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        // Seen from behind, +X is on the left, so u starts at the +X corners to keep the texture
        // from appearing mirrored.
        b.AddQuad(bbl, bbr, tr, tl, Vector3.UnitZ, w, new(1, 0), new(0, 0), new(0, 1), new(1, 1));
        AddFlatTriangle(b, bl, bbl, tl, -Vector3.UnitX);
        AddFlatTriangle(b, br, tr, bbr, Vector3.UnitX);
        return b.ToMesh("Wedge");
    }

    /// <summary>
    /// Adds three vertices of its own so the side stays flat-shaded. Texture coordinates are the
    /// local Z and Y in mesh units, not 0…1: a wedge 2 deep has u from -1 to 1. The corners may
    /// come in either winding.
    /// </summary>
    private static void AddFlatTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        int a = b.AddVertex(p0, outward, new Vector2(p0.Z, p0.Y));
        int c = b.AddVertex(p1, outward, new Vector2(p1.Z, p1.Y));
        int d = b.AddVertex(p2, outward, new Vector2(p2.Z, p2.Y));
        b.AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>
    /// Shared body of Cylinder and Cone. topRadius is not checked because Cone passes 0 for it.
    /// </summary>
    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        RequirePositive(bottomRadius, nameof(bottomRadius)); RequirePositive(height, nameof(height));
        RequireSegments(segments, 3, nameof(segments));
        float hy = height * 0.5f;
        var b = new MeshBuilder();
        // Side: the slope of the normal follows the radius change along the height.
        float slope = (bottomRadius - topRadius) / height;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            // For a cone of radius 1 and height 2 the slope is 0.5, so the normal leans up as (1,
            // 0.5) against a side running (-1, 2); their dot product is 0. Equal radii give slope
            // 0 and a level normal.
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            b.AddVertex(new Vector3(cx * bottomRadius, -hy, cz * bottomRadius), n, new Vector2(i / (float)segments, 0f));
            b.AddVertex(new Vector3(cx * topRadius, hy, cz * topRadius), n, new Vector2(i / (float)segments, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices were added in bottom, top pairs, so even indices are on the bottom rim, and
            // the next pair starts 2 later.
            int a0 = i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            // On a cone the top vertices all sit at the tip, so the second triangle of each cell
            // has no area and is dropped, leaving one per segment.
            b.AddGridQuadOutward(a0, b0, b1, a1);
        }
        b.AddCap(bottomRadius, -hy, -1f, segments);
        // A cone ends in a point, so it only gets the bottom cap.
        if (topRadius > 0f) b.AddCap(topRadius, hy, 1f, segments);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A fan around a centre vertex. The rim repeats the side's positions with new vertices,
    /// because the cap needs a flat normal and a disc-shaped texture layout; sharing them would
    /// round off the edge. side is -1 for a cap facing down and 1 for one facing up.
    /// </summary>
    private void AddCap(float radius, float y, float side, int segments)
    {
        var n = new Vector3(0f, side, 0f);
        int centre = AddVertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            AddVertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++) AddTriangleFacing(centre, first + i, first + i + 1, n);
    }

    // Latitude rows of a sphere; with a stretch the upper half moves up and the lower half down (capsule).
    private void AddRoundRows(float radius, int segments, int rings, float stretch)
    {
        int half = rings / 2;
        int rowCount = 0;
        for (int r = 0; r <= rings; r++)
        {
            // A capsule repeats the equator row so that the cylinder part gets its own band.
            int copies = stretch > 0f && r == half ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float theta = r / (float)rings * MathF.PI;
                // Rows up to the first equator copy move up and the rest move down. With radius
                // 0.5 and height 2 the stretch is 0.5, so the poles land at ±1 and the two equator
                // rows at ±0.5.
                float offset = stretch > 0f ? (r < half || (r == half && copy == 0) ? stretch : -stretch) : 0f;
                for (int s = 0; s <= segments; s++)
                {
                    float phi = s / (float)segments * MathF.Tau;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    // Rows run from the top pole down while v grows upwards, hence 1 minus the
                    // fraction. The normal ignores the offset, since moving a half does not change
                    // its shape.
                    AddVertex(n * radius + new Vector3(0f, offset, 0f), n, new Vector2(s / (float)segments, 1f - r / (float)rings));
                }
                rowCount++;
            }
        }
        int row = segments + 1;
        // Uses the counted rows rather than rings, because a capsule has one more: 12 rings give
        // 14 rows and 13 bands.
        for (int r = 0; r < rowCount - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = (r + 1) * row + s;
                AddGridQuadOutward(a, c, c + 1, a + 1);
            }
    }

    // Two triangles of a grid cell, facing along the given direction; degenerate halves (poles) are skipped.
    private void AddGridQuad(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangleIfArea(a, b, c, outward);
        AddTriangleIfArea(a, c, d, outward);
    }

    // Grid cell on a curved surface: each triangle faces along the mean vertex normal.
    private void AddGridQuadOutward(int a, int b, int c, int d)
    {
        // The sum is not divided by 3, as only the sign of its dot product with the face matters.
        AddTriangleIfArea(a, b, c, normals[a] + normals[b] + normals[c]);
        AddTriangleIfArea(a, c, d, normals[a] + normals[c] + normals[d]);
    }

    private void AddTriangleIfArea(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // The cross product's length is twice the area, so this skips triangles below about 5e-8
        // square units. The limit is absolute and does not scale with the shape. Skipped triangles
        // leave their vertices in place, so other indices stay valid.
        if (face.LengthSquared() < 1e-14f) return;
        AddTriangleFacing(a, b, c, outward);
    }

    /// <summary>
    /// The negated comparison catches NaN as well as zero and negatives, and the finite check
    /// catches infinity. Callers with a vector pass the same name for each axis, so the exception
    /// says "size" whichever one failed.
    /// </summary>
    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "Must be a positive finite size.");
    }

    /// <summary>
    /// Both ends are allowed. The upper limit also caps the mesh size: the largest plane has 1025 ×
    /// 1025 vertices, a little over a million.
    /// </summary>
    private static void RequireSegments(int value, int minimum, string name)
    {
        if (value < minimum || value > 1024) throw new ArgumentOutOfRangeException(name, value, $"Must be from {minimum} to 1024.");
    }
}
