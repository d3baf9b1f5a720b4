/*
 * Defines the rider's wardrobe and hangs it on a skeleton. Shapes() describes the categories
 * through factories, so meshes and textures are made on first use and then kept in static caches
 * that riders share. Table() turns that list into a fresh table of piece names and textures.
 * Dress() starts from such a table, adds a scene object per piece, attaches its meshes to the
 * bones and writes the object back into the table. StandingFigure() poses a skeleton first and
 * then dresses it. The mesh builders lower down work in the local frame of the bone they are
 * paired with.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.content.figures;
using Motoville.Game.content.rider;
using Motoville.Game.customization;
using Motoville.Game.menus.texts;
using Motoville.Game.rider;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.customization;

/// <summary>
/// The rider's clothes: five categories (helmet, jacket, trousers, boots, gloves), three pieces each and four
/// textures per category. Every rider is built wearing all pieces (the chosen one shown); the pieces are drawn in
/// white fabric so the chosen texture gives their colour, with fixed details (visors, soles, zips) in their own colours.
/// </summary>
public static class RiderClothes
{
    /// <summary>
    /// These names identify a category in the table, in TextKeyOf and in the swatch cache, so they
    /// must stay distinct. The text a player reads comes from the category's text key instead.
    /// </summary>
    public const string Helmet = "Capacete";
    public const string Jacket = "Jaqueta";
    public const string Trousers = "Calca";
    public const string Boots = "Botas";
    public const string Gloves = "Luvas";

    private const string P = HumanoidSkeleton.Prefix;

    // Metres a piece's limbs reach past the pose it is first built in (shared by riders seated and standing).
    private const float FigureReach = 0.6f;

    /// <summary>
    /// A rider standing on the ground, arms down, wearing the clothes (the menu's model beside the garage bike).
    /// Returns the figure and its clothes table.
    /// </summary>
    public static (GameObject Figure, List<SkinCustomization> Table) StandingFigure(EngineContext ctx, Transform? parent, string name)
    {
        // The arms are turned before Dress runs, because Dress hands the bones to the figure model
        // in the pose they have at that moment. The arm meshes lie along −X on the left and +X on
        // the right, so +72° and −72° about Z swing both downwards, 18° short of vertical.
        var root = Node(ctx, parent, name, Vector3.Zero);
        var bones = HumanoidSkeleton.Build(root, fingers: false);
        bones[P + "LeftArm"].LocalRotation = Euler(0f, 8f, 72f);
        bones[P + "RightArm"].LocalRotation = Euler(0f, -8f, -72f);
        bones[P + "LeftForeArm"].LocalRotation = Euler(0f, 14f, 0f);
        bones[P + "RightForeArm"].LocalRotation = Euler(0f, -14f, 0f);
        var body = Node(ctx, root.Transform, "Body", Vector3.Zero);
        var helmet = Node(ctx, root.Transform, "Helmet", Vector3.Zero);
        // Only the neck is taken from the default rider's own meshes, since no clothing piece has
        // a mesh for that bone. It follows the bone through a BoneSegment rather than through the
        // figure model the clothes use.
        foreach (var piece in Motoville.Game.content.rider.RiderMeshes.Pieces(Motoville.Game.content.rider.RiderLook.Default))
            if (piece.Bone == P + "Neck")
                Visual(ctx, body.Transform, "Neck", piece.Mesh, Palette.Shared.VertexLit, Vector3.Zero).GameObject.AddComponent<BoneSegment>().bone = bones[piece.Bone];
        return (root, Dress(body.Transform, helmet.Transform, bones));
    }

    /// <summary>A piece: its object name and its meshes by bone.</summary>
    private sealed record PieceShape(string ObjectName, Func<IReadOnlyList<(string Bone, Mesh Mesh)>> Build)
    {
        /// <summary>
        /// With ExecutionAndPublication one thread runs Build while others wait for its result, so
        /// two riders dressed at once still get the same meshes.
        /// </summary>
        private readonly Lazy<IReadOnlyList<(string Bone, Mesh Mesh)>> meshes = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

        /// <summary>Built once and shared by every rider, like the figure models made from them.</summary>
        public IReadOnlyList<(string Bone, Mesh Mesh)> Meshes => meshes.Value;
    }

    /// <summary>
    /// Name is the table and cache key, and OnHelmet makes Dress hang the pieces under the helmet
    /// transform instead of the body. Textures is a factory, so listing the categories creates no
    /// texture.
    /// </summary>
    private sealed record CategoryShape(string Name, string TextKey, bool OnHelmet, PieceShape[] Pieces, Func<Texture[]> Textures);

    /// <summary>
    /// Built on first access and kept. Dress and Table both walk this one array, which is what
    /// keeps their indexes in step.
    /// </summary>
    private static readonly Lazy<CategoryShape[]> shapes = new(Shapes, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Keyed by the piece's object name alone, without category or rider suffix, so a piece name
    /// must not occur in two categories: the second would receive the first one's material.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Material> firstMaterials = new();
    /// <summary>
    /// Keyed by category name. GetOrAdd may run its factory twice when threads race, but it stores
    /// one array and returns that one to every caller.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture[]> swatches = new();

    /// <summary>The display text key of a category name.</summary>
    public static string TextKeyOf(string category) => shapes.Value.FirstOrDefault(c => c.Name == category)?.TextKey ?? category;

    /// <summary>The clothes table with piece names and textures but no scene objects: what a ride uses when no menu published one.</summary>
    public static List<SkinCustomization> Table()
    {
        // The table, its entries and the texture lists are new on each call, so Dress can bind
        // scene objects to its own copy without touching another rider's. The Texture objects
        // inside are the shared ones.
        var table = new List<SkinCustomization>();
        foreach (var c in shapes.Value)
        {
            // The three pieces of a category offer the same four textures, so these are cached per
            // category and not per piece.
            var textures = swatches.GetOrAdd(c.Name, _ => c.Textures());
            table.Add(new SkinCustomization
            {
                name = c.Name,
                pieces = c.Pieces.Select(p => new ClothPiece { objectName = p.ObjectName, textures = [.. textures] }).ToList(),
            });
        }
        return table;
    }

    /// <summary>
    /// Builds every piece on a rider: under <paramref name="body"/> (the helmet under <paramref name="helmet"/>),
    /// each following its bones, the first piece of each category shown. Returns the table bound to these objects.
    /// A figure whose pieces sit elsewhere on its skeleton (the thrown ragdoll, on its hips) names its own
    /// <paramref name="pose"/>, so its pieces are bound where they sit, and says how far its limbs swing.
    /// </summary>
    public static List<SkinCustomization> Dress(Transform body, Transform helmet, IReadOnlyDictionary<string, Transform> bones, string suffix = "",
        string pose = "", float reach = FigureReach)
    {
        var ctx = body.GameObject.Context;
        // Table() follows the order of shapes, so table[ci].pieces[pi] and all[ci].Pieces[pi] are
        // the same piece. Sorting or filtering either one alone would give pieces the wrong
        // texture and object.
        var table = Table();
        var all = shapes.Value;
        for (int ci = 0; ci < all.Length; ci++)
        {
            var c = all[ci];
            var holder = c.OnHelmet ? helmet : body;
            for (int pi = 0; pi < c.Pieces.Length; pi++)
            {
                var shape = c.Pieces[pi];
                // The suffix goes into the scene object's name only. The table keeps the plain
                // objectName, and the material and model keys leave the suffix out, so differently
                // suffixed riders share both.
                var piece = Node(ctx, holder, shape.ObjectName + suffix, Vector3.Zero);
                // The material starts with the category's first texture. It is created by
                // whichever rider asks first, and later riders get that same material whatever
                // their own table holds.
                var material = firstMaterials.GetOrAdd(shape.ObjectName, _ => new Material("Cloth " + shape.ObjectName) { MainTexture = table[ci].pieces[pi].textures[0], Smoothness = 0.15f });
                // Each piece is one figure on the bones, whatever number of meshes it is made of.
                var meshes = shape.Meshes.Where(m => bones.ContainsKey(m.Bone)).Select(m => new HumanoidPiece(m.Bone, m.Mesh)).ToList();
                // Meshes for bones the skeleton lacks were dropped above. If none remain, the
                // piece stays an empty object, still listed in the table and switched on and off
                // like the others.
                if (meshes.Count > 0)
                {
                    // The bone list is in the key because a skeleton with fewer bones gives a
                    // different set of meshes. With pose "x", the sneakers give "Cloth Tenis|x|"
                    // and then the two foot bones joined by a comma. Reach is not in the key, so a
                    // caller that needs another reach must also pass its own pose.
                    string key = "Cloth " + shape.ObjectName + (pose.Length > 0 ? "|" + pose : "") + "|" + string.Join(",", meshes.Select(m => m.Bone));
                    var model = HumanoidFigure.Model(key, meshes, [shape.ObjectName], bones, piece.Transform, reach);
                    HumanoidFigure.Attach(piece, model, bones, material, RiderContent.LowDetailFrom, RiderContent.CullDistance);
                }
                // Every piece is built, and index 0 is the one left visible, so the order in
                // Shapes() decides what a rider wears at first.
                piece.SetActive(pi == 0);
                table[ci].pieces[pi].cloth = piece;
            }
        }
        return table;
    }

    /// <summary>
    /// The order here sets the table order and, through the first piece of each category, the
    /// starting outfit. Meshes sit behind lambdas and are built when a rider is first dressed, not
    /// when the table is read.
    /// </summary>
    private static CategoryShape[] Shapes() =>
    [
        new(Helmet, TextKeys.ClothesHelmet, true,
        [
            new("Capacete Fechado", () => [(P + "Head", HelmetFull())]),
            new("Capacete Aberto", () => [(P + "Head", HelmetOpen())]),
            new("Capacete Cross", () => [(P + "Head", HelmetCross())]),
        ], () => Swatches("Helmet", (248, 248, 250), (206, 52, 40), (24, 24, 28), (246, 196, 40), stripes: true)),
        new(Jacket, TextKeys.ClothesJacket, false,
        [
            new("Jaqueta Corrida", () => JacketMeshes("race", pads: true, bulk: 1f, stripe: true)),
            new("Jaqueta Couro", () => JacketMeshes("leather", pads: false, bulk: 0.96f, stripe: false)),
            new("Moletom", () => JacketMeshes("hoodie", pads: false, bulk: 1.1f, stripe: false, hood: true)),
        ], () => Swatches("Jacket", (206, 52, 40), (40, 40, 46), (40, 110, 196), (60, 140, 70), stripes: false)),
        new(Trousers, TextKeys.ClothesTrousers, false,
        [
            new("Calca Couro", () => LegMeshes("leather", 1f, knee: true, pockets: false)),
            new("Calca Jeans", () => LegMeshes("jeans", 0.94f, knee: false, pockets: false)),
            new("Calca Cargo", () => LegMeshes("cargo", 1.08f, knee: false, pockets: true)),
        ], () => Swatches("Trousers", (40, 44, 58), (54, 88, 140), (110, 100, 76), (22, 22, 24), stripes: false)),
        new(Boots, TextKeys.ClothesBoots, false,
        [
            new("Bota Corrida", () => Pair("Foot", s => Boot(0.12f, 0.26f, Color4.FromBytes(245, 245, 240)))),
            new("Tenis", () => Pair("Foot", s => Boot(0.08f, 0.25f, Color4.FromBytes(250, 250, 250)))),
            new("Bota Alta", () => Pair("Foot", s => Boot(0.2f, 0.27f, Color4.FromBytes(40, 30, 24)))),
        ], () => Swatches("Boots", (26, 26, 28), (120, 72, 40), (236, 236, 236), (180, 40, 40), stripes: false)),
        new(Gloves, TextKeys.ClothesGloves, false,
        [
            new("Luva Corrida", () => Pair("Hand", s => Glove(s, 1f, cuff: true))),
            new("Luva Curta", () => Pair("Hand", s => Glove(s, 0.92f, cuff: false))),
            new("Luva Grossa", () => Pair("Hand", s => Glove(s, 1.12f, cuff: true))),
        ], () => Swatches("Gloves", (30, 30, 34), (206, 52, 40), (236, 236, 236), (120, 72, 40), stripes: false)),
    ];

    /// <summary>
    /// White leaves the chosen texture's colour unchanged where vertex colour and texture are
    /// multiplied, so parts meant to be recoloured use this one and fixed details use their own.
    /// </summary>
    private static readonly Color4 Fabric = Color4.White;
    private static readonly Color4 Visor = Color4.FromBytes(24, 30, 44);
    private static readonly Color4 Trim = Color4.FromBytes(200, 200, 204);

    /// <summary>
    /// Calls make with −1 for the left bone and +1 for the right, the sign of X on that side.
    /// Gloves use it to mirror themselves; boots ignore it, so both feet get the same shape.
    /// </summary>
    private static IReadOnlyList<(string, Mesh)> Pair(string bone, Func<float, Mesh> make) =>
        [(P + "Left" + bone, make(-1f)), (P + "Right" + bone, make(1f))];

    /// <summary>
    /// The parts are placed around a centre 0.11 above the head bone, with +Z as the front. Before
    /// its tilt the visor reaches 0.145 + 0.03 = 0.175 forward of that centre, against 0.155 × 1.1
    /// = 0.1705 for the shell, so it stands just clear of it.
    /// </summary>
    private static Mesh HelmetFull()
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, 0.11f, 0.01f);
        b.Add(MeshBuilder.Sphere(0.155f, 14, 10), Place(centre, null, new Vector3(1f, 1.02f, 1.1f)), Fabric);
        b.Add(MeshBuilder.Box(new Vector3(0.045f, 0.03f, 0.2f)), Place(centre + new Vector3(0f, 0.13f, -0.01f), Euler(-8f, 0f, 0f)), Trim);
        b.Add(MeshBuilder.Box(new Vector3(0.24f, 0.085f, 0.06f)), Place(centre + new Vector3(0f, 0.01f, 0.145f), Euler(-6f, 0f, 0f)), Visor);
        b.Add(MeshBuilder.Box(new Vector3(0.2f, 0.06f, 0.07f)), Place(centre + new Vector3(0f, -0.085f, 0.12f), Euler(20f, 0f, 0f)), Fabric);
        return MeshBuilder.Faceted(b.ToMesh("HelmetFull"));
    }

    private static Mesh HelmetOpen()
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, 0.13f, 0f);
        b.Add(MeshBuilder.Sphere(0.15f, 14, 8), Place(centre, null, new Vector3(1f, 0.9f, 1.05f)), Fabric);
        // Goggles on a strap, and the face under the open shell.
        b.Add(MeshBuilder.Box(new Vector3(0.2f, 0.06f, 0.05f)), Place(centre + new Vector3(0f, 0.02f, 0.14f)), Color4.FromBytes(120, 190, 230));
        b.Add(MeshBuilder.Torus(0.15f, 0.012f, 16, 4), Place(centre + new Vector3(0f, 0.02f, 0f)), Color4.FromBytes(30, 30, 34));
        // The face is placed from the head bone and not from centre, so moving the shell leaves it
        // where it is. Its skin colour is fixed in the vertices.
        b.Add(MeshBuilder.Sphere(0.1f, 10, 6), Place(new Vector3(0f, 0.05f, 0.05f)), Color4.FromBytes(226, 182, 144));
        return MeshBuilder.Faceted(b.ToMesh("HelmetOpen"));
    }

    private static Mesh HelmetCross()
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, 0.11f, 0.01f);
        b.Add(MeshBuilder.Sphere(0.155f, 14, 10), Place(centre, null, new Vector3(1f, 1.02f, 1.1f)), Fabric);
        // The peak and the chin guard are fabric, so they change with the texture like the shell,
        // while the goggles below keep their own colour.
        b.Add(MeshBuilder.Wedge(new Vector3(0.22f, 0.04f, 0.16f)), Place(centre + new Vector3(0f, 0.12f, 0.14f), Euler(-12f, 0f, 0f)), Fabric);
        b.Add(MeshBuilder.Box(new Vector3(0.09f, 0.08f, 0.12f)), Place(centre + new Vector3(0f, -0.09f, 0.15f), Euler(10f, 0f, 0f)), Fabric);
        b.Add(MeshBuilder.Box(new Vector3(0.22f, 0.07f, 0.05f)), Place(centre + new Vector3(0f, 0.02f, 0.15f)), Color4.FromBytes(230, 150, 40));
        return MeshBuilder.Faceted(b.ToMesh("HelmetCross"));
    }

    /// <summary>
    /// Returns one mesh per bone: chest, belly, upper arms and forearms. Bulk widens the body and
    /// thickens the limbs but leaves arm lengths at 0.30 and 0.27, so the sleeves still match the
    /// bones.
    /// </summary>
    private static IReadOnlyList<(string, Mesh)> JacketMeshes(string style, bool pads, float bulk, bool stripe, bool hood = false)
    {
        var chest = new MeshBuilder();
        chest.Add(MeshBuilder.Box(new Vector3(0.40f, 0.22f, 0.24f) * bulk), Place(new Vector3(0f, 0.05f, 0f)), Fabric);
        if (pads)
        {
            chest.Add(MeshBuilder.Sphere(0.085f, 8, 6), Place(new Vector3(-0.19f, 0.10f, 0f)), Fabric);
            chest.Add(MeshBuilder.Sphere(0.085f, 8, 6), Place(new Vector3(0.19f, 0.10f, 0f)), Fabric);
        }
        // The stripe box is not scaled by bulk. At bulk 1 it clears the 0.40 × 0.24 chest by 5 mm
        // at each side and 2.5 mm front and back; a bulk above about 1.02 would hide it inside the
        // chest. The zip in the other branch does move with bulk, to stay on the chest's front
        // face.
        if (stripe) chest.Add(MeshBuilder.Box(new Vector3(0.41f, 0.05f, 0.245f)), Place(Vector3.Zero), Trim);
        else chest.Add(MeshBuilder.Box(new Vector3(0.015f, 0.2f, 0.01f)), Place(new Vector3(0.03f, 0.04f, 0.125f * bulk)), Color4.FromBytes(60, 60, 64));
        chest.Add(MeshBuilder.Cylinder(0.08f, 0.05f, 10), Place(new Vector3(0f, 0.17f, 0f)), Fabric);
        if (hood) chest.Add(MeshBuilder.Sphere(0.12f, 8, 6), Place(new Vector3(0f, 0.14f, -0.14f), null, new Vector3(1.2f, 0.7f, 0.6f)), Fabric);
        var belly = new MeshBuilder();
        belly.Add(MeshBuilder.Capsule(0.15f, 0.36f, 10, 6), Place(new Vector3(0f, 0.13f, 0f), null, new Vector3(1.1f, 1f, 0.78f) * bulk), Fabric);
        return
        [
            (P + "Spine2", MeshBuilder.Faceted(chest.ToMesh("Chest" + style))),
            (P + "Spine", MeshBuilder.Faceted(belly.ToMesh("Belly" + style))),
            (P + "LeftArm", Limb(0.058f * bulk, 0.30f, new Vector3(-1f, 0f, 0f), stripe ? Trim : null)),
            (P + "RightArm", Limb(0.058f * bulk, 0.30f, new Vector3(1f, 0f, 0f), stripe ? Trim : null)),
            (P + "LeftForeArm", Limb(0.05f * bulk, 0.27f, new Vector3(-1f, 0f, 0f), null)),
            (P + "RightForeArm", Limb(0.05f * bulk, 0.27f, new Vector3(1f, 0f, 0f), null)),
        ];
    }

    private static List<(string, Mesh)> LegMeshes(string style, float bulk, bool knee, bool pockets)
    {
        var pelvis = new MeshBuilder();
        // Bulk applies to width and depth only, so the waist height is the same for every style
        // and the belt stays in place.
        pelvis.Add(MeshBuilder.Box(new Vector3(0.34f, 0.16f, 0.22f) * new Vector3(bulk, 1f, bulk)), Place(new Vector3(0f, -0.02f, 0f)), Fabric);
        pelvis.Add(MeshBuilder.Box(new Vector3(0.35f, 0.05f, 0.23f) * new Vector3(bulk, 1f, bulk)), Place(new Vector3(0f, 0.07f, 0f)), Color4.FromBytes(26, 26, 28));
        var list = new List<(string, Mesh)> { (P + "Hips", MeshBuilder.Faceted(pelvis.ToMesh("Pelvis" + style))) };
        foreach (var side in new[] { "Left", "Right" })
        {
            // The sign puts a pocket on the outer side of its leg. For the cargo trousers it is
            // centred at 0.085 × 1.08 ≈ 0.092 and reaches 0.112, about 2 cm beyond the 0.089
            // radius of the thigh.
            float s = side == "Left" ? -1f : 1f;
            var thigh = new MeshBuilder();
            thigh.Add(Limb(0.082f * bulk, 0.45f, -Vector3.UnitY, null), Matrix4x4.Identity);
            if (pockets) thigh.Add(MeshBuilder.Box(new Vector3(0.04f, 0.12f, 0.1f)), Place(new Vector3(s * 0.085f * bulk, -0.24f, 0f)), Fabric);
            var shin = new MeshBuilder();
            shin.Add(Limb(0.066f * bulk, 0.42f, -Vector3.UnitY, null), Matrix4x4.Identity);
            // Each shin gets either a knee pad or a light cuff. The cuff sits at −0.4, just above
            // the lower end of the 0.42 shin.
            if (knee) shin.Add(MeshBuilder.Box(new Vector3(0.1f, 0.12f, 0.04f)), Place(new Vector3(0f, -0.02f, 0.07f)), Trim);
            else shin.Add(MeshBuilder.Cylinder(0.072f * bulk, 0.04f, 10), Place(new Vector3(0f, -0.4f, 0f)), Color4.FromBytes(220, 220, 220));
            list.Add((P + side + "UpLeg", MeshBuilder.Faceted(thigh.ToMesh("Thigh" + style))));
            list.Add((P + side + "Leg", MeshBuilder.Faceted(shin.ToMesh("Shin" + style))));
        }
        return list;
    }

    private static Mesh Boot(float shaft, float length, Color4 sole)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.11f, 0.1f, length)), Place(new Vector3(0f, -0.04f, 0.06f)), Fabric);
        // Adding half the shaft height keeps its lower end at −0.06, so a taller boot grows
        // upwards only. A shaft of 0.2 ends at 0.14 and one of 0.08 at 0.02.
        b.Add(MeshBuilder.Box(new Vector3(0.1f, shaft, 0.12f)), Place(new Vector3(0f, -0.06f + shaft * 0.5f, 0f)), Fabric);
        // The sole is slightly wider and longer than the foot box, 5 mm at each end, so its colour
        // shows around the edge instead of sharing faces with the fabric.
        b.Add(MeshBuilder.Box(new Vector3(0.115f, 0.03f, length + 0.01f)), Place(new Vector3(0f, -0.09f, 0.06f)), sole);
        return MeshBuilder.Faceted(b.ToMesh("Boot"));
    }

    /// <summary>
    /// Side is −1 or +1 and mirrors the offsets along X, so the palm extends away from the wrist on
    /// both hands.
    /// </summary>
    private static Mesh Glove(float side, float bulk, bool cuff)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.10f, 0.045f, 0.09f) * bulk), Place(new Vector3(side * 0.05f, 0f, 0f)), Fabric);
        b.Add(MeshBuilder.Box(new Vector3(0.035f, 0.035f, 0.06f) * bulk), Place(new Vector3(side * 0.02f, -0.01f, 0.05f)), Fabric);
        // The cylinder is turned 90° about Z so that it runs along X, the direction of the
        // forearm, and wraps the wrist.
        if (cuff) b.Add(MeshBuilder.Cylinder(0.055f * bulk, 0.06f, 8), Place(new Vector3(side * -0.01f, 0f, 0f), Euler(0f, 0f, 90f)), Fabric);
        b.Add(MeshBuilder.Box(new Vector3(0.06f, 0.01f, 0.05f)), Place(new Vector3(side * 0.05f, 0.026f * bulk, 0f)), Trim);
        return MeshBuilder.Faceted(b.ToMesh("Glove"));
    }

    /// <summary>
    /// Builds a limb that starts at the bone's origin and runs along direction, which must not be
    /// zero because normalising it would give NaN.
    /// </summary>
    private static Mesh Limb(float radius, float length, Vector3 direction, Color4? band)
    {
        var b = new MeshBuilder();
        var dir = Vector3.Normalize(direction);
        var turn = Rotations.Between(Vector3.UnitY, dir);
        // The capsule is one radius longer than the bone and centred halfway along it, so the
        // surplus is split between both ends and covers the joints when they bend.
        b.Add(MeshBuilder.Capsule(radius, length + radius, 10, 6), Place(dir * (length * 0.5f), turn), Fabric);
        // The optional band lies 22% of the way down, 0.066 on a 0.30 arm, and is 8% thicker than
        // the limb so that it shows outside the fabric.
        if (band is { } c) b.Add(MeshBuilder.Cylinder(radius * 1.08f, 0.035f, 10), Place(dir * (length * 0.22f), turn), c);
        return MeshBuilder.Faceted(b.ToMesh("Limb"));
    }

    // Four textures of a category: plain colours, the second with a band pattern on the helmet.
    private static Texture[] Swatches(string name, (byte, byte, byte) a, (byte, byte, byte) b, (byte, byte, byte) c, (byte, byte, byte) d, bool stripes)
    {
        static Color4 C((byte R, byte G, byte B) x) => Color4.FromBytes(x.R, x.G, x.B);
        // Order matters, since Dress puts index 0 on the piece's first material. The last entry is
        // mottled: noise between the colour and the same colour mixed 35% towards black.
        var list = new[]
        {
            TextureGenerator.Solid(8, 8, C(a)),
            stripes ? TextureGenerator.Stripes(32, 32, C(a), C(b), 6) : TextureGenerator.Solid(8, 8, C(b)),
            TextureGenerator.Solid(8, 8, C(c)),
            TextureGenerator.Noise(32, 32, C(d), Color4.Lerp(C(d), Color4.Black, 0.35f), 4, 2, 3),
        };
        for (int i = 0; i < list.Length; i++) list[i].Name = $"{name} {i}";
        return list;
    }
}
