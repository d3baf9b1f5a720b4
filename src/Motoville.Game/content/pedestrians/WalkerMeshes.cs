using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.content.figures;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.pedestrians;

/// <summary>
/// How a pedestrian is dressed on the shared humanoid pieces, for a 1.75 m figure (the head is the walker's own).
/// Pieces are shared between every walker dressed alike.
/// </summary>
public static class WalkerMeshes
{
    /// <summary>A walker is painted as a whole: one material slot.</summary>
    public static IReadOnlyList<string> Slots { get; } = ["Body"];

    // Metres the limbs of a walking figure reach past its standing pose.
    private const float Reach = 0.35f;

    // A limp body's limbs fold every way about its hips.
    private const float LyingReach = 0.7f;

    private static readonly HumanoidMeshes.Detail Detail = HumanoidMeshes.Detail.Walker;

    /// <summary>
    /// The whole figure of a look as one model on the skeleton in <paramref name="bones"/> (built for this look's
    /// height under <paramref name="root"/>), and the bone names its bone indices stand for. Shared by every walker
    /// dressed alike; <paramref name="pose"/> tells standing walkers from lying bodies, whose bind poses differ.
    /// </summary>
    public static (SkinnedModel Model, string[] Bones) Figure(WalkerLook look, IReadOnlyDictionary<string, Transform> bones, Transform root, string pose = "walking")
    {
        float scale = look.Height / HumanoidSkeleton.ReferenceHeight;
        string key = "Walker " + look.Key + "|" + look.Height.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "|" + pose;
        return HumanoidFigure.Model(key, Pieces(look), Slots, bones, root, (pose == "lying" ? LyingReach : Reach) * scale, scale);
    }

    public static IReadOnlyList<HumanoidPiece> Pieces(WalkerLook look)
    {
        const string P = HumanoidSkeleton.Prefix;
        var list = new List<HumanoidPiece>
        {
            new(P + "Hips", Get(look, "pelvis", () => HumanoidMeshes.Pelvis(new Vector3(0.32f, 0.17f, 0.2f), 0.03f, look.Trousers,
                new Vector3(0.325f, 0.035f, 0.205f), 0.06f, Color4.FromBytes(44, 36, 30)))),
            new(P + "Spine", Get(look, "belly", () => HumanoidMeshes.Belly(0.14f, 0.34f, 0.12f, new Vector3(1.08f, 1f, 0.74f), look.Shirt))),
            new(P + "Spine2", Get(look, "chest", () => Chest(look))),
            new(P + "Neck", Get(look, "neck", () => HumanoidMeshes.Limb(0.045f, 0.11f, look.Skin, Vector3.UnitY, Detail))),
            new(P + "Head", Get(look, "head", () => Head(look))),
        };
        foreach (var side in new[] { "Left", "Right" })
        {
            float s = side == "Left" ? -1f : 1f;
            var outward = new Vector3(s, 0f, 0f);
            list.Add(new(P + side + "Arm", Get(look, side + "upperarm", () => Sleeve(look, outward))));
            list.Add(new(P + side + "ForeArm", Get(look, side + "forearm", () => HumanoidMeshes.Limb(0.042f, 0.25f, look.LongSleeves ? look.Shirt : look.Skin, outward, Detail))));
            list.Add(new(P + side + "Hand", Get(look, side + "hand", () => HumanoidMeshes.Hand(new Vector3(0.09f, 0.04f, 0.075f), new Vector3(0.03f, 0.03f, 0.04f),
                new Vector3(0.015f, -0.005f, 0.045f), s, look.Skin))));
            list.Add(new(P + side + "UpLeg", Get(look, side + "thigh", () => HumanoidMeshes.Limb(0.075f, 0.43f, look.Trousers, -Vector3.UnitY, Detail))));
            list.Add(new(P + side + "Leg", Get(look, side + "shin", () => Shin(look))));
            list.Add(new(P + side + "Foot", Get(look, side + "shoe", () => HumanoidMeshes.Foot(new Vector3(0.1f, 0.09f, 0.24f), new Vector3(0f, -0.04f, 0.05f),
                new Vector3(0.105f, 0.025f, 0.25f), new Vector3(0f, -0.085f, 0.05f), look.Shoes, Color4.Lerp(look.Shoes, Color4.White, 0.6f)))));
        }
        return list;
    }

    private static Mesh Get(WalkerLook look, string part, Func<Mesh> make) => HumanoidMeshes.Cached("walker|" + look.Key + "|" + part, make);

    private static Mesh Sleeve(WalkerLook look, Vector3 outward)
    {
        var b = new MeshBuilder();
        HumanoidMeshes.AddLimb(b, 0.052f, 0.28f, look.Shirt, outward, Detail);
        if (!look.LongSleeves)
        {
            // Short sleeve: the cuff, then bare arm down to the elbow.
            var turn = Rotations.Between(Vector3.UnitY, outward);
            b.Add(MeshBuilder.Cylinder(0.058f, 0.04f, 8), Place(outward * 0.13f, turn), look.ShirtAccent);
            HumanoidMeshes.AddLimb(b, 0.044f, 0.14f, look.Skin, outward, Detail, 0.14f);
        }
        return MeshBuilder.Faceted(b.ToMesh("Sleeve"));
    }

    private static Mesh Shin(WalkerLook look)
    {
        var b = new MeshBuilder();
        if (look.Shorts)
        {
            HumanoidMeshes.AddLimb(b, 0.055f, 0.40f, look.Skin, -Vector3.UnitY, Detail);
            b.Add(MeshBuilder.Cylinder(0.06f, 0.08f, 8), Place(new Vector3(0f, -0.36f, 0f)), look.ShirtAccent);
        }
        else HumanoidMeshes.AddLimb(b, 0.062f, 0.40f, look.Trousers, -Vector3.UnitY, Detail);
        return MeshBuilder.Faceted(b.ToMesh("Shin"));
    }

    // Collar and a print on the front.
    private static Mesh Chest(WalkerLook look) => HumanoidMeshes.Chest(new Vector3(0.36f, 0.22f, 0.21f), 0.04f, 0.075f, new Vector2(0.17f, 0.09f), look.Shirt,
    [
        (MeshBuilder.Cylinder(0.075f, 0.03f, 10), Place(new Vector3(0f, 0.16f, 0.005f)), look.ShirtAccent),
        (MeshBuilder.Box(new Vector3(0.14f, 0.09f, 0.02f)), Place(new Vector3(0f, 0.03f, 0.105f)), look.ShirtAccent),
    ]);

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
