using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.bikes;

/// <summary>
/// The painted body of each bike family, in the axle layout (halfway between the axles, at axle height, facing +Z),
/// vertex-coloured and built once per look. Tank, seat and lights are workshop parts, placed by the model's slots.
/// </summary>
public static class BikeBodies
{
    private static readonly Dictionary<string, Mesh> cache = new();

    public static Mesh Body(BikeModel m)
    {
        if (m.Style == BikeStyle.Street) return BikeMeshes.Body(m.Paint, m.Accent, m.Frame, m.Wheelbase);
        string key = $"{m.Style}{m.Paint}{m.Accent}{m.Frame}{m.Wheelbase}{m.WheelRadius}";
        lock (cache)
        {
            if (cache.TryGetValue(key, out var mesh)) return mesh;
            var b = new MeshBuilder();
            switch (m.Style)
            {
                case BikeStyle.Sport: Sport(b, m); break;
                case BikeStyle.Dirt: Dirt(b, m); break;
                case BikeStyle.Scooter: Scooter(b, m); break;
                case BikeStyle.Cruiser: Cruiser(b, m); break;
                case BikeStyle.Bicycle: Bicycle(b, m); break;
                case BikeStyle.Trike: Trike(b, m); break;
                case BikeStyle.Police: Police(b, m); break;
            }
            cache[key] = mesh = MeshBuilder.Faceted(b.ToMesh(m.Style + "Body"));
            return mesh;
        }
    }

    private static void Box(MeshBuilder b, Vector3 size, Vector3 at, Color4 color, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        b.Add(MeshBuilder.Box(size), Place(at, Rotations.FromEuler(pitch, yaw, roll)), color);

    private static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color4 color)
    {
        var along = to - from;
        b.Add(MeshBuilder.Cylinder(radius, along.Length(), 8), Place((from + to) * 0.5f, Rotations.Between(Vector3.UnitY, along)), color);
    }

    private static void Engine(MeshBuilder b, Vector3 at, Vector3 size)
    {
        Box(b, size, at, Palette.DarkMetal);
        Box(b, new Vector3(size.X * 0.85f, size.Y * 0.45f, size.Z * 0.6f), at + new Vector3(0f, size.Y * 0.6f, size.Z * 0.2f), Palette.Chrome, -20f);
    }

    private static void Frame(MeshBuilder b, Color4 frame, float height, float length)
    {
        Box(b, new Vector3(0.08f, 0.08f, length), new Vector3(0.12f, height, 0.12f), frame, 18f);
        Box(b, new Vector3(0.08f, 0.08f, length), new Vector3(-0.12f, height, 0.12f), frame, 18f);
    }

