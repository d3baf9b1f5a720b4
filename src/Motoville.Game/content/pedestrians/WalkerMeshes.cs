using System.Collections.Concurrent;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.pedestrians;

/// <summary>
/// Low-poly body pieces of a pedestrian for a 1.75 m figure, each in the space of the bone it moves with (bind pose:
/// +Y up, +Z forward, the figure's left is −X). Pieces are shared between every walker dressed alike.
/// </summary>
public static class WalkerMeshes
{
    private static readonly ConcurrentDictionary<string, Mesh> cache = new();
    private static readonly ConcurrentDictionary<string, (SkinnedModel Model, string[] Bones)> figures = new();

    // Metres the limbs of a walking figure reach past its standing pose.
    private const float Reach = 0.35f;

    /// <summary>
    /// The whole figure of a look as one model on the skeleton in <paramref name="bones"/> (built for this look's
    /// height under <paramref name="root"/>), and the bone names its bone indices stand for. Shared by every walker
    /// dressed alike.
    /// </summary>
    public static (SkinnedModel Model, string[] Bones) Figure(WalkerLook look, IReadOnlyDictionary<string, Transform> bones, Transform root) =>
        figures.GetOrAdd(look.Key + "|" + look.Height.ToString("R", System.Globalization.CultureInfo.InvariantCulture), _ =>
        {
            float scale = look.Height / HumanoidSkeleton.ReferenceHeight;
            var pieces = Pieces(look);
            var names = pieces.Select(p => p.Bone).Distinct().ToArray();
            Matrix4x4.Invert(root.LocalToWorldMatrix, out var worldToRoot);
            var bind = names.Select(n => bones[n].LocalToWorldMatrix * worldToRoot).ToArray();
            var parts = pieces.Select(p => new SkinnedModel.Piece(Array.IndexOf(names, p.Bone), p.Mesh, Matrix4x4.CreateScale(scale))).ToList();
            return (SkinnedModel.Build(parts, bind, Reach * scale, "Walker " + look.Key), names);
        });

    public readonly record struct Piece(string Bone, Mesh Mesh);

    public static IReadOnlyList<Piece> Pieces(WalkerLook look)
    {
        const string P = HumanoidSkeleton.Prefix;
        var list = new List<Piece>
        {
            new(P + "Hips", Get(look, "pelvis", () => Pelvis(look))),
            new(P + "Spine", Get(look, "belly", () => Belly(look))),
            new(P + "Spine2", Get(look, "chest", () => Chest(look))),
            new(P + "Neck", Get(look, "neck", () => Limb(0.045f, 0.11f, look.Skin, Vector3.UnitY))),
            new(P + "Head", Get(look, "head", () => Head(look))),
        };
        foreach (var side in new[] { "Left", "Right" })
        {
            float s = side == "Left" ? -1f : 1f;
            var outward = new Vector3(s, 0f, 0f);
            list.Add(new(P + side + "Arm", Get(look, side + "upperarm", () => Sleeve(look, outward))));
            list.Add(new(P + side + "ForeArm", Get(look, side + "forearm", () => Limb(0.042f, 0.25f, look.LongSleeves ? look.Shirt : look.Skin, outward))));
            list.Add(new(P + side + "Hand", Get(look, side + "hand", () => Hand(look, s))));
            list.Add(new(P + side + "UpLeg", Get(look, side + "thigh", () => Limb(0.075f, 0.43f, look.Trousers, -Vector3.UnitY))));
            list.Add(new(P + side + "Leg", Get(look, side + "shin", () => Shin(look))));
            list.Add(new(P + side + "Foot", Get(look, side + "shoe", () => Shoe(look))));
        }
        return list;
    }

    private static Mesh Get(WalkerLook look, string part, Func<Mesh> make) => cache.GetOrAdd(look.Key + "|" + part, _ => make());

    private static void AddLimb(MeshBuilder b, float radius, float length, Color4 color, Vector3 direction, float from = 0f)
    {
        var dir = Vector3.Normalize(direction);
        var turn = Rotations.Between(Vector3.UnitY, dir);
        b.Add(MeshBuilder.Capsule(radius, length + radius, 8, 5), Place(dir * (from + length * 0.5f), turn), color);
    }

    private static Mesh Limb(float radius, float length, Color4 color, Vector3 direction)
    {
        var b = new MeshBuilder();
        AddLimb(b, radius, length, color, direction);
        return MeshBuilder.Faceted(b.ToMesh("Limb"));
    }

    private static Mesh Sleeve(WalkerLook look, Vector3 outward)
    {
        var b = new MeshBuilder();
        AddLimb(b, 0.052f, 0.28f, look.Shirt, outward);
        if (!look.LongSleeves)
        {
            // Short sleeve: the cuff, then bare arm down to the elbow.
            var turn = Rotations.Between(Vector3.UnitY, outward);
            b.Add(MeshBuilder.Cylinder(0.058f, 0.04f, 8), Place(outward * 0.13f, turn), look.ShirtAccent);
            AddLimb(b, 0.044f, 0.14f, look.Skin, outward, 0.14f);
        }
        return MeshBuilder.Faceted(b.ToMesh("Sleeve"));
    }

