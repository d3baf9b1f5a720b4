using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Game.content.bikes;

namespace Motoville.Game.content.menu;

/// <summary>
/// A bike to look at: the drawn parts of the rideable bike built from its model, without bodies, joints, controls or
/// scripts. The rideable build is made switched off (so nothing in it wakes), its meshes are copied, then it is removed.
/// </summary>
public static class BikeDisplayModel
{
    /// <param name="withRider">False leaves the rider off (the showroom, where he stands beside the bike).</param>
    /// <param name="prepare">Runs on the rideable build before its meshes are copied (to mount and paint parts).</param>
    public static GameObject Build(EngineContext ctx, BikeModel model, Transform? parent, bool withRider = true, Action<GameObject>? prepare = null)
    {
        GameObject source;
        ctx.Objects.BeginBuild();
        try
        {
            source = BikeTemplateBuilder.Build(ctx, model);
            source.SetActive(false);
            prepare?.Invoke(source);
        }
        finally { ctx.Objects.EndBuild(); }

        var copy = new GameObject(ctx, model.DisplayName);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        CopyChildren(ctx, source.Transform, copy.Transform, withRider);
        GameObject.Destroy(source);
        return copy;
    }

    private static void CopyChildren(EngineContext ctx, Transform from, Transform to, bool withRider = true)
    {
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            // Parts the bike keeps switched off (the standing rider, the fallen-bike colliders) are not shown.
            if (!child.GameObject.ActiveSelf || !HasRenderer(child)) continue;
            if (!withRider && child.GameObject.Name == Motoville.Game.content.rider.RiderContent.RiderName) continue;
            var node = new GameObject(ctx, child.GameObject.Name);
            node.Transform.SetParent(to, false);
            node.Transform.LocalPosition = child.LocalPosition;
            node.Transform.LocalRotation = child.LocalRotation;
            node.Transform.LocalScale = child.LocalScale;
            var filter = child.GameObject.GetComponent<MeshFilter>();
            var renderer = child.GameObject.GetComponent<MeshRenderer>();
            if (filter is not null && renderer is not null && renderer.Enabled)
            {
                node.AddComponent<MeshFilter>().Mesh = filter.Mesh;
                var r = node.AddComponent<MeshRenderer>();
                r.SharedMaterials = renderer.SharedMaterials;
                r.CastShadows = renderer.CastShadows;
                r.ReceiveShadows = renderer.ReceiveShadows;
            }
            CopyChildren(ctx, child, node.Transform);
        }
    }

    private static bool HasRenderer(Transform t)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is not null) return true;
        for (int i = 0; i < t.ChildCount; i++) if (HasRenderer(t.GetChild(i))) return true;
        return false;
    }
}
