using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;

namespace Motoville.Game.content;

/// <summary>Small builders shared by the templates and scenes: empty nodes and drawn parts.</summary>
public static class ContentKit
{
    public static GameObject Node(EngineContext ctx, Transform? parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(ctx, name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        if (parent is not null) go.Layer = parent.GameObject.Layer;
        return go;
    }

    public static MeshRenderer Visual(EngineContext ctx, Transform? parent, string name, Mesh mesh, Material material,
        Vector3 localPosition, Quaternion? localRotation = null, bool castShadows = true)
    {
        var go = Node(ctx, parent, name, localPosition, localRotation);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return r;
    }

    public static Quaternion Euler(float pitch, float yaw, float roll) => Rotations.FromEuler(pitch, yaw, roll);

    /// <summary>
    /// Far-away limits for a vehicle or figure and everything on it: every renderer stops being drawn past
    /// <paramref name="whole"/> metres, and parts smaller than <paramref name="smallRadius"/> already past
    /// <paramref name="smallParts"/> (both at the high quality level; lower levels scale them down).
    /// </summary>
    public static void SetDetailDistances(GameObject root, float whole, float smallParts, float smallRadius)
    {
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.CullDistance = r.WorldBounds.Radius < smallRadius ? smallParts : whole;
    }

    /// <summary>Row-vector placement matrix for merging meshes: scale, then rotation, then translation.</summary>
    public static Matrix4x4 Place(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    public static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayerRecursively(child.GameObject, layer);
    }

    /// <summary>Tags every untagged object below <paramref name="go"/> that carries a collider.</summary>
    public static void TagCollidersRecursively(GameObject go, string tag)
    {
        if (go.Tag == GameObject.Untagged && go.GetComponent<Motoville.Engine.Physics.Collider>() is not null) go.Tag = tag;
        foreach (var child in go.Transform.Children) TagCollidersRecursively(child.GameObject, tag);
    }
}
