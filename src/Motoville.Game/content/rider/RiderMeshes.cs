using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.content.figures;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.rider;

/// <summary>
/// How a rider is dressed on the shared humanoid pieces (the helmet is the rider's own). The bind pose has every
/// bone turned like the rider, so a bone's local axes are the rider's: +Y up, +Z forward, the rider's left is −X.
/// Each clothing piece is a slot of its own, so an outfit can paint it apart from the rest.
/// </summary>
public static class RiderMeshes
{
    public const string Jacket = "Jacket";
    public const string Trousers = "Trousers";
    public const string Boots = "Boots";
    public const string Gloves = "Gloves";
    public const string Skin = "Skin";
    public const string Helmet = "Helmet";

    /// <summary>Every slot of a figure that draws the whole rider at once.</summary>
    public static IReadOnlyList<string> AllSlots { get; } = [Jacket, Trousers, Boots, Gloves, Helmet, Skin];

    private static readonly HumanoidMeshes.Detail Detail = HumanoidMeshes.Detail.Rider;

    /// <summary>Bone of the piece, its mesh, its slot by name, and whether it is drawn with the head (helmet and neck).</summary>
    public readonly record struct Piece(string Bone, Mesh Mesh, string Slot, bool Head);

    /// <summary>Every piece of a 1.75 m rider dressed in <paramref name="look"/>.</summary>
    public static IReadOnlyList<Piece> Pieces(RiderLook look)
    {
        const string P = HumanoidSkeleton.Prefix;
        var list = new List<Piece>
        {
            new(P + "Hips", Get(look, "pelvis", () => HumanoidMeshes.Pelvis(new Vector3(0.34f, 0.16f, 0.22f), 0.02f, look.Trousers,
                new Vector3(0.35f, 0.05f, 0.23f), 0.07f, look.Boots)), Trousers, false),
            new(P + "Spine", Get(look, "belly", () => HumanoidMeshes.Belly(0.15f, 0.36f, 0.13f, new Vector3(1.1f, 1f, 0.78f), look.Jacket)), Jacket, false),
            new(P + "Spine2", Get(look, "chest", () => Chest(look)), Jacket, false),
            new(P + "Neck", Get(look, "neck", () => HumanoidMeshes.Limb(0.05f, 0.12f, look.Skin, Vector3.UnitY, Detail)), Skin, true),
            new(P + "Head", Get(look, "helmet", () => HelmetMesh(look)), Helmet, true),
        };
        foreach (var side in new[] { "Left", "Right" })
        {
            float s = side == "Left" ? -1f : 1f;
            var outward = new Vector3(s, 0f, 0f);
            list.Add(new(P + side + "Arm", Get(look, side + "upperarm", () => HumanoidMeshes.Limb(0.058f, 0.30f, look.Jacket, outward, Detail, look.JacketAccent)), Jacket, false));
            list.Add(new(P + side + "ForeArm", Get(look, side + "forearm", () => HumanoidMeshes.Limb(0.05f, 0.27f, look.Jacket, outward, Detail)), Jacket, false));
            list.Add(new(P + side + "Hand", Get(look, side + "hand", () => HumanoidMeshes.Hand(new Vector3(0.10f, 0.045f, 0.09f), new Vector3(0.035f, 0.035f, 0.06f),
                new Vector3(0.02f, -0.01f, 0.05f), s, look.Gloves)), Gloves, false));
            list.Add(new(P + side + "UpLeg", Get(look, side + "thigh", () => HumanoidMeshes.Limb(0.082f, 0.45f, look.Trousers, -Vector3.UnitY, Detail)), Trousers, false));
            list.Add(new(P + side + "Leg", Get(look, side + "shin", () => HumanoidMeshes.Limb(0.066f, 0.42f, look.Trousers, -Vector3.UnitY, Detail)), Trousers, false));
            list.Add(new(P + side + "Foot", Get(look, side + "boot", () => HumanoidMeshes.Foot(new Vector3(0.11f, 0.12f, 0.26f), new Vector3(0f, -0.03f, 0.06f),
                new Vector3(0.115f, 0.03f, 0.27f), new Vector3(0f, -0.09f, 0.06f), look.Boots, look.JacketAccent)), Boots, false));
        }
        return list;
    }

    /// <summary>The pieces for a figure drawing <paramref name="slots"/>, each with its slot's index there.</summary>
    public static IReadOnlyList<HumanoidPiece> For(RiderLook look, IReadOnlyList<string> slots)
    {
        var list = new List<HumanoidPiece>();
        foreach (var p in Pieces(look))
        {
            int slot = IndexOf(slots, p.Slot);
            if (slot >= 0) list.Add(new HumanoidPiece(p.Bone, p.Mesh, slot));
        }
        return list;
    }

    private static int IndexOf(IReadOnlyList<string> slots, string slot)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i] == slot) return i;
        return -1;
    }

    private static Mesh Get(RiderLook look, string part, Func<Mesh> make) => HumanoidMeshes.Cached("rider|" + look + "|" + part, make);

    // Shoulder pads and a racing stripe across the chest and down the back.
    private static Mesh Chest(RiderLook look) => HumanoidMeshes.Chest(new Vector3(0.40f, 0.22f, 0.24f), 0.05f, 0.085f, new Vector2(0.19f, 0.10f), look.Jacket,
    [
        (MeshBuilder.Box(new Vector3(0.41f, 0.05f, 0.245f)), Place(new Vector3(0f, 0.0f, 0f)), look.JacketAccent),
        (MeshBuilder.Box(new Vector3(0.07f, 0.2f, 0.02f)), Place(new Vector3(0f, 0.04f, -0.125f)), look.JacketAccent),
    ]);

    private static Mesh HelmetMesh(RiderLook look)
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
