using System.Collections.Concurrent;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.rider;

/// <summary>
/// Low-poly body pieces of a rider, each drawn in the space of the bone it moves with (the bind pose has every bone
/// turned like the rider, so a bone's local axes are the rider's: +Y up, +Z forward, the rider's left is −X).
/// </summary>
public static class RiderMeshes
{
    private static readonly ConcurrentDictionary<string, Mesh> cache = new();

    /// <summary>Bone of the piece, its mesh, and whether it belongs to the helmet rather than the body.</summary>
    public readonly record struct Piece(string Bone, Mesh Mesh, bool Helmet);

    /// <summary>Every piece of a 1.75 m rider dressed in <paramref name="look"/>.</summary>
    public static IReadOnlyList<Piece> Pieces(RiderLook look)
    {
        const string P = HumanoidSkeleton.Prefix;
        var list = new List<Piece>
        {
            new(P + "Hips", Get(look, "pelvis", () => Pelvis(look)), false),
            new(P + "Spine", Get(look, "belly", () => Belly(look)), false),
            new(P + "Spine2", Get(look, "chest", () => Chest(look)), false),
            new(P + "Neck", Get(look, "neck", () => Limb(0.05f, 0.12f, look.Skin, Vector3.UnitY)), false),
            new(P + "Head", Get(look, "helmet", () => Helmet(look)), true),
        };
        foreach (var side in new[] { "Left", "Right" })
        {
            float s = side == "Left" ? -1f : 1f;
            list.Add(new(P + side + "Arm", Get(look, side + "upperarm", () => Limb(0.058f, 0.30f, look.Jacket, new Vector3(s, 0f, 0f), look.JacketAccent)), false));
            list.Add(new(P + side + "ForeArm", Get(look, side + "forearm", () => Limb(0.05f, 0.27f, look.Jacket, new Vector3(s, 0f, 0f))), false));
            list.Add(new(P + side + "Hand", Get(look, side + "hand", () => Hand(look, s)), false));
            list.Add(new(P + side + "UpLeg", Get(look, side + "thigh", () => Limb(0.082f, 0.45f, look.Trousers, -Vector3.UnitY)), false));
            list.Add(new(P + side + "Leg", Get(look, side + "shin", () => Limb(0.066f, 0.42f, look.Trousers, -Vector3.UnitY)), false));
            list.Add(new(P + side + "Foot", Get(look, side + "boot", () => Boot(look)), false));
        }
        return list;
    }

    private static Mesh Get(RiderLook look, string part, Func<Mesh> make) => cache.GetOrAdd(look.GetHashCode() + part, _ => make());

    // A rounded limb from the bone's origin along `direction` for `length`, optionally with a cuff band at its end.
    private static Mesh Limb(float radius, float length, Color4 color, Vector3 direction, Color4? band = null)
    {
        var b = new MeshBuilder();
        var dir = Vector3.Normalize(direction);
        var turn = Rotations.Between(Vector3.UnitY, dir);
        b.Add(MeshBuilder.Capsule(radius, length + radius, 10, 6), Place(dir * (length * 0.5f), turn), color);
        if (band is { } c) b.Add(MeshBuilder.Cylinder(radius * 1.08f, 0.035f, 10), Place(dir * (length * 0.22f), turn), c);
        return MeshBuilder.Faceted(b.ToMesh("Limb"));
    }

    private static Mesh Pelvis(RiderLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.34f, 0.16f, 0.22f)), Place(new Vector3(0f, -0.02f, 0f)), look.Trousers);
        b.Add(MeshBuilder.Box(new Vector3(0.35f, 0.05f, 0.23f)), Place(new Vector3(0f, 0.07f, 0f)), look.Boots);
        return MeshBuilder.Faceted(b.ToMesh("Pelvis"));
    }

    private static Mesh Belly(RiderLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Capsule(0.15f, 0.36f, 10, 6), Place(new Vector3(0f, 0.13f, 0f), null, new Vector3(1.1f, 1f, 0.78f)), look.Jacket);
        return MeshBuilder.Faceted(b.ToMesh("Belly"));
    }

    private static Mesh Chest(RiderLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.40f, 0.22f, 0.24f)), Place(new Vector3(0f, 0.05f, 0f)), look.Jacket);
        // Shoulder pads and a racing stripe across the chest.
        b.Add(MeshBuilder.Sphere(0.085f, 8, 6), Place(new Vector3(-0.19f, 0.10f, 0f)), look.Jacket);
        b.Add(MeshBuilder.Sphere(0.085f, 8, 6), Place(new Vector3(0.19f, 0.10f, 0f)), look.Jacket);
        b.Add(MeshBuilder.Box(new Vector3(0.41f, 0.05f, 0.245f)), Place(new Vector3(0f, 0.0f, 0f)), look.JacketAccent);
        b.Add(MeshBuilder.Box(new Vector3(0.07f, 0.2f, 0.02f)), Place(new Vector3(0f, 0.04f, -0.125f)), look.JacketAccent);
        return MeshBuilder.Faceted(b.ToMesh("Chest"));
    }

    private static Mesh Hand(RiderLook look, float side)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.10f, 0.045f, 0.09f)), Place(new Vector3(side * 0.05f, 0f, 0f)), look.Gloves);
        b.Add(MeshBuilder.Box(new Vector3(0.035f, 0.035f, 0.06f)), Place(new Vector3(side * 0.02f, -0.01f, 0.05f)), look.Gloves);
        return MeshBuilder.Faceted(b.ToMesh("Hand"));
    }

    private static Mesh Boot(RiderLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.11f, 0.12f, 0.26f)), Place(new Vector3(0f, -0.03f, 0.06f)), look.Boots);
        b.Add(MeshBuilder.Box(new Vector3(0.115f, 0.03f, 0.27f)), Place(new Vector3(0f, -0.09f, 0.06f)), look.JacketAccent);
        return MeshBuilder.Faceted(b.ToMesh("Boot"));
    }

    private static Mesh Helmet(RiderLook look)
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, 0.11f, 0.01f);
        b.Add(MeshBuilder.Sphere(0.155f, 14, 10), Place(centre, null, new Vector3(1f, 1.02f, 1.1f)), look.Helmet);
        b.Add(MeshBuilder.Box(new Vector3(0.045f, 0.03f, 0.2f)), Place(centre + new Vector3(0f, 0.13f, -0.01f), Euler(-8f, 0f, 0f)), look.HelmetStripe);
        // Visor: a dark band across the front, and the chin bar under it.
        b.Add(MeshBuilder.Box(new Vector3(0.24f, 0.085f, 0.06f)), Place(centre + new Vector3(0f, 0.01f, 0.145f), Euler(-6f, 0f, 0f)), look.Visor);
        b.Add(MeshBuilder.Box(new Vector3(0.2f, 0.06f, 0.07f)), Place(centre + new Vector3(0f, -0.085f, 0.12f), Euler(20f, 0f, 0f)), look.Helmet);
        return MeshBuilder.Faceted(b.ToMesh("Helmet"));
    }
}
