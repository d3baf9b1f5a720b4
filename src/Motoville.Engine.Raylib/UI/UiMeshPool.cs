using System.Numerics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>
/// Draws a frame of <see cref="UiGeometry"/> with one vertex array per run. A run whose triangles are the same as
/// that array's last frame is drawn again without sending anything to the driver: most frames of a UI only a few
/// labels change, and the software rasteriser pays for every byte uploaded as well as every vertex drawn.
/// </summary>
internal sealed class UiMeshPool : IDisposable
{
    private sealed class Slot
    {
        public Rl.Mesh Mesh;
        public int Capacity;
        public int Count = -1;
        public int IndexCount;
        public Vector3[] Positions = [];
        public Vector2[] Uvs = [];
        public Rl.Color[] Colors = [];
        public ushort[] Indices = [];
    }

    private readonly List<Slot> slots = new();
    private Rl.Material material;
    private bool materialLoaded;

    /// <summary>Runs whose vertices were sent to the driver in the last <see cref="Draw"/>.</summary>
    public int UploadedRuns { get; private set; }

    /// <summary>Draws every run in order in the window's 2D space (pixels, origin top left); returns the draws made.</summary>
    public int Draw(UiGeometry geometry, int screenHeight)
    {
        if (!materialLoaded)
        {
            material = Rl.Raylib.LoadMaterialDefault();
            materialLoaded = true;
        }
        UploadedRuns = 0;
        int draws = 0;
        bool clipOn = false;
        // Quads are wound either way; nothing in 2D is seen from behind.
        Rl.Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < geometry.RunCount; i++)
        {
            ref readonly var run = ref geometry.RunAt(i);
            if (run.Count == 0) continue;
            if (run.Clipped)
            {
                Rl.Rlgl.EnableScissorTest();
                Rl.Rlgl.Scissor(run.ClipX, screenHeight - (run.ClipY + run.ClipHeight), run.ClipWidth, run.ClipHeight);
                clipOn = true;
            }
            else if (clipOn)
            {
                Rl.Rlgl.DisableScissorTest();
                clipOn = false;
            }
            var slot = SlotFor(draws, run.Count);
            if (!Same(slot, geometry, run))
            {
                Upload(slot, geometry, run);
                UploadedRuns++;
            }
            var mesh = slot.Mesh;
            mesh.TriangleCount = run.IndexCount / 3;
            Rl.Raylib.SetMaterialTexture(ref material, Rl.MaterialMapIndex.Albedo, run.Texture);
            Rl.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            draws++;
        }
        if (clipOn) Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.EnableBackfaceCulling();
        return draws;
    }

    private Slot SlotFor(int index, int vertices)
    {
        if (index == slots.Count) slots.Add(new Slot());
        var slot = slots[index];
        if (slot.Capacity < vertices)
        {
            if (slot.Capacity > 0) Rl.Raylib.UnloadMesh(slot.Mesh);
            int capacity = Math.Max(1024, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)vertices));
            // Fans and rings share their points: fewer than three indices per vertex.
            var mesh = new Rl.Mesh { VertexCount = capacity, TriangleCount = capacity };
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            Rl.Raylib.UploadMesh(ref mesh, true);
            Rendering.MeshMemory.ReleaseAttributeCopies(ref mesh);
            slot.Mesh = mesh;
            slot.Capacity = capacity;
            slot.Count = -1;
            slot.Positions = new Vector3[capacity];
            slot.Uvs = new Vector2[capacity];
            slot.Colors = new Rl.Color[capacity];
            slot.Indices = new ushort[capacity * 3];
        }
        return slot;
    }

    private static bool Same(Slot slot, UiGeometry g, in UiGeometry.Run run) =>
        slot.Count == run.Count && slot.IndexCount == run.IndexCount
        && g.Indices(run).SequenceEqual(slot.Indices.AsSpan(0, run.IndexCount))
        && g.Positions(run).SequenceEqual(slot.Positions.AsSpan(0, run.Count))
        && g.Uvs(run).SequenceEqual(slot.Uvs.AsSpan(0, run.Count))
        && System.Runtime.InteropServices.MemoryMarshal.AsBytes(g.Colors(run))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(slot.Colors.AsSpan(0, run.Count)));

    private static void Upload(Slot slot, UiGeometry g, in UiGeometry.Run run)
    {
        g.Positions(run).CopyTo(slot.Positions);
        g.Uvs(run).CopyTo(slot.Uvs);
        g.Colors(run).CopyTo(slot.Colors);
        g.Indices(run).CopyTo(slot.Indices);
        slot.Count = run.Count;
        slot.IndexCount = run.IndexCount;
        Rl.Raylib.UpdateMeshBuffer(slot.Mesh, 0, g.Positions(run), 0);
        Rl.Raylib.UpdateMeshBuffer(slot.Mesh, 1, g.Uvs(run), 0);
        Rl.Raylib.UpdateMeshBuffer(slot.Mesh, 3, g.Colors(run), 0);
        Rl.Raylib.UpdateMeshBuffer(slot.Mesh, Rl.Mesh.VboIdIndexIndices, g.Indices(run), 0);
    }

    public void Dispose()
    {
        foreach (var s in slots) if (s.Capacity > 0) Rl.Raylib.UnloadMesh(s.Mesh);
        slots.Clear();
        if (materialLoaded)
        {
            // The default material's texture is the library's own: detach it so unloading leaves it alone.
            Rl.Raylib.SetMaterialTexture(ref material, Rl.MaterialMapIndex.Albedo,
                new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 });
            Rl.Raylib.UnloadMaterial(material);
            materialLoaded = false;
        }
    }
}
