using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Draws a <see cref="SkinnedModel"/> moved by its bones: each vertex follows the bone it belongs to. Sits on the
/// figure's root; the bones are objects below it that animation and ragdolls move. Past
/// <see cref="LowDetailFrom"/> it draws the model's light copy.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform[] bones = [];

    public SkinnedModel? Model { get; set; }

    /// <summary>The transforms the model's bone indices name, in order.</summary>
    public Transform[] Bones
    {
        get => bones;
        set => bones = value ?? [];
    }

    /// <summary>Metres (before the quality level's detail scale) from which the light copy is drawn; 0 never.</summary>
    public float LowDetailFrom { get; set; }

    public override Mesh? RenderMesh => Model is { } m && bones.Length >= m.BoneCount ? m.Mesh : null;

    public override Mesh? MeshForDetail(int detail) => detail == DetailLevel.Low ? Model?.LowDetailMesh : RenderMesh;

    public override float LowDetailDistance => LowDetailFrom;

    protected override Bounds LocalBounds(Mesh mesh) => Model?.LocalBounds ?? mesh.Bounds;

    /// <summary>Bone <paramref name="index"/>'s local-to-world matrix (the root's when the bone is gone).</summary>
    public Matrix4x4 BoneMatrix(int index) =>
        (uint)index < (uint)bones.Length && bones[index] ? bones[index].LocalToWorldMatrix : Transform.LocalToWorldMatrix;

    /// <summary>Writes each bone's local-to-world matrix into <paramref name="into"/> (at least <see cref="SkinnedModel.BoneCount"/> long).</summary>
    public void GetBoneMatrices(Span<Matrix4x4> into)
    {
        int n = Math.Min(into.Length, bones.Length);
        for (int i = 0; i < n; i++) into[i] = bones[i] ? bones[i].LocalToWorldMatrix : Transform.LocalToWorldMatrix;
    }
}