    // Low and tucked: a full fairing around the front, a short tank, a high pointed tail.
    private static void Sport(MeshBuilder b, BikeModel m)
    {
        float half = m.Wheelbase * 0.5f;
        Frame(b, m.Frame, 0.4f, 0.8f);
        Engine(b, new Vector3(0f, 0.1f, 0.05f), new Vector3(0.34f, 0.3f, 0.44f));
        b.Add(MeshBuilder.Wedge(new Vector3(0.44f, 0.42f, 0.62f)), Place(new Vector3(0f, 0.34f, 0.42f)), m.Paint);
        Box(b, new Vector3(0.46f, 0.1f, 0.5f), new Vector3(0f, 0.2f, 0.36f), m.Accent, 6f);
        b.Add(MeshBuilder.Wedge(new Vector3(0.26f, 0.2f, 0.5f)), Place(new Vector3(0f, 0.66f, -0.56f), Rotations.FromEuler(-10f, 180f, 0f)), m.Paint);
        Box(b, new Vector3(0.3f, 0.04f, 0.3f), new Vector3(0f, 0.62f, -0.6f), m.Accent, -10f);
        Box(b, new Vector3(0.14f, 0.04f, 0.26f), new Vector3(0f, 0.46f, -half + 0.08f), m.Frame, -30f);
        b.Add(MeshBuilder.Cylinder(0.02f, 0.5f, 6), Place(new Vector3(0f, 0.16f, -0.26f), Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
    }

    // Tall and narrow: a high flat seat running onto a small tank, plastic side plates, a high front fender.
    private static void Dirt(MeshBuilder b, BikeModel m)
    {
        float half = m.Wheelbase * 0.5f;
        Frame(b, m.Frame, 0.5f, 0.9f);
        Engine(b, new Vector3(0f, 0.12f, 0.08f), new Vector3(0.26f, 0.3f, 0.34f));
        Box(b, new Vector3(0.34f, 0.26f, 0.36f), new Vector3(0f, 0.62f, -0.3f), m.Accent);
        // Number plates either side, and the long rear fender.
        Box(b, new Vector3(0.02f, 0.2f, 0.3f), new Vector3(0.18f, 0.62f, -0.32f), m.Paint);
        Box(b, new Vector3(0.02f, 0.2f, 0.3f), new Vector3(-0.18f, 0.62f, -0.32f), m.Paint);
        Box(b, new Vector3(0.18f, 0.03f, 0.56f), new Vector3(0f, 0.76f, -half + 0.04f), m.Paint, -12f);
        b.Add(MeshBuilder.Cylinder(0.02f, 0.5f, 6), Place(new Vector3(0f, 0.16f, -0.2f), Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
    }

    // Step-through: a flat floor between the wheels, a leg shield at the front, a rounded body over the engine.
    private static void Scooter(MeshBuilder b, BikeModel m)
    {
        float half = m.Wheelbase * 0.5f;
        float r = m.WheelRadius;
        Box(b, new Vector3(0.34f, 0.06f, 0.56f), new Vector3(0f, -r * 0.3f, 0.18f), m.Frame);
        Box(b, new Vector3(0.44f, 0.58f, 0.1f), new Vector3(0f, 0.3f, half - 0.22f), m.Paint, -16f);
        Box(b, new Vector3(0.2f, 0.5f, 0.16f), new Vector3(0f, 0.34f, half - 0.14f), m.Accent, -16f);
        Box(b, new Vector3(0.42f, 0.34f, 0.66f), new Vector3(0f, 0.2f, -0.32f), m.Paint);
        b.Add(MeshBuilder.Wedge(new Vector3(0.4f, 0.2f, 0.3f)), Place(new Vector3(0f, 0.22f, 0.08f)), m.Paint);
        Box(b, new Vector3(0.2f, 0.12f, 0.3f), new Vector3(0.08f, -0.02f, -0.4f), Palette.DarkMetal);
        Box(b, new Vector3(0.3f, 0.16f, 0.14f), new Vector3(0f, 0.34f, -half - 0.02f), m.Accent);
    }

    // Long and low: a teardrop tank, a dropped seat, a big chromed twin and deep valanced fenders.
    private static void Cruiser(MeshBuilder b, BikeModel m)
    {
        float half = m.Wheelbase * 0.5f;
        Frame(b, m.Frame, 0.34f, 1.0f);
        Box(b, new Vector3(0.3f, 0.26f, 0.44f), new Vector3(0f, 0.06f, 0.02f), Palette.DarkMetal);
        // The V of the twin.
        b.Add(MeshBuilder.Cylinder(0.08f, 0.34f, 12), Place(new Vector3(0f, 0.3f, 0.16f), Rotations.FromEuler(28f, 0f, 0f)), Palette.Chrome);
        b.Add(MeshBuilder.Cylinder(0.08f, 0.34f, 12), Place(new Vector3(0f, 0.3f, -0.12f), Rotations.FromEuler(-28f, 0f, 0f)), Palette.Chrome);
        Box(b, new Vector3(0.4f, 0.08f, 0.76f), new Vector3(0f, 0.4f, -half + 0.1f), m.Paint, -18f);
        Box(b, new Vector3(0.38f, 0.24f, 0.3f), new Vector3(0f, 0.28f, -0.36f), m.Frame);
        // Forward foot controls.
        b.Add(MeshBuilder.Cylinder(0.02f, 0.7f, 6), Place(new Vector3(0f, 0.06f, 0.36f), Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
    }

    // A diamond frame of thin tubes, a saddle, a chain ring; nothing else.
    private static void Bicycle(MeshBuilder b, BikeModel m)
    {
        float half = m.Wheelbase * 0.5f;
        var crank = BikeTemplateBuilder.CrankInAxleLayout(m);
        var seatTop = new Vector3(0f, 0.62f, -0.22f);
        var head = new Vector3(0f, 0.62f, half - 0.26f);
        var headLow = new Vector3(0f, 0.42f, half - 0.2f);
        Tube(b, seatTop, head, 0.022f, m.Paint);
        Tube(b, crank, headLow, 0.026f, m.Paint);
        Tube(b, crank, seatTop, 0.022f, m.Paint);
        Tube(b, headLow, head, 0.03f, m.Paint);
        foreach (float x in new[] { 0.06f, -0.06f })
        {
            Tube(b, crank + new Vector3(x, 0f, 0f), new Vector3(x, 0f, -half), 0.012f, m.Frame);
            Tube(b, seatTop + new Vector3(x, 0f, 0f), new Vector3(x, 0f, -half), 0.012f, m.Frame);
        }
        Tube(b, seatTop, seatTop + new Vector3(0f, 0.1f, -0.02f), 0.015f, Palette.Chrome);
        b.Add(MeshBuilder.Torus(0.1f, 0.012f, 18, 4), Place(crank + new Vector3(0.07f, 0f, 0f), Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
    }

    // The street bike's build with a wide nose cowl bridging the two front wheels.
    private static void Trike(MeshBuilder b, BikeModel m)
    {
        b.Add(BikeMeshes.Body(m.Paint, m.Accent, m.Frame, m.Wheelbase), Matrix4x4.Identity, Color4.White);
        Box(b, new Vector3(m.FrontTrackHalf * 2f + 0.16f, 0.1f, 0.3f), new Vector3(0f, 0.44f, m.Wheelbase * 0.5f - 0.32f), m.Paint, 8f);
        Box(b, new Vector3(m.FrontTrackHalf * 2f + 0.1f, 0.05f, 0.2f), new Vector3(0f, 0.5f, m.Wheelbase * 0.5f - 0.3f), m.Accent, 8f);
    }

    // A touring street bike in livery: panniers, a top box with the light bar, a tall screen.
    private static void Police(MeshBuilder b, BikeModel m)
    {
        float half = m.Wheelbase * 0.5f;
        b.Add(BikeMeshes.Body(m.Paint, m.Accent, m.Frame, m.Wheelbase), Matrix4x4.Identity, Color4.White);
        Box(b, new Vector3(0.16f, 0.3f, 0.44f), new Vector3(0.3f, 0.42f, -half + 0.3f), m.Paint);
        Box(b, new Vector3(0.16f, 0.3f, 0.44f), new Vector3(-0.3f, 0.42f, -half + 0.3f), m.Paint);
        Box(b, new Vector3(0.17f, 0.06f, 0.45f), new Vector3(0.3f, 0.46f, -half + 0.3f), m.Accent);
        Box(b, new Vector3(0.17f, 0.06f, 0.45f), new Vector3(-0.3f, 0.46f, -half + 0.3f), m.Accent);
        Box(b, new Vector3(0.4f, 0.24f, 0.3f), new Vector3(0f, 0.8f, -half + 0.14f), m.Paint);
        Box(b, new Vector3(0.16f, 0.06f, 0.08f), new Vector3(0.1f, 0.95f, -half + 0.14f), Color4.FromBytes(40, 90, 255));
        Box(b, new Vector3(0.16f, 0.06f, 0.08f), new Vector3(-0.1f, 0.95f, -half + 0.14f), Color4.FromBytes(240, 40, 40));
    }
}