    private static Mesh Shin(WalkerLook look)
    {
        var b = new MeshBuilder();
        if (look.Shorts)
        {
            AddLimb(b, 0.055f, 0.40f, look.Skin, -Vector3.UnitY);
            b.Add(MeshBuilder.Cylinder(0.06f, 0.08f, 8), Place(new Vector3(0f, -0.36f, 0f)), look.ShirtAccent);
        }
        else AddLimb(b, 0.062f, 0.40f, look.Trousers, -Vector3.UnitY);
        return MeshBuilder.Faceted(b.ToMesh("Shin"));
    }

    private static Mesh Pelvis(WalkerLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.32f, 0.17f, 0.2f)), Place(new Vector3(0f, -0.03f, 0f)), look.Trousers);
        b.Add(MeshBuilder.Box(new Vector3(0.325f, 0.035f, 0.205f)), Place(new Vector3(0f, 0.06f, 0f)), Color4.FromBytes(44, 36, 30));
        return MeshBuilder.Faceted(b.ToMesh("Pelvis"));
    }

    private static Mesh Belly(WalkerLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Capsule(0.14f, 0.34f, 10, 6), Place(new Vector3(0f, 0.12f, 0f), null, new Vector3(1.08f, 1f, 0.74f)), look.Shirt);
        return MeshBuilder.Faceted(b.ToMesh("Belly"));
    }

    private static Mesh Chest(WalkerLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.36f, 0.22f, 0.21f)), Place(new Vector3(0f, 0.04f, 0f)), look.Shirt);
        b.Add(MeshBuilder.Sphere(0.075f, 8, 6), Place(new Vector3(-0.17f, 0.09f, 0f)), look.Shirt);
        b.Add(MeshBuilder.Sphere(0.075f, 8, 6), Place(new Vector3(0.17f, 0.09f, 0f)), look.Shirt);
        // Collar and a print on the front.
        b.Add(MeshBuilder.Cylinder(0.075f, 0.03f, 10), Place(new Vector3(0f, 0.16f, 0.005f)), look.ShirtAccent);
        b.Add(MeshBuilder.Box(new Vector3(0.14f, 0.09f, 0.02f)), Place(new Vector3(0f, 0.03f, 0.105f)), look.ShirtAccent);
        return MeshBuilder.Faceted(b.ToMesh("Chest"));
    }

    private static Mesh Hand(WalkerLook look, float side)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.09f, 0.04f, 0.075f)), Place(new Vector3(side * 0.045f, 0f, 0f)), look.Skin);
        b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.04f)), Place(new Vector3(side * 0.015f, -0.005f, 0.045f)), look.Skin);
        return MeshBuilder.Faceted(b.ToMesh("Hand"));
    }

    private static Mesh Shoe(WalkerLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.09f, 0.24f)), Place(new Vector3(0f, -0.04f, 0.05f)), look.Shoes);
        b.Add(MeshBuilder.Box(new Vector3(0.105f, 0.025f, 0.25f)), Place(new Vector3(0f, -0.085f, 0.05f)), Color4.Lerp(look.Shoes, Color4.White, 0.6f));
        return MeshBuilder.Faceted(b.ToMesh("Shoe"));
    }

    private static Mesh Head(WalkerLook look)
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, 0.1f, 0.01f);
        b.Add(MeshBuilder.Sphere(0.11f, 10, 8), Place(centre, null, new Vector3(0.92f, 1.08f, 1f)), look.Skin);
        b.Add(MeshBuilder.Box(new Vector3(0.03f, 0.045f, 0.04f)), Place(centre + new Vector3(0f, -0.01f, 0.105f)), Color4.Lerp(look.Skin, Color4.Black, 0.08f));
        var eye = Color4.FromBytes(30, 30, 36);
        b.Add(MeshBuilder.Box(new Vector3(0.022f, 0.018f, 0.01f)), Place(centre + new Vector3(-0.038f, 0.02f, 0.1f)), eye);
        b.Add(MeshBuilder.Box(new Vector3(0.022f, 0.018f, 0.01f)), Place(centre + new Vector3(0.038f, 0.02f, 0.1f)), eye);
        b.Add(MeshBuilder.Sphere(0.025f, 6, 4), Place(centre + new Vector3(-0.105f, 0f, 0f)), look.Skin);
        b.Add(MeshBuilder.Sphere(0.025f, 6, 4), Place(centre + new Vector3(0.105f, 0f, 0f)), look.Skin);
        if (look.Cap)
        {
            b.Add(MeshBuilder.Sphere(0.117f, 10, 6), Place(centre + new Vector3(0f, 0.03f, -0.005f), null, new Vector3(1f, 0.8f, 1.04f)), look.Shirt);
            b.Add(MeshBuilder.Box(new Vector3(0.17f, 0.015f, 0.1f)), Place(centre + new Vector3(0f, 0.04f, 0.12f), Euler(-8f, 0f, 0f)), look.Shirt);
        }
        else
        {
            // A cap of hair over the crown and the back of the head.
            b.Add(MeshBuilder.Sphere(0.118f, 10, 6), Place(centre + new Vector3(0f, 0.028f, -0.018f), null, new Vector3(0.98f, 0.92f, 1.02f)), look.Hair);
            if (look.LongHair)
                b.Add(MeshBuilder.Box(new Vector3(0.2f, 0.2f, 0.08f)), Place(centre + new Vector3(0f, -0.07f, -0.07f)), look.Hair);
        }
        return MeshBuilder.Faceted(b.ToMesh("Head"));
    }
}
