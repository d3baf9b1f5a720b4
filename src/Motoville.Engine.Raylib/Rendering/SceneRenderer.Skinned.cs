using System.Numerics;
using Motoville.Engine.Graphics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    private Matrix4x4[] boneMatrices = new Matrix4x4[64];

    /// <summary>Adds a figure drawn from its bones to the batch (flushing first when full); false when it cannot be drawn at all.</summary>
    private bool AddSkinned(in RenderItem item, Rl.Material material, bool withSurface)
    {
        var r = (SkinnedMeshRenderer)item.Renderer;
        var model = r.Model;
        var run = item.Mesh.GetSubMesh(item.SubMesh);
        var vertices = model?.VerticesOf(item.Mesh, item.SubMesh) ?? default;
        if (model is null || !MeshBatcher.FitsEmpty(vertices.Count, run.IndexCount))
        {
            if (badMeshes.Add(item.Mesh)) r.Context.Log.Error($"Figure on '{r.GameObject.Name}' has too many vertices to draw ({item.Mesh.VertexCount}).");
            return false;
        }
        if (boneMatrices.Length < model.BoneCount) boneMatrices = new Matrix4x4[model.BoneCount * 2];
        r.GetBoneMatrices(boneMatrices);
        if (!batcher.Fits(vertices.Count, run.IndexCount)) drawCalls += batcher.Flush(material, withSurface);
        batcher.AddSkinned(item.Mesh, run, vertices, boneMatrices, model.VertexBonesOf(item.Mesh), withSurface);
        return true;
    }
}
