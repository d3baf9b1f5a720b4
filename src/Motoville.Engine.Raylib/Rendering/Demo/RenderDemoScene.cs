/*
 * Fills an engine context with a fixed street corner for viewing and timing the renderer. Build
 * sets sky, fog and ambient light, opens an object build, creates sun and camera, then runs the
 * ground, house, tree, prop and effect builders before closing the build. Free-standing objects go
 * through Solid, and houses and trees are empty parents whose pieces come from AddPart. The
 * builders share no fields but agree on a layout: the main road runs along Z centred on x = 6, the
 * cross road along X centred on z = 14, and rows of objects skip that crossing. Random placement
 * uses constant seeds, so repeated runs on the same runtime give the same scene.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Raylib.Rendering.Demo;

/// <summary>
/// A small sunny street corner that shows everything the renderer does: textured ground and road, houses,
/// trees, a ramp, shiny spheres, soft sun shadows, the turning sky, smoke and sparks, a tyre trail and a
/// name plate. Used to look at the renderer and to measure it.
/// </summary>
public static class RenderDemoScene
{
    /// <summary>Where the demo camera stands.</summary>
    public static readonly Vector3 CameraPosition = new(10.5f, 5f, -19f);

    /// <summary>Builds the scene into the current objects of <paramref name="context"/>; returns the camera.</summary>
    /// <param name="extraProps">Additional small props scattered around (for load tests).</param>
    public static Camera Build(EngineContext context, int extraProps = 0)
    {
        ArgumentNullException.ThrowIfNull(context);
        var gfx = context.Graphics();
        // These settings belong to the context, not to a scene object: building overwrites them
        // and does not put the old values back.
        var settings = gfx.RenderSettings;
        settings.Skybox = RenderSettings.CreateDefaultSky();
        settings.FogColor = new Color4(0.74f, 0.86f, 0.97f);
        settings.Fog = true;
        settings.AmbientColor = new Color4(0.44f, 0.50f, 0.60f);
        settings.AmbientGroundColor = new Color4(0.32f, 0.30f, 0.25f);

        // EndBuild sits in the finally block, so the build is closed even when one of the builders
        // throws.
        context.Objects.BeginBuild();
        try
        {
            var sun = new GameObject(context, "Sun");
            var light = sun.AddComponent<Light>();
            light.Color = new Color4(1f, 0.95f, 0.85f);
            light.Intensity = 0.85f;
            light.Shadows = LightShadows.Soft;
            light.ShadowStrength = 0.8f;
            sun.Transform.Rotation = Rotations.FromEuler(50f, -60f, 0f);

            var camObject = new GameObject(context, "Main Camera") { Tag = Camera.MainCameraTag };
            var camera = camObject.AddComponent<Camera>();
            camera.FieldOfView = 55f;
            camera.FarClip = 400f;
            // The position comes before LookAt, which needs it to work out the direction to the
            // target.
            camObject.Transform.Position = CameraPosition;
            camObject.Transform.LookAt(new Vector3(4f, 1f, 2f));

            BuildGround(context);
            BuildHouses(context);
            BuildTrees(context);
            BuildProps(context);
            BuildEffects(context);
            // Zero or a negative count adds nothing.
            if (extraProps > 0) BuildExtraProps(context, extraProps);
            return camera;
        }
        finally
        {
            context.Objects.EndBuild();
        }
    }

    private static Material Lit(string name, Color4 color, float smoothness = 0.15f) => new(name) { MainColor = color, Smoothness = smoothness };

    /// <summary>
    /// Creates an object with no parent. A null euler or scale leaves the new transform's own value
    /// in place, and the renderer is returned so callers can turn off shadows or swap the material.
    /// </summary>
    private static MeshRenderer Solid(EngineContext ctx, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject(ctx, name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        go.Transform.Position = position;
        if (euler is { } e) go.Transform.Rotation = Rotations.FromEuler(e);
        if (scale is { } s) go.Transform.LocalScale = s;
        return r;
    }

    /// <summary>
    /// Flat layers are stacked by small height steps so that no two visible tops share a plane:
    /// grass at 0, main road top at 0.10, cross road at 0.11, lane paint at 0.12 and pavements at
    /// 0.20. Changing one height means checking the others, or surfaces will flicker against each
    /// other.
    /// </summary>
    private static void BuildGround(EngineContext ctx)
    {
        var grassTex = TextureGenerator.Noise(128, 128, new Color4(0.36f, 0.57f, 0.24f), new Color4(0.45f, 0.66f, 0.28f), 8, 4, 3);
        var grass = new Material("Grass") { MainTexture = grassTex, MainTextureScale = new Vector2(240f, 240f), Smoothness = 0f };
        var ground = Solid(ctx, "Ground", MeshBuilder.Plane(2400f, 2400f), grass, Vector3.Zero);
        ground.CastShadows = false;

        var asphaltTex = TextureGenerator.Noise(128, 128, new Color4(0.25f, 0.26f, 0.28f), new Color4(0.33f, 0.34f, 0.36f), 16, 3, 9);
        var asphalt = new Material("Asphalt") { MainTexture = asphaltTex, MainTextureScale = new Vector2(2f, 40f), Smoothness = 0.05f };
        var roadA = Solid(ctx, "Road", MeshBuilder.Box(new Vector3(8f, 0.1f, 300f)), asphalt, new Vector3(6f, 0.05f, 0f));
        roadA.CastShadows = false;
        // Copies the asphalt but swaps the repeat counts, because this road's long side lies along
        // X instead of Z.
        var asphaltCross = new Material(asphalt) { MainTextureScale = new Vector2(40f, 2f) };
        var roadB = Solid(ctx, "Cross Road", MeshBuilder.Box(new Vector3(300f, 0.1f, 8f)), asphaltCross, new Vector3(0f, 0.06f, 14f));
        roadB.CastShadows = false;

        var lineMat = new Material("Lane Paint", MaterialShader.Lit) { MainColor = new Color4(0.97f, 0.92f, 0.65f), Smoothness = 0.1f };
        var dash = MeshBuilder.Box(new Vector3(0.18f, 0.02f, 1.8f));
        var parts = new List<(Mesh, Matrix4x4, Color4)>();
        for (int i = -40; i < 40; i++)
        {
            float z = i * 4f;
            // Leaves the crossing unpainted. The cross road covers z 10 to 18, so the dashes at 12
            // and 16 are dropped, while those at 8 and 20, each 1.8 long, stay clear of it.
            if (MathF.Abs(z - 14f) < 5f) continue;
            parts.Add((dash, Matrix4x4.CreateTranslation(6f, 0.11f, z), Color4.White));
        }
        // Each dash already carries its translation inside the merged mesh, so the whole line is
        // one object and sits at the origin.
        var lines = Solid(ctx, "Lane Lines", MeshBuilder.Merge(parts, "Lane Lines"), lineMat, Vector3.Zero);
        lines.CastShadows = false;

        var kerbMat = Lit("Pavement", new Color4(0.78f, 0.76f, 0.72f));
        // The main road spans x 2 to 10. These strips are 3 wide and centred on 0.5 and 11.5, so
        // their inner edges meet the road exactly.
        var kerbParts = new List<(Mesh, Matrix4x4, Color4)>
        {
            (MeshBuilder.Box(new Vector3(3f, 0.2f, 300f)), Matrix4x4.CreateTranslation(0.5f, 0.1f, 0f), Color4.White),
            (MeshBuilder.Box(new Vector3(3f, 0.2f, 300f)), Matrix4x4.CreateTranslation(11.5f, 0.1f, 0f), Color4.White),
        };
        Solid(ctx, "Pavements", MeshBuilder.Merge(kerbParts, "Pavements"), kerbMat, Vector3.Zero).CastShadows = false;
    }

    private static void BuildHouses(EngineContext ctx)
    {
        var walls = new[]
        {
            new Color4(0.96f, 0.86f, 0.62f), new Color4(0.90f, 0.60f, 0.48f), new Color4(0.62f, 0.78f, 0.92f),
            new Color4(0.95f, 0.95f, 0.90f), new Color4(0.70f, 0.86f, 0.64f),
        };
        var roofMat = Lit("Roof Tiles", new Color4(0.78f, 0.30f, 0.24f), 0.25f);
        var windowMat = new Material("Window") { MainColor = new Color4(0.30f, 0.45f, 0.60f), Smoothness = 0.9f };
        var doorMat = Lit("Door", new Color4(0.45f, 0.28f, 0.18f));
        // Unit-sized meshes are shared by all houses; the scale given to AddPart becomes the real
        // size of each part.
        var box = MeshBuilder.Box(Vector3.One);
        var roof = MeshBuilder.Wedge(Vector3.One);
        int n = 0;
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < 5; i++)
            {
                float x = side == 0 ? -5.5f : 17.5f;
                float z = -30f + i * 11f;
                // Drops the house that would stand in the cross road. The rows give z = -30, -19,
                // -8, 3 and 14, so only the last goes, leaving four houses a side.
                if (MathF.Abs(z - 14f) < 6f) continue;
                // The counter moves only for houses that are built, so names run from 1 to 8
                // without gaps and the sixth house starts the five wall colours again.
                var wall = walls[n++ % walls.Length];
                // Heights cycle through 4, 6.5 and 9. Divided by 2.5 and cut to a whole number,
                // they give one, two or three floors of windows below.
                float w = 7f, d = 8f, h = 4f + (i % 3) * 2.5f;
                var house = new GameObject(ctx, $"House {n}");
                house.Transform.Position = new Vector3(x, 0f, z);
                AddPart(ctx, house, "Walls", box, Lit("Walls", wall), new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d));
                // Two ramps back to back make a pitched roof.
                AddPart(ctx, house, "Roof A", roof, roofMat, new Vector3(0f, h + 1f, -d * 0.25f - 0.1f), new Vector3(w + 0.6f, 2f, d * 0.5f + 0.2f));
                // The half turn makes the two high edges meet. Each ramp is 4.2 deep and centred
                // 2.1 from the middle, so they touch at z = 0 and overhang the walls by 0.2 at
                // either end.
                AddPart(ctx, house, "Roof B", roof, roofMat, new Vector3(0f, h + 1f, d * 0.25f + 0.1f), new Vector3(w + 0.6f, 2f, d * 0.5f + 0.2f), new Vector3(0f, 180f, 0f));
                // The front is the house's local +X side. The wall ends at 3.5, so parts centred
                // on 3.52 stick out a little instead of sharing the wall's plane.
                float front = w * 0.5f + 0.02f;
                for (int floor = 0; floor < (int)(h / 2.5f); floor++)
                    for (int k = -1; k <= 1; k += 2)
                        AddPart(ctx, house, "Window", box, windowMat, new Vector3(front, 1.6f + floor * 2.5f, k * 2f), new Vector3(0.1f, 1.1f, 1.2f));
                // The door spans 0.55 either side of the middle and the windows start at 1.4, so
                // they do not overlap.
                AddPart(ctx, house, "Door", box, doorMat, new Vector3(front, 1.1f, 0f), new Vector3(0.12f, 2.2f, 1.1f));
                // Fronts face the road.
                house.Transform.Rotation = Rotations.FromEuler(0f, side == 0 ? 0f : 180f, 0f);
            }
        }
    }

    /// <summary>
    /// Creates a piece placed relative to its parent. The parents used here are never scaled, so a
    /// part's scale is also its size in the world.
    /// </summary>
    private static void AddPart(EngineContext ctx, GameObject parent, string name, Mesh mesh, Material material, Vector3 localPos, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(ctx, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        if (euler is { } e) go.Transform.LocalRotation = Rotations.FromEuler(e);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static void BuildTrees(EngineContext ctx)
    {
        var trunk = MeshBuilder.Faceted(MeshBuilder.Cylinder(0.22f, 2f, 7));
        var crown = MeshBuilder.Faceted(MeshBuilder.Sphere(1.5f, 8, 6));
        var pine = MeshBuilder.Faceted(MeshBuilder.Cone(1.5f, 3.6f, 8));
        var bark = Lit("Bark", new Color4(0.48f, 0.32f, 0.20f));
        var leaves = Lit("Leaves", new Color4(0.32f, 0.62f, 0.26f));
        var needles = Lit("Needles", new Color4(0.20f, 0.48f, 0.28f));
        // The constant seed fixes the layout, but the order of draws matters too: x takes a number
        // before the crossing test and the size takes one after it. Changing which trees are
        // skipped therefore shifts all later ones.
        var rng = new Random(4);
        for (int i = 0; i < 14; i++)
        {
            // Even trees line the left side and odd ones the right, just beyond the pavements'
            // outer edges at x = -1 and 13.
            float x = i % 2 == 0 ? -1.2f - rng.NextSingle() * 0.5f : 13.2f + rng.NextSingle() * 0.5f;
            float z = -34f + i * 5.3f;
            // Only tree 9, at z = 13.7, falls within the crossing.
            if (MathF.Abs(z - 14f) < 5f) continue;
            var tree = new GameObject(ctx, $"Tree {i}");
            tree.Transform.Position = new Vector3(x, 0f, z);
            float s = 0.85f + rng.NextSingle() * 0.4f;
            // The trunk is 2 high before scaling, so a centre at s keeps its foot on the ground
            // for any size.
            AddPart(ctx, tree, "Trunk", trunk, bark, new Vector3(0f, 1f * s, 0f), new Vector3(s, s, s));
            // A pine crown is 3.6 high, so centred at 3.4 it starts at 1.6, inside the top of the
            // 2-high trunk. All of this scales with s, so no gap opens.
            if (i % 3 == 0) AddPart(ctx, tree, "Crown", pine, needles, new Vector3(0f, 3.4f * s, 0f), new Vector3(s, s, s));
            else AddPart(ctx, tree, "Crown", crown, leaves, new Vector3(0f, 3.1f * s, 0f), new Vector3(s, s * 0.9f, s), new Vector3(0f, i * 37f, 0f));
        }
    }

    private static void BuildProps(EngineContext ctx)
    {
        var rampMat = Lit("Ramp", new Color4(0.95f, 0.62f, 0.18f), 0.3f);
        var stripes = TextureGenerator.Stripes(64, 64, new Color4(0.95f, 0.62f, 0.18f), new Color4(0.2f, 0.2f, 0.22f), 8, StripeDirection.Diagonal);
        var rampSide = new Material("Ramp Stripes") { MainTexture = stripes, Smoothness = 0.2f };
        var ramp = Solid(ctx, "Ramp", MeshBuilder.Wedge(new Vector3(3f, 1.2f, 4f)), rampMat, new Vector3(6f, 0.7f, 4f));
        // Replaces the plain material that Solid assigned; the block behind the ramp keeps the
        // plain one.
        ramp.SharedMaterial = rampSide;
        // Continues the ramp as a flat top: the ramp ends at z = 6, where the block begins, and
        // both rise from the road's 0.1 to 1.3.
        Solid(ctx, "Ramp Block", MeshBuilder.Box(new Vector3(3f, 1.2f, 1.5f)), rampMat, new Vector3(6f, 0.7f, 6.75f));

        var red = Lit("Red Gloss", new Color4(0.85f, 0.15f, 0.12f), 0.8f);
        var blue = Lit("Blue Gloss", new Color4(0.15f, 0.40f, 0.85f), 0.8f);
        var yellow = Lit("Yellow Gloss", new Color4(0.98f, 0.82f, 0.20f), 0.8f);
        Solid(ctx, "Ball A", MeshBuilder.Sphere(0.8f, 24, 16), red, new Vector3(2.5f, 1.0f, -2f));
        // Centre height is surface height plus radius: 0.2 of pavement and 0.6 here, and for Ball
        // C on the grass 0 and 0.7.
        Solid(ctx, "Ball B", MeshBuilder.Sphere(0.6f, 24, 16), blue, new Vector3(0.5f, 0.8f, 0.5f));
        Solid(ctx, "Ball C", MeshBuilder.Faceted(MeshBuilder.Sphere(0.7f, 10, 7)), yellow, new Vector3(-1.5f, 0.7f, -4f));
        Solid(ctx, "Ring", MeshBuilder.Torus(0.9f, 0.22f), blue, new Vector3(9.8f, 1.2f, -3f), new Vector3(0f, 0f, 90f));
        Solid(ctx, "Capsule", MeshBuilder.Capsule(0.35f, 1.8f), red, new Vector3(10.5f, 1.1f, 1.5f));

        var crateTex = TextureGenerator.Checks(64, 64, new Color4(0.72f, 0.52f, 0.30f), new Color4(0.62f, 0.44f, 0.25f), 16);
        var crate = new Material("Crate") { MainTexture = crateTex };
        // Two stacks of two: the remainder picks the column and the whole division picks the
        // layer. Crate 3, for example, is in the second column at height 1.5, pushed back 0.3 and
        // turned 36 degrees.
        for (int i = 0; i < 4; i++)
            Solid(ctx, $"Crate {i}", MeshBuilder.Box(Vector3.One), crate, new Vector3(-2.2f + (i % 2) * 1.05f, 0.5f + (i / 2) * 1.0f, 6f + (i / 2) * 0.3f), new Vector3(0f, i * 12f, 0f));

        var coneMat = Lit("Traffic Cone", new Color4(1f, 0.45f, 0.1f), 0.3f);
        var cone = MeshBuilder.Cone(0.25f, 0.7f, 12);
        for (int i = 0; i < 4; i++) Solid(ctx, $"Cone {i}", cone, coneMat, new Vector3(3.2f + i * 1.9f, 0.35f, 9f));

        var lampPost = Lit("Lamp Post", new Color4(0.22f, 0.24f, 0.27f), 0.5f);
        var glow = new Material("Lamp Glow", MaterialShader.Unlit) { MainColor = new Color4(1f, 0.95f, 0.75f), EmissionColor = new Color4(0.4f, 0.35f, 0.2f) };
        for (int i = 0; i < 5; i++)
        {
            float z = -28f + i * 12f;
            Solid(ctx, $"Lamp {i}", MeshBuilder.Cylinder(0.08f, 4.5f, 8), lampPost, new Vector3(1.6f, 2.25f, z));
            // The head's underside is at 4.38, below the post's top at 4.5, so the two overlap.
            Solid(ctx, $"Lamp Head {i}", MeshBuilder.Sphere(0.22f, 12, 8), glow, new Vector3(1.6f, 4.6f, z));
        }
    }

    private static void BuildEffects(EngineContext ctx)
    {
        var smoke = new GameObject(ctx, "Smoke");
        smoke.Transform.Position = new Vector3(4.2f, 0.3f, 1.2f);
        var e = smoke.AddComponent<ParticleEmitter>();
        e.RateOverTime = 30f;
        e.StartLifetime = new FloatRange(1.8f, 3f);
        e.StartSpeed = new FloatRange(0.6f, 1.6f);
        e.StartSize = new FloatRange(0.5f, 0.9f);
        e.StartColor = new Color4(0.90f, 0.90f, 0.92f, 0.45f);
        e.Direction = new Vector3(-0.6f, 1f, 0.2f);
        e.SpreadAngle = 40f;
        e.Gravity = -0.06f;
        e.Drag = 0.4f;
        // Alpha climbs from 0 to full in the first tenth of a puff's life and falls back to 0 at
        // the end, so puffs neither pop in nor vanish abruptly.
        e.ColorOverLifetime = new ColorGradient((0f, new Color4(1f, 1f, 1f, 0f)), (0.1f, Color4.White), (1f, new Color4(1f, 1f, 1f, 0f)));
        e.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 2.6f);

        var sparks = new GameObject(ctx, "Sparks");
        sparks.Transform.Position = new Vector3(9.8f, 0.2f, 6f);
        var s = sparks.AddComponent<ParticleEmitter>();
        s.RateOverTime = 60f;
        s.StartLifetime = new FloatRange(0.4f, 0.9f);
        s.StartSpeed = new FloatRange(3f, 5.5f);
        s.StartSize = new FloatRange(0.08f, 0.16f);
        s.StartColor = new Color4(1f, 0.75f, 0.25f);
        s.StartColorAlt = new Color4(1f, 0.45f, 0.1f);
        s.SpreadAngle = 30f;
        s.Gravity = 1f;
        // Additive blending makes sparks brighten where they overlap.
        s.Material = new Material("Spark", MaterialShader.Unlit) { Blend = MaterialBlend.Additive };
        s.ColorOverLifetime = ColorGradient.Between(Color4.White, new Color4(1f, 0.3f, 0.1f, 0f));

        var skid = new GameObject(ctx, "Skid Trail");
        var trail = skid.AddComponent<TrailLine>();
        trail.Width = 0.28f;
        trail.StartColor = new Color4(0.08f, 0.08f, 0.09f, 0f);
        trail.EndColor = new Color4(0.08f, 0.08f, 0.09f, 0.85f);
        for (int i = 0; i < 50; i++)
        {
            // Dividing by 49 rather than 50 makes the last point land exactly on t = 1.
            float t = i / 49f;
            float a = t * MathF.PI * 1.3f;
            // The track runs from z = -6 to 1.2 while x swings from 4.2 out to 6.4 and, as the
            // angle passes half a turn, across to about 2.4.
            trail.AddPosition(new Vector3(4.2f + MathF.Sin(a) * 2.2f, 0.1f, -6f + t * 7.2f));
        }

        var plate = new GameObject(ctx, "Name Plate");
        plate.Transform.Position = new Vector3(2.5f, 2.6f, -2f);
        var text = plate.AddComponent<TextMesh>();
        text.Text = "João Motoqueiro";
        text.FontSize = 36f;
        text.Color = Color4.White;
        text.BackgroundColor = new Color4(0.05f, 0.08f, 0.12f, 0.55f);
        // Needs the position set above. The plate's forward axis points away from the demo
        // camera's fixed position, and it is worked out only once, here.
        plate.Transform.Rotation = Rotations.LookAlong(plate.Transform.Position - CameraPosition);
    }

    private static void BuildExtraProps(EngineContext ctx, int count)
    {
        var box = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f));
        var ball = MeshBuilder.Sphere(0.45f, 12, 8);
        // Both picks follow the index, so boxes get only materials A and C and balls only B and D.
        var mats = new[]
        {
            Lit("Prop A", new Color4(0.9f, 0.4f, 0.3f)), Lit("Prop B", new Color4(0.3f, 0.6f, 0.9f)),
            Lit("Prop C", new Color4(0.95f, 0.85f, 0.3f)), Lit("Prop D", new Color4(0.5f, 0.8f, 0.45f)),
        };
        var rng = new Random(11);
        for (int i = 0; i < count; i++)
        {
            // Each prop takes three random numbers, x, z and then the turn below, so raising the
            // count adds props without moving the earlier ones. They fall within x -20 to 30 and z
            // -40 to 30.
            var pos = new Vector3(-20f + rng.NextSingle() * 50f, 0.4f, -40f + rng.NextSingle() * 70f);
            Solid(ctx, $"Prop {i}", i % 2 == 0 ? box : ball, mats[i % mats.Length], pos, new Vector3(0f, rng.NextSingle() * 360f, 0f));
        }
    }
}
