/*
 * Generates a flat grid at height zero, centred on the origin, as shared vertices and triangle
 * indices from which both physics scenes make their ground.
 */
using System.Numerics;

namespace Motoville.Bench.Physics;

/// <summary>A 200 m square town ground of 2 m quads, wound so its top faces collide.</summary>
public static class BenchGround
{
    public const int Cells = 100;
    public const float CellSize = 2f;

    public static void Build(out Vector3[] vertices, out int[] indices)
    {
        int n = Cells + 1;
        vertices = new Vector3[n * n];
        float half = Cells * CellSize / 2f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * CellSize - half, 0f, z * CellSize - half);
        indices = new int[Cells * Cells * 6];
        int k = 0;
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Going a, c, b makes the normal point up, since +Z crossed with +X is +Y; the
                // second triangle keeps the same turn.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
    }
}
