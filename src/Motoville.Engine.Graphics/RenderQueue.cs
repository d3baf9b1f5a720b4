using System.Numerics;

namespace Motoville.Engine.Graphics;

/// <summary>
/// The draw lists of one frame for one camera: visible opaque items grouped by material and near to far within a
/// group (the depth test then skips hidden pixels early), transparent items far to near, and the renderers that cast into the sun's shadow map. Reuses its
/// lists, so building it each frame does not allocate once they have grown.
/// </summary>
public sealed class RenderQueue
{
    // Objects at least this big (ground, merged town blocks) are drawn after the smaller ones that hide parts of them.
    private const float LargeRadius = 60f;

    // Draw lists a renderer must keep its pose through to count as still again (a bike parked after a ride).
    private const int StillAfterBuilds = 30;

    private static readonly Comparison<RenderItem> byGroup = (a, b) =>
    {
        int c = GroupKey(a).CompareTo(GroupKey(b));
        if (c != 0) return c;
        c = Posed(a).CompareTo(Posed(b));
        if (c != 0) return c;
        c = Cell(a).CompareTo(Cell(b));
        if (c != 0) return c;
        c = FigureOrder(a, b);
        return c != 0 ? c : a.Depth.CompareTo(b.Depth);
    };

    // Groups of one material in the order of their nearest member, near to far inside a group.
    private static readonly Comparison<RenderItem> byOrder = (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = GroupKey(a).CompareTo(GroupKey(b));
        if (c != 0) return c;
        c = Posed(a).CompareTo(Posed(b));
        if (c != 0) return c;
        c = Cell(a).CompareTo(Cell(b));
        if (c != 0) return c;
        c = FigureOrder(a, b);
        return c != 0 ? c : a.Depth.CompareTo(b.Depth);
    };
    private static readonly Comparison<RenderItem> farFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    public List<RenderItem> Opaque { get; } = new();
    public List<RenderItem> Transparent { get; } = new();
    public List<RenderItem> ShadowCasters { get; } = new();

    /// <summary>Renderers considered (live, with a mesh) and how many passed the view test.</summary>
    public int Considered { get; private set; }
    public int Visible { get; private set; }

    /// <summary>Renderers left out for being farther than their cull distance.</summary>
    public int Culled { get; private set; }

    /// <summary>How far along the view the farthest visible opaque thing reaches (its bounding sphere's far side).</summary>
    public float FarthestOpaqueDepth { get; private set; }

    /// <summary>
    /// Collects what <paramref name="camera"/> sees. When <paramref name="shadowView"/> is given (world-to-light view),
    /// casters whose bounds fall within <paramref name="shadowHalfExtents"/> across (x and y of the light's frame)
    /// and <paramref name="shadowDepth"/> along the light are collected too.
    /// </summary>
    public void Build(GraphicsWorld world, Camera camera, float aspect, Matrix4x4? shadowView = null, Vector2 shadowHalfExtents = default, float shadowDepth = 0f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        Considered = 0;
        Visible = 0;
        Culled = 0;
        FarthestOpaqueDepth = 0f;
        var frustum = ViewFrustum.Of(camera, aspect);
        var cameraPosition = camera.Transform.Position;
        float detailScale = world.Quality.DetailDistanceScale;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.RenderMesh;
            if (mesh is null || mesh.Indices.Length == 0 || r.MaterialCount == 0) continue;
            if (!camera.SeesLayer(r.GameObject.Layer)) continue;
            Considered++;
            var bounds = r.WorldBounds;
            if (r.CullDistance > 0f || r.LowDetailDistance > 0f)
            {
                int detail = DetailLevel.Choose(Vector3.Distance(cameraPosition, bounds.Center), r.LowDetailDistance, r.CullDistance, detailScale);
                if (detail == DetailLevel.Culled) { Culled++; continue; }
                if (detail != DetailLevel.Full && r.MeshForDetail(detail) is { } lighter && lighter.Indices.Length > 0) mesh = lighter;
            }
            float radius = bounds.Radius;
            bool visible = frustum.SphereVisible(bounds.Center, radius, out float depth);
            bool caster = false;
            if (shadowView is { } sv && r.CastShadows)
            {
                var c = Vector3.Transform(bounds.Center, sv);
                caster = MathF.Abs(c.X) - radius <= shadowHalfExtents.X && MathF.Abs(c.Y) - radius <= shadowHalfExtents.Y
                    && c.Z + radius >= -shadowDepth && c.Z - radius <= shadowDepth;
            }
            if (!visible && !caster) continue;
            if (visible) Visible++;
            var matrix = r.RenderMatrix;
            bool moving = r.NoteMotion(StillAfterBuilds);
            int subs = Math.Min(mesh.SubMeshCount, r.MaterialCount);
            for (int s = 0; s < subs; s++)
            {
                var material = r.GetMaterialForDrawing(s);
                var item = new RenderItem(r, mesh, s, material, matrix, depth, Moving: moving);
                bool blended = material is not null && material.Blend != MaterialBlend.Opaque;
                if (visible) (blended ? Transparent : Opaque).Add(item);
                if (visible && !blended) FarthestOpaqueDepth = MathF.Max(FarthestOpaqueDepth, depth + radius);
                if (caster && !blended) ShadowCasters.Add(item);
            }
        }
        OrderOpaque();
        Transparent.Sort(farFirst);
    }

    // Keeps draws of one material together (so they can be joined) while drawing near groups first, so the depth
    // test skips most hidden pixels before they are shaded.
    private void OrderOpaque()
    {
        var items = Opaque;
        items.Sort(byGroup);
        int start = 0;
        while (start < items.Count)
        {
            long key = GroupKey(items[start]);
            int end = start;
            float nearest = float.MaxValue;
            while (end < items.Count && GroupKey(items[end]) == key)
            {
                nearest = MathF.Min(nearest, items[end].Depth);
                end++;
            }
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                bool large = it.Renderer.WorldBounds.Radius >= LargeRadius;
                items[i] = it with { Order = large ? 1e9f + it.Depth : nearest };
            }
            start = end;
        }
        items.Sort(byOrder);
    }

    /// <summary>
    /// Figures posed by bones and meshes that move come after the still meshes of their material, so a batch of
    /// still meshes has nothing in it that moves and can be kept on the GPU from one frame to the next.
    /// </summary>
    public static int Posed(in RenderItem item) => item.Moving || item.Renderer is SkinnedMeshRenderer ? 1 : 0;

    // Posed items of one material by their mesh rather than by distance: their batch then holds the same runs in
    // the same order from frame to frame and stays on the GPU, where only the bones and poses change.
    private static int FigureOrder(in RenderItem a, in RenderItem b) => Posed(a) == 0 ? 0
        : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Mesh)) is var c && c != 0 ? c
        : a.SubMesh.CompareTo(b.SubMesh);

    /// <summary>Side of the ground squares still meshes are grouped by, in metres.</summary>
    public const float CellSize = 32f;

    /// <summary>
    /// The ground square a still mesh stands in (posed figures: 0). A batch of still meshes holds one square's, so
    /// as the view sweeps over the town only the squares at its edges change what their batch holds.
    /// </summary>
    public static long Cell(in RenderItem item)
    {
        if (Posed(item) != 0) return 0;
        long x = (long)MathF.Floor(item.World.M41 / CellSize), z = (long)MathF.Floor(item.World.M43 / CellSize);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    /// <summary>Items with equal keys share material and shadow receiving.</summary>
    public static long GroupKey(in RenderItem item) =>
        ((long)(item.Material is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(item.Material)) << 1)
        | (item.Renderer.ReceiveShadows ? 1L : 0L);
}
