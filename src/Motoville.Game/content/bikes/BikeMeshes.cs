using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.bikes;

/// <summary>Low-poly meshes of the bikes' parts, built once per shape and shared.</summary>
public static class BikeMeshes
{
    private static readonly Dictionary<string, Mesh> cache = new();

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = build();
            return mesh;
        }
    }

    /// <summary>
    /// Tyre, rim and hub of a wheel turning about X, vertex-coloured; <paramref name="knobbly"/> studs the tread for
    /// off-road, <paramref name="thin"/> makes a bicycle's narrow tyre with many spokes.
    /// </summary>
    public static Mesh Wheel(float radius, bool knobbly = false, bool thin = false) => Cached($"wheel{radius}{knobbly}{thin}", () =>
    {
        var b = new MeshBuilder();
        var axleX = Rotations.FromEuler(0f, 0f, 90f);
        float tube = radius * (thin ? 0.08f : 0.24f);
        b.Add(MeshBuilder.Torus(radius - tube, tube, 22, 8), Place(Vector3.Zero, axleX), Palette.RubberBlack);
        b.Add(MeshBuilder.Torus(radius - tube * 2.1f, tube * 0.35f, 22, 6), Place(Vector3.Zero, axleX), Palette.Chrome);
        b.Add(MeshBuilder.Cylinder(radius * (thin ? 0.08f : 0.22f), thin ? 0.1f : 0.16f, 12), Place(Vector3.Zero, axleX), Palette.DarkMetal);
        // Spokes so the spin reads on screen.
        int spokes = thin ? 12 : 5;
        for (int i = 0; i < spokes; i++)
        {
            var spoke = Rotations.FromEuler(i * 360f / spokes, 0f, 0f);
            float length = thin ? radius * 0.86f : radius * 0.32f;
            float from = thin ? radius * 0.04f : radius * 0.18f;
            var size = thin ? new Vector3(0.008f, length, 0.008f) : new Vector3(0.03f, length, 0.05f);
            b.Add(MeshBuilder.Box(size), Place(Rotations.Rotate(spoke, new Vector3(0f, from + length * 0.5f, 0f)), spoke), Palette.Chrome);
        }
        if (knobbly)
        {
            // Two staggered rows of blocks on the tread.
            for (int i = 0; i < 28; i++)
            {
                var around = Rotations.FromEuler(i * 360f / 28f, 0f, 0f);
                float x = i % 2 == 0 ? tube * 0.45f : -tube * 0.45f;
                b.Add(MeshBuilder.Box(new Vector3(tube * 0.7f, tube * 0.35f, tube * 0.5f)), Place(new Vector3(x, 0f, 0f) + Rotations.Rotate(around, new Vector3(0f, radius, 0f)), around), Palette.RubberBlack);
            }
        }
        return MeshBuilder.Faceted(b.ToMesh("Wheel"));
    });

    /// <summary>Frame, engine, fender and footpegs of a street bike; the tank, seat and tail are workshop parts.</summary>
    public static Mesh Body(Color4 paint, Color4 accent, Color4 frame, float wheelbase) => Cached($"body{paint}{accent}{frame}{wheelbase}", () =>
    {
        var b = new MeshBuilder();
        float half = wheelbase * 0.5f;
        // Frame spars from the steering head down to the swing arm pivot.
        b.Add(MeshBuilder.Box(new Vector3(0.08f, 0.08f, 0.85f)), Place(new Vector3(0.12f, 0.42f, 0.12f), Rotations.FromEuler(18f, 0f, 0f)), frame);
        b.Add(MeshBuilder.Box(new Vector3(0.08f, 0.08f, 0.85f)), Place(new Vector3(-0.12f, 0.42f, 0.12f), Rotations.FromEuler(18f, 0f, 0f)), frame);
        // Engine block and cylinder head.
        b.Add(MeshBuilder.Box(new Vector3(0.34f, 0.32f, 0.42f)), Place(new Vector3(0f, 0.12f, 0.06f)), Palette.DarkMetal);
        b.Add(MeshBuilder.Box(new Vector3(0.3f, 0.16f, 0.26f)), Place(new Vector3(0f, 0.34f, 0.16f), Rotations.FromEuler(-20f, 0f, 0f)), Palette.Chrome);
        // Rear fender with its tail light housing.
        b.Add(MeshBuilder.Box(new Vector3(0.16f, 0.04f, 0.36f)), Place(new Vector3(0f, 0.5f, -half + 0.05f), Rotations.FromEuler(-25f, 0f, 0f)), frame);
        // Footpegs.
        b.Add(MeshBuilder.Cylinder(0.02f, 0.56f, 6), Place(new Vector3(0f, 0.06f, -0.18f), Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
        return MeshBuilder.Faceted(b.ToMesh("BikeBody"));
    });

    /// <summary>Two fork legs from the steering head down to the axle, in the steering frame.</summary>
    public static Mesh ForkLegs(float length) => Cached($"fork{length}", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.035f, length, 8), Place(new Vector3(0.11f, -length * 0.5f, 0f)), Palette.Chrome);
        b.Add(MeshBuilder.Cylinder(0.035f, length, 8), Place(new Vector3(-0.11f, -length * 0.5f, 0f)), Palette.Chrome);
        b.Add(MeshBuilder.Box(new Vector3(0.3f, 0.05f, 0.08f)), Place(new Vector3(0f, -0.02f, 0f)), Palette.DarkMetal);
        return MeshBuilder.Faceted(b.ToMesh("ForkLegs"));
    });

    /// <summary>Lower fork sliders from the axle up along +Y, outside the tyre, with the axle between them.</summary>
    public static Mesh ForkSliders() => Cached("sliders", () =>
    {
        var b = new MeshBuilder();
        const float length = 0.34f;
        b.Add(MeshBuilder.Cylinder(0.045f, length, 8), Place(new Vector3(0.11f, length * 0.5f - 0.04f, 0f)), Palette.DarkMetal);
        b.Add(MeshBuilder.Cylinder(0.045f, length, 8), Place(new Vector3(-0.11f, length * 0.5f - 0.04f, 0f)), Palette.DarkMetal);
        b.Add(MeshBuilder.Cylinder(0.02f, 0.26f, 8), Place(Vector3.Zero, Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
        return MeshBuilder.Faceted(b.ToMesh("ForkSliders"));
    });

    /// <summary>Handlebar with grips and the headlight, in the steering frame.</summary>
    public static Mesh Handlebar(Color4 paint) => Cached($"bar{paint}", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.022f, 0.66f, 8), Place(new Vector3(0f, 0.1f, -0.08f), Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
        b.Add(MeshBuilder.Cylinder(0.03f, 0.12f, 8), Place(new Vector3(-0.3f, 0.1f, -0.08f), Rotations.FromEuler(0f, 0f, 90f)), Palette.RubberBlack);
        b.Add(MeshBuilder.Box(new Vector3(0.24f, 0.12f, 0.05f)), Place(new Vector3(0f, 0.15f, 0.12f), Rotations.FromEuler(-35f, 0f, 0f)), Palette.Glass);
        return MeshBuilder.Faceted(b.ToMesh("Handlebar"));
    });

    public static Mesh Grip() => Cached("grip", () => MeshBuilder.Faceted(MeshBuilder.Cylinder(0.03f, 0.12f, 8)));

    public static Mesh Lamp(float radius) => Cached($"lamp{radius}", () => MeshBuilder.Cylinder(radius, 0.03f, 12));

    /// <summary>Swing arm from the pivot back to the rear axle (along −Z).</summary>
    public static Mesh SwingArm(float length, Color4 frame) => Cached($"arm{length}{frame}", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(0.05f, 0.07f, length)), Place(new Vector3(0.13f, 0f, -length * 0.5f)), frame);
        b.Add(MeshBuilder.Box(new Vector3(0.05f, 0.07f, length)), Place(new Vector3(-0.13f, 0f, -length * 0.5f)), frame);
        b.Add(MeshBuilder.Cylinder(0.04f, 0.32f, 8), Place(Vector3.Zero, Rotations.FromEuler(0f, 0f, 90f)), Palette.DarkMetal);
        return MeshBuilder.Faceted(b.ToMesh("SwingArm"));
    });

    /// <summary>Rear shock: a coil around a rod, 0.3 m tall, its base at the origin.</summary>
    public static Mesh Shock() => Cached("shock", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.018f, 0.3f, 6), Place(new Vector3(0f, 0.15f, 0f)), Palette.Chrome);
        for (int i = 0; i < 5; i++)
            b.Add(MeshBuilder.Torus(0.045f, 0.012f, 10, 4), Place(new Vector3(0f, 0.05f + i * 0.05f, 0f)), Color4.FromBytes(240, 190, 40));
        return b.ToMesh("Shock");
    });

    /// <summary>Exhaust pipe running back along −Z from the origin, with its silencer.</summary>
    public static Mesh ExhaustPipe() => Cached("exhaust", () =>
    {
        var b = new MeshBuilder();
        var alongZ = Rotations.FromEuler(90f, 0f, 0f);
        b.Add(MeshBuilder.Cylinder(0.035f, 0.5f, 10), Place(new Vector3(0f, 0f, -0.25f), alongZ), Color4.White);
        b.Add(MeshBuilder.Cylinder(0.065f, 0.42f, 12), Place(new Vector3(0f, 0.08f, -0.68f), Rotations.FromEuler(80f, 0f, 0f)), Color4.White);
        return b.ToMesh("Exhaust");
    });

    /// <summary>Two crank arms half a turn apart with their pedals, turning about X at the origin.</summary>
    public static Mesh Cranks() => Cached("cranks", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.015f, 0.2f, 8), Place(Vector3.Zero, Rotations.FromEuler(0f, 0f, 90f)), Palette.Chrome);
        foreach (float side in new[] { 1f, -1f })
        {
            float y = 0.085f * side;
            b.Add(MeshBuilder.Box(new Vector3(0.02f, 0.17f, 0.03f)), Place(new Vector3(0.1f * side, y, 0f)), Palette.Chrome);
            b.Add(MeshBuilder.Box(new Vector3(0.1f, 0.02f, 0.07f)), Place(new Vector3(0.16f * side, 0.17f * side, 0f)), Palette.RubberBlack);
        }
        return MeshBuilder.Faceted(b.ToMesh("Cranks"));
    });

    /// <summary>
    /// The tyre alone (its rim is a workshop part): <paramref name="knobbly"/> studs the tread for off-road,
    /// <paramref name="thin"/> makes a bicycle's narrow tyre.
    /// </summary>
    public static Mesh Tyre(float radius, bool knobbly, bool thin) => Cached($"tyre{radius}{knobbly}{thin}", () =>
    {
        var b = new MeshBuilder();
        var axleX = Rotations.FromEuler(0f, 0f, 90f);
        float tube = radius * (thin ? 0.1f : 0.24f);
        b.Add(MeshBuilder.Torus(radius - tube, tube, 22, 8), Place(Vector3.Zero, axleX), Palette.RubberBlack);
        if (knobbly)
        {
            // Two staggered rows of blocks on the tread.
            for (int i = 0; i < 28; i++)
            {
                var around = Rotations.FromEuler(i * 360f / 28f, 0f, 0f);
                float x = i % 2 == 0 ? tube * 0.45f : -tube * 0.45f;
                b.Add(MeshBuilder.Box(new Vector3(tube * 0.7f, tube * 0.35f, tube * 0.5f)), Place(new Vector3(x, 0f, 0f) + Rotations.Rotate(around, new Vector3(0f, radius, 0f)), around), Palette.RubberBlack);
            }
        }
        return MeshBuilder.Faceted(b.ToMesh("Tyre"));
    });
}
