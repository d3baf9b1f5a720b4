/*
 * Builds the interchangeable parts of a bike as scene nodes and groups them into categories a
 * workshop can page through. Equip works slot by slot: Slot makes the category and its camera
 * point, Painted or Visual makes each part's node, and Piece turns that node into a selectable
 * entry with its paint flags and picture. The order within a part matters, because Piece reads the
 * mesh and materials already on the renderer. Every alternative exists at once, and choosing one
 * is a matter of showing it and hiding the rest. Pictures sit in one static cache shared by all
 * bikes.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.content.bikes;
using Motoville.Game.customization;
using Motoville.Game.menus.texts;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.customization;

/// <summary>
/// Gives a bike being built its workshop slots: exhaust, rims, tank and fairing, seat and lights, each a
/// <see cref="Category"/> with its alternative parts, a camera point, an orbit radius and height, and a list picture
/// drawn from each part's mesh. Works from any model's geometry (<see cref="BikeParts"/> and the model's
/// <see cref="BikeSlotLayout"/>); call it before the exhaust effects are equipped and before the body's origin moves.
/// </summary>
public static class BikeSlotBuilder
{
    public const string SlotsName = "Pecas";
    /// <summary>
    /// Both exhaust names are taken from the effects content, so a rename there carries over to the
    /// nodes built here.
    /// </summary>
    public const string SportExhaustName = Motoville.Game.content.effects.EffectsContent.SportExhaustName;
    public const string MegaphoneExhaustName = Motoville.Game.content.effects.EffectsContent.MegaphoneExhaustName;
    public const string FrontRimSuffix = " Dianteira";

    /// <summary>
    /// Nothing here removes an entry, and a texture may be in use by pieces on several bikes, so
    /// treat each picture as shared and don't dispose of it through one piece.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture> pictures = new();

    /// <summary>The categories in the workshop's order.</summary>
    public static IReadOnlyList<string> CategoryKeys { get; } =
        [TextKeys.SlotExhaust, TextKeys.SlotRims, TextKeys.SlotTank, TextKeys.SlotSeat, TextKeys.SlotLights];

    /// <summary>
    /// Call it once per bike: it doesn't look for slots already present, so a second call would add
    /// a second set. The exhaust slot is left out when the bike has no stock exhaust, and the rims
    /// slot when it has no rear wheel visual. Positions in the result can therefore differ from
    /// CategoryKeys: without an exhaust, rims come at index 0. Match on categoryName instead.
    /// </summary>
    public static IReadOnlyList<Category> Equip(BikeParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ctx = parts.Context;
        var model = parts.Model;
        var layout = BikeSlotLayout.For(model);
        var root = parts.Root;
        var slots = Node(ctx, root.Transform, SlotsName, Vector3.Zero);
        var palette = Palette.Shared;
        var categories = new List<Category>();

        if (parts.Exhaust is { } stock)
        {
            // The alternatives hang from the root but reuse the stock pipe's local pose, which
            // lines them up as long as the stock pipe's parent shares the root's frame.
            var at = stock.Transform.LocalPosition;
            var rot = stock.Transform.LocalRotation;
            var sport = Visual(ctx, root.Transform, SportExhaustName, PartMeshes.SportExhaust(),
                new Material("ExhaustSport") { MainColor = new Color4(0.2f, 0.2f, 0.22f, 1f), Smoothness = 0.8f }, at, rot).GameObject;
            var mega = Visual(ctx, root.Transform, MegaphoneExhaustName, PartMeshes.MegaphoneExhaust(),
                new Material("ExhaustMegaphone") { MainColor = Color4.FromBytes(214, 196, 150), Smoothness = 0.85f }, at, rot).GameObject;
            // The camera point lies 0.05 above and 0.45 behind the exhaust's own position.
            var exhaust = Slot(slots, TextKeys.SlotExhaust, at + new Vector3(0f, 0.05f, -0.45f), radius: 1.7f, height: 0.35f);
            // The stock pipe is the one piece not created here. It goes first because index 0 is
            // what a fresh bike shows. Exhausts have a single material and take no paint, hence
            // both flags are false.
            exhaust.pieces.Add(Piece(stock, TextKeys.PartExhaustStock, primary: false, secondary: false));
            exhaust.pieces.Add(Piece(sport, TextKeys.PartExhaustSport, primary: false, secondary: false));
            exhaust.pieces.Add(Piece(mega, TextKeys.PartExhaustMegaphone, primary: false, secondary: false));
            categories.Add(exhaust);
        }

        if (parts.RearWheelVisual is { } rear)
        {
            var rims = Slot(slots, TextKeys.SlotRims, rear.Transform.LocalPosition, radius: 1.9f, height: 0.5f);
            // Rims are sized by the wheel radius, while tank, seat and lights use the layout's
            // scale.
            float r = model.WheelRadius;
            (string Key, Mesh Mesh, Color4 Paint)[] choices =
            [
                (TextKeys.PartRimsFive, PartMeshes.FiveSpokeRim(r), Palette.Chrome),
                (TextKeys.PartRimsTen, PartMeshes.TenSpokeRim(r), Color4.FromBytes(30, 30, 34)),
                (TextKeys.PartRimsDisc, PartMeshes.DiscRim(r), Color4.FromBytes(236, 178, 46)),
            ];
            foreach (var (key, mesh, paint) in choices)
            {
                var materials = PaintMaterials("Rim", paint, Color4.White, palette.VertexLit);
                var rim = Painted(ctx, rear.Transform, "Rim " + key, mesh, materials, Vector3.Zero, Quaternion.Identity);
                var piece = Piece(rim.GameObject, key, primary: true, secondary: false);
                // The front rim is not a piece of its own but a companion of the rear one, so a
                // pair counts as one choice. Both get the same mesh and material objects, so a
                // colour change made on one of those materials reaches both wheels. A bike without
                // a front wheel visual still gets its rear rims.
                if (parts.FrontWheelVisual is { } front)
                    piece.companions.Add(Painted(ctx, front.Transform, "Rim " + key + FrontRimSuffix, mesh, materials, Vector3.Zero, Quaternion.Identity));
                rims.pieces.Add(piece);
            }
            categories.Add(rims);
        }

        {
            var tank = Slot(slots, TextKeys.SlotTank, layout.Tank + new Vector3(0f, 0f, -0.2f), radius: 2.4f, height: 0.9f);
            float s = layout.Scale;
            (string Key, Mesh Mesh)[] choices =
            [
                (TextKeys.PartTankClassic, PartMeshes.ClassicTank(s)),
                (TextKeys.PartTankSport, PartMeshes.SportFairing(s)),
                (TextKeys.PartTankCafe, PartMeshes.CafeTank(s)),
            ];
            foreach (var (key, mesh) in choices)
            {
                // A fresh tank wears the model's own paint and accent, and it is the one kind of
                // part with both colours open to change.
                var materials = PaintMaterials("Tank", model.Paint, model.Accent, palette.VertexLit);
                tank.pieces.Add(Piece(Painted(ctx, root.Transform, "Tank " + key, mesh, materials, layout.Tank, Quaternion.Identity).GameObject, key, primary: true, secondary: true));
            }
            categories.Add(tank);
        }

        {
            var seat = Slot(slots, TextKeys.SlotSeat, layout.Seat, radius: 1.8f, height: 0.8f);
            float s = layout.Scale;
            (string Key, Mesh Mesh, Color4 Paint)[] choices =
            [
                (TextKeys.PartSeatStandard, PartMeshes.StandardSeat(s), Color4.FromBytes(34, 30, 28)),
                (TextKeys.PartSeatCafe, PartMeshes.CafeSeat(s), Color4.FromBytes(120, 70, 40)),
                (TextKeys.PartSeatTouring, PartMeshes.TouringSeat(s), Color4.FromBytes(52, 48, 46)),
            ];
            foreach (var (key, mesh, paint) in choices)
            {
                var materials = PaintMaterials("Seat", paint, Color4.White, palette.VertexLit);
                seat.pieces.Add(Piece(Painted(ctx, root.Transform, "Seat " + key, mesh, materials, layout.Seat, Quaternion.Identity).GameObject, key, primary: true, secondary: false));
            }
            categories.Add(seat);
        }

        {
            var handles = parts.Handles.Transform;
            // The lights are children of the handlebars and turn with them, but the camera point
            // belongs to the slots node in the root's frame. The light's offset is therefore
            // rotated by the handlebars' local rotation and added to their position. Using
            // layout.Light directly would leave the point near the root's origin.
            var lightsAt = handles.LocalPosition + Rotations.Rotate(handles.LocalRotation, layout.Light);
            var lights = Slot(slots, TextKeys.SlotLights, lightsAt, radius: 1.6f, height: 0.3f);
            float s = layout.Scale;
            (string Key, Mesh Mesh)[] choices =
            [
                (TextKeys.PartLightsRound, PartMeshes.RoundLight(s)),
                (TextKeys.PartLightsTwin, PartMeshes.TwinLight(s)),
                (TextKeys.PartLightsSquare, PartMeshes.SquareLight(s)),
            ];
            foreach (var (key, mesh) in choices)
            {
                var materials = PaintMaterials("Light", model.Paint, Color4.White, palette.Headlight);
                var light = Painted(ctx, handles, "Light " + key, mesh, materials, layout.Light, Quaternion.Identity);
                light.CastShadows = false;
                lights.pieces.Add(Piece(light.GameObject, key, primary: true, secondary: false));
            }
            categories.Add(lights);
        }

        // Only the first part of each slot shows on a fresh bike.
        foreach (var c in categories)
            for (int i = 0; i < c.pieces.Count; i++) c.pieces[i].Show(i == 0);
        return categories;
    }

    /// <summary>The list picture of a part, drawn once per shape and paint.</summary>
    public static Texture Picture(Mesh mesh, IReadOnlyList<Material?> materials)
    {
        // A null material adds "-" to the key, and of the others only the main colour counts: the
        // same mesh in a new colour gets a new picture, while a change of smoothness alone finds
        // the old one.
        string key = mesh.Name + "|" + mesh.GetHashCode() + "|" + string.Join(",", materials.Select(m => m?.MainColor.ToString() ?? "-"));
        // Two threads asking for the same new key may both render, but one result is stored and
        // both receive it.
        return pictures.GetOrAdd(key, _ => PartPicture.Render(mesh, materials));
    }

    private static Category Slot(GameObject slots, string key, Vector3 pivot, float radius, float height)
    {
        // The slots node and this one both have zero offset, so the pivot can be given in the bike
        // root's coordinates.
        var node = Node(slots.Context, slots.Transform, key, Vector3.Zero);
        var category = node.AddComponent<Category>();
        category.categoryName = key;
        category.pivoPosition = Node(slots.Context, node.Transform, "Camera " + key, pivot);
        category.radius = radius;
        category.height = height;
        return category;
    }

    /// <summary>
    /// The part needs its mesh and materials before this call, since the picture is drawn here from
    /// their present state. Without a renderer or mesh the piece is still made, and its picture is
    /// left unset.
    /// </summary>
    private static ModPiece Piece(GameObject part, string key, bool primary, bool secondary)
    {
        var piece = part.AddComponent<ModPiece>();
        piece.pieceName = key;
        piece.PrimaryColor = new MaterialWithName { index = SlottedMesh.PrimarySlot, enabled = primary };
        piece.SecondaryColor = new MaterialWithName { index = SlottedMesh.SecondarySlot, enabled = secondary };
        var renderer = part.GetComponent<Renderer>();
        if (renderer?.RenderMesh is { } mesh) piece.pieceImg = Picture(mesh, renderer.SharedMaterials);
        return piece;
    }

    /// <summary>
    /// The order is a contract: Piece stores SlottedMesh's primary and secondary slot numbers as
    /// indexes into this array, so moving an entry would send paint to the wrong area. The detail
    /// material has no paint entry and keeps its look.
    /// </summary>
    private static Material?[] PaintMaterials(string name, Color4 primary, Color4 secondary, Material detail) =>
    [
        Palette.Lit(name + "Primary", primary, 0.35f),
        Palette.Lit(name + "Secondary", secondary, 0.35f),
        detail,
    ];

    private static MeshRenderer Painted(EngineContext ctx, Transform parent, string name, Mesh mesh, Material?[] materials, Vector3 at, Quaternion rotation)
    {
        var go = Node(ctx, parent, name, at, rotation);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }
}
