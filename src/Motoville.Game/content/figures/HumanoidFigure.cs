using System.Collections.Concurrent;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;

namespace Motoville.Game.content.figures;

/// <summary>
/// Turns a humanoid's pieces into one renderer whose vertices follow the skeleton's bones, with one sub-mesh and
/// material slot per named slot (the clothing pieces an outfit can paint on their own). Models are shared by
/// every figure built under the same key.
/// </summary>
public static class HumanoidFigure
{
    private static readonly ConcurrentDictionary<string, (SkinnedModel Model, string[] Bones)> models = new();

    /// <summary>
    /// The model of <paramref name="pieces"/> on the skeleton in <paramref name="bones"/>, bound as it stands now
    /// relative to <paramref name="root"/> (the object the renderer sits on), and the bone names its indices stand
    /// for. <paramref name="scale"/> sizes every piece (figures taller or shorter than the reference), and
    /// <paramref name="reach"/> is how far the limbs swing past the pose as built.
    /// </summary>
    public static (SkinnedModel Model, string[] Bones) Model(string key, IReadOnlyList<HumanoidPiece> pieces, IReadOnlyList<string> slots,
        IReadOnlyDictionary<string, Transform> bones, Transform root, float reach, float scale = 1f) =>
        models.GetOrAdd(key, _ =>
        {
            var names = pieces.Select(p => p.Bone).Distinct().ToArray();
            foreach (var n in names)
                if (!bones.ContainsKey(n)) throw new ArgumentException($"Figure '{key}' has a piece on bone '{n}', which the skeleton lacks.", nameof(pieces));
            Matrix4x4.Invert(root.LocalToWorldMatrix, out var worldToRoot);
            var bind = names.Select(n => bones[n].LocalToWorldMatrix * worldToRoot).ToArray();
            var size = Matrix4x4.CreateScale(scale);
            var parts = pieces.Select(p => new SkinnedModel.Piece(Array.IndexOf(names, p.Bone), p.Mesh, size, p.Slot)).ToList();
            return (SkinnedModel.Build(parts, bind, reach, key, slots), names);
        });

    /// <summary>
    /// Adds the renderer for <paramref name="model"/> on <paramref name="holder"/>, every slot starting with
    /// <paramref name="material"/> (the renderer's <see cref="Renderer.Materials"/> give it its own copies to paint).
    /// </summary>
    public static SkinnedMeshRenderer Attach(GameObject holder, (SkinnedModel Model, string[] Bones) model,
        IReadOnlyDictionary<string, Transform> bones, Material material, float lowDetailFrom, float cullDistance)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var r = holder.AddComponent<SkinnedMeshRenderer>();
        r.SharedMaterials = Enumerable.Repeat<Material?>(material, model.Model.SlotCount).ToArray();
        r.Model = model.Model;
        r.Bones = model.Bones.Select(n => bones[n]).ToArray();
        r.LowDetailFrom = lowDetailFrom;
        r.CullDistance = cullDistance;
        return r;
    }
}
