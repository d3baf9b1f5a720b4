using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Draws a mesh with a list of materials, one per sub-mesh. <see cref="SharedMaterials"/> are the materials as
/// authored: a change to one shows on every renderer using it. <see cref="Materials"/> hands out this renderer's
/// own copies, made on first read, so repainting one bike leaves the others alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] slots = [];
    private Bounds worldBounds;
    private long boundsTransformVersion = -1;
    private int boundsMeshVersion = -1;
    private Mesh? boundsMesh;
    private long motionVersion = -1;
    private int stillBuilds;

    /// <summary>Drawn into the sun's shadow map.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Darkened by other objects' shadows.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The mesh to draw this frame, or null for nothing.</summary>
    public abstract Mesh? RenderMesh { get; }

    /// <summary>
    /// Not drawn (nor casting shadows) farther than this from the camera, in metres before the quality level's
    /// detail scale; 0 draws it at any distance the camera reaches. For small things a far camera would show as a
    /// few pixels: people, vehicles and their parts.
    /// </summary>
    public float CullDistance { get; set; }

    /// <summary>The mesh to draw at <paramref name="detail"/> (a <see cref="DetailLevel"/>); the same mesh unless a renderer has a lighter one.</summary>
    public virtual Mesh? MeshForDetail(int detail) => RenderMesh;

    /// <summary>From how far (before the detail scale) <see cref="MeshForDetail"/> gives the lighter mesh; 0 never.</summary>
    public virtual float LowDetailDistance => 0f;

    /// <summary>Box around what is drawn, in the space of <see cref="RenderMatrix"/>.</summary>
    protected virtual Bounds LocalBounds(Mesh mesh) => mesh.Bounds;

    /// <summary>Local-to-world matrix the mesh is drawn with (row-vector form).</summary>
    public virtual Matrix4x4 RenderMatrix => Transform.LocalToWorldMatrix;

    public int MaterialCount => slots.Length;

    /// <summary>The materials as assigned (shared); setting copies the list.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])slots.Clone();
        set => slots = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first material as assigned; setting it replaces slot 0 (adding one when there is none).</summary>
    public Material? SharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0) slots = [value];
            else slots[0] = value;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first read; setting assigns the list as given.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < slots.Length; i++) slots[i] = OwnCopy(slots[i]);
            return (Material?[])slots.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>This renderer's own copy of its first material; setting replaces slot 0.</summary>
    public Material? Material
    {
        get
        {
            if (slots.Length == 0) return null;
            slots[0] = OwnCopy(slots[0]);
            return slots[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>The material in slot <paramref name="index"/> as it is (no copy is made), for drawing.</summary>
    public Material? GetMaterialForDrawing(int index) => (uint)index < (uint)slots.Length ? slots[index] : null;

    /// <summary>Box around the drawn mesh in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = RenderMesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            long tv = Transform.Version;
            if (tv != boundsTransformVersion || !ReferenceEquals(mesh, boundsMesh) || mesh.Version != boundsMeshVersion)
            {
                worldBounds = LocalBounds(mesh).Transformed(RenderMatrix);
                boundsTransformVersion = tv;
                boundsMesh = mesh;
                boundsMeshVersion = mesh.Version;
            }
            return worldBounds;
        }
    }

    private Material? OwnCopy(Material? m)
    {
        if (m is null || ReferenceEquals(m.InstanceOwner, this)) return m;
        return new Material(m) { Name = m.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.Name : m.Name + " (Instance)", InstanceOwner = this };
    }

    protected sealed override void OnEnabled() => GraphicsWorld.Of(Context).Add(this);
    protected sealed override void OnDisabled() => GraphicsWorld.Of(Context).Remove(this);

    /// <summary>
    /// Notes the pose for a draw list being built; true while the renderer has moved within the last
    /// <paramref name="stillAfter"/> builds. A renderer first seen counts as still.
    /// </summary>
    internal bool NoteMotion(int stillAfter)
    {
        long v = Transform.Version;
        if (motionVersion == -1 || v == motionVersion)
        {
            if (motionVersion == -1) stillBuilds = stillAfter;
            else if (stillBuilds < stillAfter) stillBuilds++;
        }
        else stillBuilds = 0;
        motionVersion = v;
        return stillBuilds < stillAfter;
    }
}
