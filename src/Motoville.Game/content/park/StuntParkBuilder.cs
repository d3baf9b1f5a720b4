/*
 * Builds the fixed scenery of the stunt park in code, from ground and ramps to half-pipe, kerb
 * rails and outer walls. Build makes one root object and hangs each feature under it, with
 * positions in metres from the park's centre, X to the east and Z to the north. BuildCones is a
 * separate call with its own root, because the caller needs the cone list to switch them. Where a
 * feature is built here rather than by Props, its colliders and its drawn mesh are made separately
 * from the same figures, so a change of size has to reach both.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.content.town;
using Motoville.Game.sound.effects;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.park;

/// <summary>
/// The stunt park's ground and features: a long straight for wheelies down the middle, a line of ramps of rising
/// height, kickers, a half-pipe, kerb rails and a slalom of cones, inside a walled concrete yard.
/// </summary>
public static class StuntParkBuilder
{
    /// <summary>
    /// Half the side of the square yard; ground, straight, walls and the park map are all sized
    /// from it. The ramps, half-pipe, rails and cones stand at fixed positions and do not move with
    /// it.
    /// </summary>
    public const float Half = 75f;
    public const string ConesName = "Slalom";
    public const string HalfPipeName = "HalfPipe";

    /// <summary>Where bikes start: at the south end of the straight, facing north.</summary>
    public static readonly (Vector3 Position, float Heading)[] SpawnPoints =
    [
        (new Vector3(0f, 0f, -62f), 0f),
        (new Vector3(-3.5f, 0f, -62f), 0f),
        (new Vector3(3.5f, 0f, -62f), 0f),
    ];

    /// <summary>Ramp heights of the ramp line, lowest first.</summary>
    public static readonly float[] RampHeights = [0.6f, 1.2f, 2f, 3f];

    public static GameObject Build(EngineContext ctx)
    {
        var park = new GameObject(ctx, "Stunt Park");
        var palette = Palette.Shared;

        // The box is 1 m thick and centred at -0.5, which puts its top at height 0, where the
        // floor is drawn and the features stand.
        var ground = Node(ctx, park.Transform, "Ground", new Vector3(0f, -0.5f, 0f));
        ground.Tag = colisaosom.GroundTag;
        var groundBox = ground.AddComponent<BoxCollider>();
        // 190 m a side, so the ground reaches 95 m from the centre and runs on 19 m beyond the
        // walls at 76 m.
        groundBox.Size = new Vector3(Half * 2f + 40f, 1f, Half * 2f + 40f);
        groundBox.Material = new PhysicsMaterial("Concrete") { StaticFriction = 1f, DynamicFriction = 0.9f };
        var floor = Visual(ctx, park.Transform, "Concrete", MeshBuilder.Plane(Half * 2f + 40f, Half * 2f + 40f), Palette.Lit("Park Concrete", Color4.FromBytes(168, 170, 172), 0.1f),
            new Vector3(0f, 0f, 0f), castShadows: false);
        floor.SharedMaterial!.MainTexture = TextureGenerator.Checks(64, 64, Color4.White, Color4.FromBytes(232, 232, 236), 8);
        // Repeats the check picture 24 times over 190 m, about 7.9 m for each repeat.
        floor.SharedMaterial.MainTextureScale = new Vector2(24f, 24f);

        BuildStraight(ctx, park.Transform);
        for (int i = 0; i < RampHeights.Length; i++)
        {
            float h = RampHeights[i];
            // The ramps stand 28 m apart, at z = -45, -17, 11 and 39. Their run grows with the
            // height, from 5 m for 0.6 m to 11 m for 3 m, so the tall ones get steeper but stay
            // rideable in length: 0.12 against 0.27 of rise per metre.
            Props.Ramp(ctx, park.Transform, palette, $"Ramp {h:0.0} m", new Vector3(-22f, 0f, -45f + i * 28f), 0f, 3.5f + h * 2.5f, h, 5f);
        }
        Props.Ramp(ctx, park.Transform, palette, "Kicker North", new Vector3(22f, 0f, -30f), 0f, 2.2f, 0.8f, 3.5f);
        // Shares the x = 22 line with the north kicker, 40 m further on and turned the opposite
        // way.
        Props.Ramp(ctx, park.Transform, palette, "Kicker South", new Vector3(22f, 0f, 10f), 180f, 2.2f, 0.8f, 3.5f);
        Props.Ramp(ctx, park.Transform, palette, "Kicker West", new Vector3(30f, 0f, 40f), 270f, 2.6f, 1f, 3.5f);
        BuildHalfPipe(ctx, park.Transform, palette, new Vector3(50f, 0f, -10f));
        BuildKerbRails(ctx, park.Transform, palette);
        BuildBoundary(ctx, park.Transform, palette);
        return park;
    }

    /// <summary>The slalom cones along the straight's east edge (switched on and off from the park's controls).</summary>
    public static List<GameObject> BuildCones(EngineContext ctx)
    {
        var slalom = new GameObject(ctx, ConesName);
        var cones = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            // Places alternate between x = 9 and x = 11.5 every 8 m, from z = -40 to 32, which
            // makes the weave. The list holds these holders, so switching one takes its cone
            // along.
            var holder = Node(ctx, slalom.Transform, "Cone Spot " + i, new Vector3(9f + (i % 2) * 2.5f, 0f, -40f + i * 8f));
            Props.Cone(ctx, holder.Transform, Vector3.Zero);
            cones.Add(holder);
        }
        return cones;
    }

    /// <summary>
    /// Draws the strip, its lane dashes and the distance marks as one mesh. No collider is added,
    /// so bikes ride on the ground's box beneath it.
    /// </summary>
    private static void BuildStraight(EngineContext ctx, Transform parent)
    {
        var b = new MeshBuilder();
        float length = Half * 2f - 6f;
        // The layers lie at 0.005, 0.012 and 0.013 m; at equal heights the surfaces would flicker
        // through one another.
        b.Add(MeshBuilder.Plane(8f, length), Place(new Vector3(0f, 0.005f, 0f)), Palette.Asphalt);
        // Dashes of 3 m every 6 m. With a length of 144 they start at z = -70 and the last begins
        // at 68, ending at 71, just inside the strip's end at 72.
        for (float z = -length * 0.5f + 2f; z < length * 0.5f - 2f; z += 6f)
            b.Add(MeshBuilder.Plane(0.25f, 3f), Place(new Vector3(0f, 0.012f, z + 1.5f)), Palette.LaneWhite);
        // Distance marks every 10 m for judging a wheelie.
        for (float z = -60f; z <= 60f; z += 10f)
            b.Add(MeshBuilder.Plane(8f, 0.3f), Place(new Vector3(0f, 0.013f, z)), Palette.LaneYellow);
        Visual(ctx, parent, "Wheelie Straight", b.ToMesh("Straight"), Palette.Shared.VertexLit, Vector3.Zero, castShadows: false);
    }

    /// <summary>Two quarter pipes of radius 4 m facing each other across a 6 m flat, ridden across along X.</summary>
    private static void BuildHalfPipe(EngineContext ctx, Transform parent, Palette palette, Vector3 centre)
    {
        const float radius = 4f, flat = 6f, width = 14f, thickness = 0.4f;
        const int segments = 9;
        const float topAngle = 80f;
        var pipe = Node(ctx, parent, HalfPipeName, centre);
        var look = new MeshBuilder();
        // The flat between the pipes is only drawn; the ground's box is what holds a bike up here.
        look.Add(MeshBuilder.Box(new Vector3(flat, 0.05f, width)), Place(new Vector3(0f, 0.025f, 0f)), Palette.RampOrange);
        foreach (float side in new[] { 1f, -1f })
        {
            float arcCentreX = side * flat * 0.5f;
            float step = topAngle / segments;
            for (int i = 0; i < segments; i++)
            {
                // The angle at the middle of the slab, measured from the bottom of the arc. Each
                // slab spans 80 / 9, about 8.9 degrees, so the first sits at 4.4 and the last at
                // 75.6.
                float mid = (i + 0.5f) * step * Rotations.DegreesToRadians;
                // A point on a circle whose centre is 4 m above the edge of the flat. The last
                // east slab comes to x = 6.87 and y = 3.0, while the first lies almost level with
                // the ground.
                var surface = new Vector3(arcCentreX + side * radius * MathF.Sin(mid), radius * (1f - MathF.Cos(mid)), 0f);
                var normal = new Vector3(-side * MathF.Sin(mid), MathF.Cos(mid), 0f);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * mid);
                // Moves the box half its thickness back from the riding side, so that its top
                // face, not its middle, touches the arc.
                var slabCentre = surface - normal * (thickness * 0.5f);
                // Arc length of one slab, about 0.62 m, plus 0.08 m so neighbours overlap and
                // leave no crack between them.
                float length = radius * step * Rotations.DegreesToRadians + 0.08f;
                var slab = Node(ctx, pipe.Transform, $"Pipe Slab {(side > 0 ? "E" : "W")}{i}", slabCentre, rot);
                var box = slab.AddComponent<BoxCollider>();
                box.Size = new Vector3(length, thickness, width);
                box.Material = new PhysicsMaterial("PipeDeck") { StaticFriction = 1f, DynamicFriction = 0.9f };
                look.Add(MeshBuilder.Box(new Vector3(length, thickness, width)), Place(slabCentre, rot), i % 2 == 0 ? Palette.RampOrange : Color4.FromBytes(244, 150, 70));
            }
            // The deck at the lip and the wall behind it.
            float lipX = arcCentreX + side * (radius * MathF.Sin(topAngle * Rotations.DegreesToRadians) + 1.2f);
            // Height of the arc's end at 80 degrees, about 3.31 m. The deck box fills from the
            // ground to this height, and its 2.4 m width is centred 1.2 m beyond the arc's end, so
            // it begins right at the lip.
            float lipY = radius * (1f - MathF.Cos(topAngle * Rotations.DegreesToRadians));
            var deck = Node(ctx, pipe.Transform, side > 0 ? "Deck E" : "Deck W", new Vector3(lipX, lipY * 0.5f, 0f));
            var deckBox = deck.AddComponent<BoxCollider>();
            deckBox.Size = new Vector3(2.4f, lipY, width);
            look.Add(MeshBuilder.Box(new Vector3(2.4f, lipY, width)), Place(new Vector3(lipX, lipY * 0.5f, 0f)), Color4.FromBytes(90, 92, 100));
            // The rail along the lip is drawn only and has no collider.
            look.Add(MeshBuilder.Box(new Vector3(0.12f, 0.12f, width)), Place(new Vector3(lipX - side * 1.2f, lipY + 0.06f, 0f)), Palette.Chrome);
        }
        Visual(ctx, pipe.Transform, "Look", MeshBuilder.Faceted(look.ToMesh("HalfPipe")), palette.VertexLit, Vector3.Zero);
    }

    /// <summary>Low kerb rails in red and white, for sliding along and hopping over.</summary>
    private static void BuildKerbRails(EngineContext ctx, Transform parent, Palette palette)
    {
        for (int r = 0; r < 4; r++)
        {
            var pos = new Vector3(-45f, 0f, -36f + r * 22f);
            // Every second rail is turned by 20 degrees. Collider and mesh both hang on this node,
            // so they turn together.
            var rail = Node(ctx, parent, "Kerb Rail " + r, pos, Rotations.FromEuler(0f, r % 2 == 0 ? 0f : 20f, 0f));
            const float length = 14f, height = 0.2f, width = 0.4f;
            var box = rail.AddComponent<BoxCollider>();
            box.Size = new Vector3(width, height, length);
            box.Center = new Vector3(0f, height * 0.5f, 0f);
            var b = new MeshBuilder();
            // One box per metre, with centres from -6.5 to 6.5; the count must match the length of
            // 14 for the stripes to cover the collider.
            for (int s = 0; s < 14; s++)
                b.Add(MeshBuilder.Box(new Vector3(width, height, 1f)), Place(new Vector3(0f, height * 0.5f, -length * 0.5f + 0.5f + s)),
                    s % 2 == 0 ? Color4.FromBytes(210, 40, 40) : Color4.FromBytes(240, 240, 236));
            Visual(ctx, rail.Transform, "Look", MeshBuilder.Faceted(b.ToMesh("Kerb Rail")), palette.VertexLit, Vector3.Zero);
        }
    }

    private static void BuildBoundary(EngineContext ctx, Transform parent, Palette palette)
    {
        // The walls stand 1 m outside the yard and are each 152 m long, so their ends meet at the
        // corners.
        float edge = Half + 1f;
        Props.Wall(ctx, parent, palette, "Wall North", new Vector3(0f, 0f, edge), 0f, edge * 2f, 2.2f);
        Props.Wall(ctx, parent, palette, "Wall South", new Vector3(0f, 0f, -edge), 0f, edge * 2f, 2.2f);
        Props.Wall(ctx, parent, palette, "Wall East", new Vector3(edge, 0f, 0f), 90f, edge * 2f, 2.2f);
        Props.Wall(ctx, parent, palette, "Wall West", new Vector3(-edge, 0f, 0f), 90f, edge * 2f, 2.2f);
    }
}
