using System.Numerics;
using Motoville.Engine.Graphics;

namespace Motoville.Engine.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    private Matrix4x4[] boneMatrices = new Matrix4x4[64];

    /// <summary>Adds a figure drawn from its bones to the batch (flushing first when full); false when it cannot be drawn at all.</summary>
    private bool AddSkinned(in RenderItem item, bool withSurface)
    {
        var r = (SkinnedMeshRenderer)item.Renderer;
        var model = r.Model;
        var run = item.Mesh.GetSubMesh(item.SubMesh);
        var vertices = model?.VerticesOf(item.Mesh, item.SubMesh) ?? default;
        var runBones = model is null ? null : batcher.BonesOf(model.VertexBonesOf(item.Mesh), vertices);
        if (model is null || runBones is null || !MeshBatcher.FitsEmpty(vertices.Count, run.IndexCount) || runBones.Bones.Length > ShaderSources.PaletteBones)
        {
            if (badMeshes.Add(item.Mesh)) r.Context.Log.Error($"Figure on '{r.GameObject.Name}' has too many vertices or bones to draw ({item.Mesh.VertexCount}).");
            return false;
        }
        if (boneMatrices.Length < model.BoneCount) boneMatrices = new Matrix4x4[model.BoneCount * 2];
        // Only the bones this run reads: a rider's helmet follows one of the skeleton's bones.
        foreach (var bone in runBones.Bones) boneMatrices[bone] = r.BoneMatrix(bone);
        if (!batcher.IsEmpty && (!batcher.HoldsSkinned || !batcher.FitsSkinned(vertices.Count, run.IndexCount, runBones.Bones.Length))) FlushBatch(withSurface);
        if (withSurface && skinnedMaterialStale) ApplyMaterialUniforms(litSkinned, litSkinnedLoc, currentMaterial ?? fallbackMaterial, currentReceive);
        batcher.AddSkinned(item.Mesh, run, vertices, runBones, boneMatrices, withSurface);
        return true;
    }
}
