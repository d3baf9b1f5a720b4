/*
 * Lays out the whole town under one root object: a ground slab, then streets, blocks, the plaza's
 * ramps and finally the boundary. Street centre lines and widths drive the layout, since the road
 * meshes are drawn on them and the blocks fill the gaps left between them. Flat surfaces are
 * stacked a few millimetres apart so that they do not flicker against each other. Random choices
 * come from generators with fixed seeds, used in a fixed order, so that each build draws the same
 * numbers. The plaza, spawn points and street ramps use literal coordinates and must be moved by
 * hand if the streets change.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.sound.effects;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.town;

/// <summary>
/// The ride's town: a grid of streets with kerbs and pavements around blocks of buildings, a plaza with ramps for
/// air time, trees and lamps, and a wall around it all. The ground's top is at y = 0; streets run along X and Z.
/// </summary>
public static class TownBuilder
{
    /// <summary>
    /// Distance from the town's centre to the end of its streets and outer blocks; the boundary
    /// walls stand 1 further out.
    /// </summary>
    public const float Half = 130f;
    public const float RoadWidth = 12f;
    public const float PavementWidth = 4f;
    public const float KerbHeight = 0.14f;

    /// <summary>Centre lines of the streets along both axes.</summary>
    public static readonly float[] Streets = [-80f, 0f, 80f];

    /// <summary>Where the riders start: on the streets, facing along them.</summary>
    public static readonly (Vector3 Position, float Heading)[] SpawnPoints =
    [
        (new Vector3(3f, 0.08f, -30f), 0f),
        (new Vector3(-30f, 0.08f, 3f), 90f),
        (new Vector3(83f, 0.08f, 30f), 180f),
        (new Vector3(30f, 0.08f, -77f), 270f),
    ];

    public static GameObject Build(EngineContext ctx)
    {
        var town = new GameObject(ctx, "Town");
        var palette = Palette.Shared;

        // Ground: one solid slab under everything.
        var ground = Node(ctx, town.Transform, "Ground", new Vector3(0f, -0.5f, 0f));
        ground.Tag = colisaosom.GroundTag; // scrapes sound on it
        var groundBox = ground.AddComponent<BoxCollider>();
        // Measures 320 by 320 and is centred half its thickness down, which puts the top at y = 0.
        // It reaches 30 past Half on each side, so the boundary walls at 131 still stand on it.
        groundBox.Size = new Vector3(Half * 2f + 60f, 1f, Half * 2f + 60f);
        groundBox.Material = new PhysicsMaterial("Asphalt") { StaticFriction = 1f, DynamicFriction = 0.9f };
        Visual(ctx, town.Transform, "Grass", MeshBuilder.Plane(Half * 2f + 60f, Half * 2f + 60f), Palette.Lit("Grass", Palette.Grass, 0.05f), new Vector3(0f, -0.01f, 0f), castShadows: false);

        BuildStreets(ctx, town.Transform, palette);
        BuildBlocks(ctx, town.Transform, palette);
        BuildPlaza(ctx, town.Transform, palette);
        BuildBoundary(ctx, town.Transform, palette);
        return town;
    }

    /// <summary>
    /// Gathers all asphalt in one mesh and all paint in another. These are drawn surfaces only;
    /// bikes ride on the ground slab's collider just below them.
    /// </summary>
    private static void BuildStreets(EngineContext ctx, Transform parent, Palette palette)
    {
        var asphalt = new MeshBuilder();
        var marks = new MeshBuilder();
        float length = Half * 2f;
        foreach (float s in Streets)
        {
            asphalt.Add(MeshBuilder.Plane(RoadWidth, length), Place(new Vector3(s, 0.005f, 0f)), Palette.Asphalt);
            // The streets along X lie 0.001 above those along Z, because the two overlap at each
            // junction and would flicker at equal height.
            asphalt.Add(MeshBuilder.Plane(length, RoadWidth), Place(new Vector3(0f, 0.006f, s)), Palette.Asphalt);
            // Each dash is 3 long in a step of 6 and runs from d to d + 3, hence the centre at d +
            // 1.5.
            for (float d = -Half + 2f; d < Half - 2f; d += 6f)
            {
                if (NearCrossing(d)) continue;
                marks.Add(MeshBuilder.Plane(0.25f, 3f), Place(new Vector3(s, 0.012f, d + 1.5f)), Palette.LaneWhite);
                marks.Add(MeshBuilder.Plane(3f, 0.25f), Place(new Vector3(d + 1.5f, 0.012f, s)), Palette.LaneWhite);
            }
            // Zebra crossings before each junction.
            foreach (float c in Streets)
                for (int k = -4; k <= 4; k++)
                {
                    // Nine bars, 1.3 apart, reach 5.55 either side of the centre line, inside the
                    // road's half width of 6. They lie on the junction's lower-coordinate side:
                    // for c = 0 they are centred at -8.4, covering -9.5 to -7.3.
                    marks.Add(MeshBuilder.Plane(0.7f, 2.2f), Place(new Vector3(s + k * 1.3f, 0.013f, c - RoadWidth * 0.5f - 2.4f)), Palette.LaneWhite);
                    marks.Add(MeshBuilder.Plane(2.2f, 0.7f), Place(new Vector3(c - RoadWidth * 0.5f - 2.4f, 0.013f, s + k * 1.3f)), Palette.LaneWhite);
                }
        }
        Visual(ctx, parent, "Roads", asphalt.ToMesh("Roads"), palette.VertexLit, Vector3.Zero, castShadows: false);
        Visual(ctx, parent, "RoadMarks", marks.ToMesh("RoadMarks"), palette.VertexLit, Vector3.Zero, castShadows: false);
    }

    /// <summary>
    /// Tests the centre of the dash that starts at d, and drops it within 10 of a cross street,
    /// which clears both junction and zebra bars. Around the street at 0, the dash at d = -14
    /// (centre -12.5) stays and the one at -8 (centre -6.5) goes.
    /// </summary>
    private static bool NearCrossing(float d)
    {
        foreach (float c in Streets)
            if (MathF.Abs(d + 1.5f - c) < RoadWidth * 0.5f + 4f) return true;
        return false;
    }

    /// <summary>Each block between streets: a raised pavement with kerbs, buildings, trees and lamps.</summary>
    private static void BuildBlocks(EngineContext ctx, Transform parent, Palette palette)
    {
        // Holds the block limits in ascending order: -130, -86, -74, -6, 6, 74, 86, 130. Pairs
        // starting at an even index are blocks and the others are streets, which is why the loops
        // step by 2. Streets must therefore stay sorted, with no two roads overlapping.
        var edges = new List<float> { -Half };
        foreach (float s in Streets) { edges.Add(s - RoadWidth * 0.5f); edges.Add(s + RoadWidth * 0.5f); }
        edges.Add(Half);
        // One generator serves every block in turn, so changing the loop order or the number of
        // draws in one block alters all the later ones.
        var random = new Random(4242);
        int blockIndex = 0;
        for (int ix = 0; ix + 1 < edges.Count; ix += 2)
            for (int iz = 0; iz + 1 < edges.Count; iz += 2)
            {
                float x0 = edges[ix], x1 = edges[ix + 1], z0 = edges[iz], z1 = edges[iz + 1];
                // Leaves out strips too narrow for a block. The present streets give sides of 44
                // and 68, so all sixteen blocks pass.
                if (x1 - x0 < 8f || z1 - z0 < 8f) continue;
                var centre = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
                var size = new Vector2(x1 - x0, z1 - z0);
                // Picks the block between the streets at 0 and 80 on both axes, whose limits 6 and
                // 74 give a centre of 40. BuildPlaza places its node at the same point, so the two
                // must change together.
                bool plaza = MathF.Abs(centre.X - 40f) < 1f && MathF.Abs(centre.Z - 40f) < 1f;
                BuildBlock(ctx, parent, palette, $"Block{blockIndex++}", centre, size, plaza, random);
            }
    }

    /// <summary>
    /// Places everything relative to the block's centre at ground level, so props and buildings
    /// start at KerbHeight to stand on the slab. The ground tag is set here too, as the slab covers
    /// the ground collider.
    /// </summary>
    private static void BuildBlock(EngineContext ctx, Transform parent, Palette palette, string name, Vector3 centre, Vector2 size, bool plaza, Random random)
    {
        var block = Node(ctx, parent, name, centre);
        block.Tag = colisaosom.GroundTag;
        // The pavement is a low slab: its edge is the kerb a bike bumps over.
        var slab = block.AddComponent<BoxCollider>();
        slab.Center = new Vector3(0f, KerbHeight * 0.5f, 0f);
        slab.Size = new Vector3(size.X, KerbHeight, size.Y);
        var look = new MeshBuilder();
        look.Add(MeshBuilder.Box(new Vector3(size.X, KerbHeight, size.Y)), Place(new Vector3(0f, KerbHeight * 0.5f, 0f)), Palette.Kerb);
        float innerX = size.X - PavementWidth * 2f, innerZ = size.Y - PavementWidth * 2f;
        // Is 0.25 smaller than the slab on each side, which leaves a rim of kerb colour showing.
        look.Add(MeshBuilder.Plane(size.X - 0.5f, size.Y - 0.5f), Place(new Vector3(0f, KerbHeight + 0.004f, 0f)), Palette.Pavement);
        if (!plaza) look.Add(MeshBuilder.Plane(innerX, innerZ), Place(new Vector3(0f, KerbHeight + 0.008f, 0f)), Palette.Grass);
        Visual(ctx, block.Transform, "Pavement", look.ToMesh(name + "Pavement"), palette.VertexLit, Vector3.Zero);
        // The plaza keeps its bare pavement; BuildPlaza fills it later.
        if (plaza) return;

        // Buildings along the block's sides, facing the streets.
        float margin = PavementWidth + 1f;
        // Allows roughly one building per 22 of inner width and at least one: a 68 block has 60
        // inside and gets 2 per side, a 44 block has 36 and gets 1.
        int perSide = Math.Max(1, (int)(innerX / 22f));
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < perSide; i++)
            {
                float w = 12f + (float)random.NextDouble() * 6f;
                float d = 10f + (float)random.NextDouble() * 4f;
                float h = 6f + (float)random.NextDouble() * 14f;
                // Centres each building in an equal share of the inner width; with 60 and two
                // buildings, x is -15 and 15.
                float x = -innerX * 0.5f + (i + 0.5f) * innerX / perSide;
                // Keeps the street-side wall at a fixed 5 from the block's edge whatever the
                // depth: on a 68 block with d = 10 the centre is 24 out and the wall 29 out.
                float z = (side == 0 ? -1f : 1f) * (size.Y * 0.5f - margin - d * 0.5f);
                // Centres a building that would otherwise cross the block's middle line. At the
                // present sizes this is not reached: a 44 block with the greatest depth, 14, still
                // has its centre 10 out against a half depth of 7.
                if (MathF.Abs(z) < d * 0.5f) z = 0f;
                Buildings.Add(ctx, block.Transform, palette, new Vector3(x, KerbHeight, z), new Vector3(w, h, d), side == 0 ? 180f : 0f, random);
            }

        // Trees and lamps along the pavement.
        for (float x = -size.X * 0.5f + 5f; x < size.X * 0.5f - 4f; x += 12f)
        {
            // The second row is shifted by 6 so that trees do not face each other. The loop tests
            // only x, yet the shifted tree still fits: on a 68 block the last pair is at 19 and
            // 25, with the edge at 34.
            Props.Tree(ctx, block.Transform, palette, new Vector3(x, KerbHeight, -size.Y * 0.5f + 1.8f), random);
            Props.Tree(ctx, block.Transform, palette, new Vector3(x + 6f, KerbHeight, size.Y * 0.5f - 1.8f), random);
        }
        // Lamps alternate between the two sides in the same way, 16 apart with a shift of 8, and
        // stand nearer the kerb than the trees.
        for (float z = -size.Y * 0.5f + 8f; z < size.Y * 0.5f - 4f; z += 16f)
        {
            Props.Lamp(ctx, block.Transform, palette, new Vector3(-size.X * 0.5f + 1.2f, KerbHeight, z), 90f);
            Props.Lamp(ctx, block.Transform, palette, new Vector3(size.X * 0.5f - 1.2f, KerbHeight, z + 8f), -90f);
        }
    }

    /// <summary>An open square with ramps and a wall to jump at.</summary>
    private static void BuildPlaza(EngineContext ctx, Transform parent, Palette palette)
    {
        // Sits at KerbHeight, so the ramps, wall and cones below can use y = 0 for the pavement's
        // surface.
        var plaza = Node(ctx, parent, "Plaza", new Vector3(40f, KerbHeight, 40f));
        Props.Ramp(ctx, plaza.Transform, palette, "RampNorth", new Vector3(-10f, 0f, -18f), 0f, 7f, 1.6f, 5f);
        Props.Ramp(ctx, plaza.Transform, palette, "RampEast", new Vector3(-18f, 0f, 8f), 90f, 6f, 1.2f, 4f);
        Props.Ramp(ctx, plaza.Transform, palette, "RampKicker", new Vector3(12f, 0f, -6f), 180f, 4f, 0.9f, 4f);
        Props.Wall(ctx, plaza.Transform, palette, "PlazaWall", new Vector3(10f, 0f, 18f), 0f, 14f, 2.4f);
        for (int i = 0; i < 6; i++)
            Props.Cone(ctx, plaza.Transform, new Vector3(-4f + i * 3f, 0f, 2f));

        // A street ramp on the main avenue for jumps at speed.
        Props.Ramp(ctx, parent, palette, "StreetRamp", new Vector3(3f, 0f, 45f), 0f, 8f, 1.4f, 4.5f);
        // Both street ramps hang from the town itself and so start on the road at y = 0. Each
        // fills part of one side of its street: this one covers x = 74.75 to 79.25 of a road
        // running from 74 to 86, leaving room to ride past.
        Props.Ramp(ctx, parent, palette, "StreetRampSide", new Vector3(77f, 0f, -20f), 180f, 8f, 1.4f, 4.5f);
    }

    private static void BuildBoundary(EngineContext ctx, Transform parent, Palette palette)
    {
        // At 131 the walls' inner faces are at 130.7, just past the street ends. Each wall is 264
        // long and reaches 132 either way, so neighbours overlap and the corners are closed.
        float edge = Half + 1f;
        Props.Wall(ctx, parent, palette, "WallNorth", new Vector3(0f, 0f, edge), 0f, edge * 2f + 2f, 3.5f);
        Props.Wall(ctx, parent, palette, "WallSouth", new Vector3(0f, 0f, -edge), 0f, edge * 2f + 2f, 3.5f);
        Props.Wall(ctx, parent, palette, "WallEast", new Vector3(edge, 0f, 0f), 90f, edge * 2f + 2f, 3.5f);
        Props.Wall(ctx, parent, palette, "WallWest", new Vector3(-edge, 0f, 0f), 90f, edge * 2f + 2f, 3.5f);
        // Hills beyond the wall close the view.
        var hills = new MeshBuilder();
        // A separate generator keeps the hills independent of how many numbers the blocks use.
        var random = new Random(77);
        for (int i = 0; i < 28; i++)
        {
            float a = i / 28f * MathF.Tau;
            float dist = Half + 40f + (float)random.NextDouble() * 30f;
            float r = 25f + (float)random.NextDouble() * 25f;
            var tint = Color4.Lerp(Palette.Foliage, Palette.Grass, (float)random.NextDouble());
            // Each sphere is flattened to 0.6 of its height and sunk by 0.45 of its radius, so
            // only 0.15 of the radius shows above ground: 3.75 for r = 25, up to 7.5 for r = 50.
            // No collider is added.
            hills.Add(MeshBuilder.Sphere(r, 10, 6), Place(new Vector3(MathF.Cos(a) * dist, -r * 0.45f, MathF.Sin(a) * dist), null, new Vector3(1.4f, 0.6f, 1.4f)), tint);
        }
        Visual(ctx, parent, "Hills", MeshBuilder.Faceted(hills.ToMesh("Hills")), palette.VertexLit, Vector3.Zero, castShadows: false);
    }
}
