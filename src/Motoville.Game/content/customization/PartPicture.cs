/*
 * Draws a mesh into a small square texture with a software rasteriser. Render turns the vertices
 * into view space, fits their bounds to the picture, then gives each triangle one flat colour and
 * passes it through Screen to Fill. Fill tests pixels with Edge and keeps the nearest surface in a
 * depth buffer shared by the whole call, so submeshes hide one another correctly whatever their
 * order. Each call draws again and returns a new texture.
 */
using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;

namespace Motoville.Game.content.customization;

/// <summary>
/// The workshop list's picture of a part, drawn from the part's own mesh and materials: a three-quarter view,
/// lit from above, on a transparent background. Drawn on the CPU so headless runs and every window get the same
/// picture without a render target.
/// </summary>
public static class PartPicture
{
    public const int DefaultSize = 96;

    /// <summary>
    /// Given in the mesh's own space and turned with the vertices in Render, so changing the yaw
    /// does not change which faces are lit.
    /// </summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.5f));

    public static Texture Render(Mesh mesh, IReadOnlyList<Material?> materials, int size = DefaultSize, float yaw = 35f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(materials);
        size = Math.Clamp(size, 8, 512);
        // The camera stays on the axes and the mesh is turned by the inverse of the view rotation
        // instead, so projecting is just dropping Z.
        var view = Rotations.FromEuler(18f, yaw, 0f);
        var inverse = Quaternion.Inverse(view);
        var p = mesh.Positions;
        var viewed = new Vector3[p.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < p.Length; i++)
        {
            viewed[i] = Vector3.Transform(p[i], inverse);
            min = Vector3.Min(min, viewed[i]);
            max = Vector3.Max(max, viewed[i]);
        }

        var pixels = new Color4[size * size];
        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        // A mesh without vertices skips drawing, as its bounds would still be the float extremes,
        // and gives a blank picture.
        if (p.Length > 0)
        {
            var extent = max - min;
            // The longer visible side fills 86% of the picture, about 82.6 of 96 pixels, leaving a
            // margin of nearly 7 at each end. The lower limit avoids dividing by zero when the
            // bounds have no width or height.
            float scale = (size * 0.86f) / MathF.Max(MathF.Max(extent.X, extent.Y), 1e-4f);
            var centre = (min + max) * 0.5f;
            var colors = mesh.Colors;
            var idx = mesh.Indices;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // A submesh with no material, or a null one, is drawn white and lit.
                var material = s < materials.Count ? materials[s] : null;
                var tint = material?.MainColor ?? Color4.White;
                bool unlit = material?.Shader == MaterialShader.Unlit;
                var run = mesh.GetSubMesh(s);
                for (int i = run.IndexStart; i + 2 < run.IndexStart + run.IndexCount; i += 3)
                {
                    int ia = idx[i], ib = idx[i + 1], ic = idx[i + 2];
                    var face = Vector3.Cross(viewed[ib] - viewed[ia], viewed[ic] - viewed[ia]);
                    // A collapsed triangle has no direction to normalise and would give NaN
                    // lighting.
                    if (face.LengthSquared() < 1e-20f) continue;
                    var normal = Vector3.Normalize(face);
                    // Faces turned away from the light keep 0.42 and one facing it reaches 1; a
                    // dot product of 0.5 gives 0.71.
                    float light = unlit ? 1f : 0.42f + 0.58f * MathF.Max(0f, Vector3.Dot(normal, Vector3.Transform(LightDirection, inverse)));
                    // The first corner's colour stands for the whole triangle, with no blending
                    // across it.
                    var vertex = colors.Length > ia ? colors[ia] : Color4.White;
                    var c = new Color4(vertex.R * tint.R * light, vertex.G * tint.G * light, vertex.B * tint.B * light, 1f);
                    Fill(pixels, depth, size, Screen(viewed[ia], centre, scale, size), Screen(viewed[ib], centre, scale, size), Screen(viewed[ic], centre, scale, size), c);
                }
            }
        }
        var texture = new Texture(size, size, "Picture " + mesh.Name) { Filter = TextureFilter.Bilinear };
        texture.SetPixels(pixels);
        return texture;
    }

    // Screen x right, y down; z grows away from the viewer.
    private static Vector3 Screen(Vector3 v, Vector3 centre, float scale, int size) =>
        new(size * 0.5f + (v.X - centre.X) * scale, size * 0.5f - (v.Y - centre.Y) * scale, v.Z);

    private static void Fill(Color4[] pixels, float[] depth, int size, Vector3 a, Vector3 b, Vector3 c, Color4 color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c.X, c.Y);
        // A triangle seen edge-on covers no area, and the weights below divide by it.
        if (MathF.Abs(area) < 1e-8f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Dividing by the signed area makes the weights positive inside for either
                // winding, so triangles facing away are filled too and only depth hides them.
                float w0 = Edge(b, c, px, py) / area, w1 = Edge(c, a, px, py) / area, w2 = Edge(a, b, px, py) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * size + x;
                // Smaller z is nearer. On a tie the triangle drawn first stays.
                if (z >= depth[i]) continue;
                depth[i] = z;
                pixels[i] = color;
            }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, (x, y), and zero on the line through a and b.
    /// For a (0, 0), b (4, 0) and the point (0, 3) it is 12.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
