using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.customization;

/// <summary>
/// The low-poly meshes of the bike's interchangeable parts, each around its own origin and sized by a scale, built
/// once per shape and shared.
/// </summary>
public static class PartMeshes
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

    private static readonly Quaternion AlongZ = Rotations.FromEuler(90f, 0f, 0f);
    private static readonly Quaternion AxleX = Rotations.FromEuler(0f, 0f, 90f);

    // Exhausts: the pipe leaves the engine at the origin and runs back along −Z; the flames sit near (0, 0.12, −0.9).

    /// <summary>A long road silencer, slightly upswept.</summary>
    public static Mesh StockExhaust() => Cached("ex.stock", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.035f, 0.5f, 10), Place(new Vector3(0f, 0f, -0.25f), AlongZ), Color4.White);
        b.Add(MeshBuilder.Cylinder(0.065f, 0.42f, 12), Place(new Vector3(0f, 0.08f, -0.68f), Rotations.FromEuler(80f, 0f, 0f)), Color4.White);
        return b.ToMesh("ExhaustStock");
    });

    /// <summary>A short, fat six-sided canister high under the tail with a dark end cap.</summary>
    public static Mesh SportExhaust() => Cached("ex.sport", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.04f, 0.45f, 10), Place(new Vector3(0f, 0.02f, -0.22f), Rotations.FromEuler(75f, 0f, 0f)), Color4.White);
        b.Add(MeshBuilder.Cylinder(0.085f, 0.34f, 6), Place(new Vector3(0f, 0.14f, -0.66f), Rotations.FromEuler(70f, 0f, 0f)), Color4.White);
        b.Add(MeshBuilder.Cylinder(0.07f, 0.05f, 6), Place(new Vector3(0f, 0.2f, -0.84f), Rotations.FromEuler(70f, 0f, 0f)), Color4.FromBytes(90, 90, 96));
        return MeshBuilder.Faceted(b.ToMesh("ExhaustSport"));
    });

    /// <summary>A straight pipe that flares into a long megaphone cone.</summary>
    public static Mesh MegaphoneExhaust() => Cached("ex.mega", () =>
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.032f, 0.4f, 10), Place(new Vector3(0f, 0f, -0.2f), AlongZ), Color4.White);
        b.Add(Frustum(0.035f, 0.1f, 0.55f, 14), Place(new Vector3(0f, 0.06f, -0.66f), Rotations.FromEuler(84f, 0f, 0f)), Color4.White);
        b.Add(MeshBuilder.Torus(0.095f, 0.012f, 14, 4), Place(new Vector3(0f, 0.09f, -0.93f), AlongZ), Color4.White);
        return b.ToMesh("ExhaustMegaphone");
    });

    private static Mesh Frustum(float bottom, float top, float height, int segments)
    {
        // A cone cut short: a cylinder whose top ring is scaled in.
        var cyl = MeshBuilder.Cylinder(1f, height, segments);
        var positions = cyl.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            float t = Math.Clamp(positions[i].Y / height + 0.5f, 0f, 1f);
            float r = bottom + (top - bottom) * t;
            positions[i] = new Vector3(positions[i].X * r, positions[i].Y, positions[i].Z * r);
        }
        cyl.Positions = positions;
        cyl.RecalculateNormals();
        return cyl;
    }

    // Rims turn about X with the wheel; the tyre sits outside radius × 0.76.

    /// <summary>Five wide spokes.</summary>
    public static Mesh FiveSpokeRim(float radius) => Cached($"rim5{radius}", () => Rim(radius, 5, 0.05f, 0.07f, false));

    /// <summary>Ten thin spokes in pairs.</summary>
    public static Mesh TenSpokeRim(float radius) => Cached($"rim10{radius}", () => Rim(radius, 10, 0.022f, 0.04f, false));

    /// <summary>Three blades with a disc face.</summary>
    public static Mesh DiscRim(float radius) => Cached($"rimdisc{radius}", () => Rim(radius, 3, 0.12f, 0.05f, true));

    private static Mesh Rim(float radius, int spokes, float spokeWidth, float spokeDepth, bool disc)
    {
        var m = new SlottedMesh();
        float tube = radius * 0.24f;
        float rimRadius = radius - tube * 2.1f;
        m.Primary(MeshBuilder.Torus(rimRadius, tube * 0.4f, 22, 6), Place(Vector3.Zero, AxleX));
        for (int i = 0; i < spokes; i++)
        {
            var spoke = Rotations.FromEuler(i * 360f / spokes, 0f, 0f);
            m.Primary(MeshBuilder.Box(new Vector3(spokeDepth, rimRadius * 0.86f, spokeWidth)),
                Place(Rotations.Rotate(spoke, new Vector3(0f, rimRadius * 0.5f, 0f)), spoke));
        }
        if (disc) m.Detail(MeshBuilder.Cylinder(rimRadius * 0.92f, 0.02f, 20), Place(Vector3.Zero, AxleX), Color4.FromBytes(70, 72, 78));
        m.Detail(MeshBuilder.Cylinder(radius * 0.2f, 0.17f, 12), Place(Vector3.Zero, AxleX), Palette.Chrome);
        return m.ToMesh($"Rim{spokes}");
    }

    // Tanks and fairings sit around the tank's centre; the tail and side panels reach back by the given length.

    /// <summary>A round classic tank with a stripe, side panels and a short tail.</summary>
    public static Mesh ClassicTank(float s) => Cached($"tank.classic{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.4f, 0.24f, 0.52f) * s), Place(Vector3.Zero, Rotations.FromEuler(8f, 0f, 0f)))
        .Secondary(MeshBuilder.Box(new Vector3(0.42f, 0.06f, 0.4f) * s), Place(new Vector3(0f, -0.08f, 0f) * s, Rotations.FromEuler(8f, 0f, 0f)))
        .Primary(MeshBuilder.Box(new Vector3(0.36f, 0.2f, 0.34f) * s), Place(new Vector3(0f, -0.15f, -0.5f) * s))
        .Primary(MeshBuilder.Wedge(new Vector3(0.28f, 0.14f, 0.42f) * s), Place(new Vector3(0f, 0f, -0.82f) * s, Rotations.FromEuler(0f, 180f, 0f)))
        .Detail(MeshBuilder.Cylinder(0.04f, 0.03f, 8), Place(new Vector3(0f, 0.13f, 0.05f) * s), Palette.Chrome)
        .ToMesh("TankClassic"));

    /// <summary>A sport fairing: a nose around the steering head, a tall tank and a pointed tail with side stripes.</summary>
    public static Mesh SportFairing(float s) => Cached($"tank.sport{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.42f, 0.28f, 0.5f) * s), Place(new Vector3(0f, 0.02f, 0f) * s, Rotations.FromEuler(12f, 0f, 0f)))
        .Primary(MeshBuilder.Wedge(new Vector3(0.44f, 0.42f, 0.34f) * s), Place(new Vector3(0f, 0.02f, 0.38f) * s, Rotations.FromEuler(-20f, 0f, 0f)))
        .Secondary(MeshBuilder.Box(new Vector3(0.46f, 0.05f, 0.56f) * s), Place(new Vector3(0f, -0.12f, 0.12f) * s, Rotations.FromEuler(10f, 0f, 0f)))
        .Primary(MeshBuilder.Box(new Vector3(0.34f, 0.22f, 0.34f) * s), Place(new Vector3(0f, -0.14f, -0.5f) * s))
        .Primary(MeshBuilder.Wedge(new Vector3(0.26f, 0.18f, 0.5f) * s), Place(new Vector3(0f, 0.04f, -0.86f) * s, Rotations.FromEuler(-8f, 180f, 0f)))
        .Secondary(MeshBuilder.Box(new Vector3(0.3f, 0.04f, 0.36f) * s), Place(new Vector3(0f, 0.14f, -0.84f) * s, Rotations.FromEuler(-8f, 0f, 0f)))
        .ToMesh("TankSport"));

    /// <summary>A long, flat café tank with knee dents and a racing number plate on the tail.</summary>
    public static Mesh CafeTank(float s) => Cached($"tank.cafe{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.36f, 0.2f, 0.62f) * s), Place(new Vector3(0f, -0.02f, 0f) * s, Rotations.FromEuler(4f, 0f, 0f)))
        .Secondary(MeshBuilder.Box(new Vector3(0.12f, 0.205f, 0.64f) * s), Place(new Vector3(0f, -0.015f, 0f) * s, Rotations.FromEuler(4f, 0f, 0f)))
        .Primary(MeshBuilder.Box(new Vector3(0.3f, 0.18f, 0.3f) * s), Place(new Vector3(0f, -0.16f, -0.5f) * s))
        .Secondary(MeshBuilder.Box(new Vector3(0.3f, 0.2f, 0.2f) * s), Place(new Vector3(0f, 0.02f, -0.84f) * s))
        .Detail(MeshBuilder.Cylinder(0.05f, 0.03f, 10), Place(new Vector3(0f, 0.1f, 0.12f) * s), Palette.Chrome)
        .ToMesh("TankCafe"));

    // Seats sit on the frame around their centre.

    public static Mesh StandardSeat(float s) => Cached($"seat.std{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.3f, 0.09f, 0.5f) * s), Place(Vector3.Zero, Rotations.FromEuler(-4f, 0f, 0f)))
        .Detail(MeshBuilder.Box(new Vector3(0.31f, 0.03f, 0.48f) * s), Place(new Vector3(0f, -0.05f, 0f) * s), Palette.DarkMetal)
        .ToMesh("SeatStandard"));

    /// <summary>A single seat with a hump behind the rider.</summary>
    public static Mesh CafeSeat(float s) => Cached($"seat.cafe{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.28f, 0.08f, 0.34f) * s), Place(new Vector3(0f, 0f, 0.06f) * s))
        .Primary(MeshBuilder.Wedge(new Vector3(0.28f, 0.16f, 0.18f) * s), Place(new Vector3(0f, 0.06f, -0.2f) * s, Rotations.FromEuler(0f, 180f, 0f)))
        .Detail(MeshBuilder.Box(new Vector3(0.2f, 0.02f, 0.3f) * s), Place(new Vector3(0f, 0.045f, 0.06f) * s), Color4.FromBytes(200, 190, 170))
        .ToMesh("SeatCafe"));

    /// <summary>A thick two-step touring seat.</summary>
    public static Mesh TouringSeat(float s) => Cached($"seat.tour{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.34f, 0.12f, 0.3f) * s), Place(new Vector3(0f, -0.01f, 0.1f) * s))
        .Primary(MeshBuilder.Box(new Vector3(0.32f, 0.12f, 0.24f) * s), Place(new Vector3(0f, 0.05f, -0.17f) * s))
        .Detail(MeshBuilder.Cylinder(0.015f, 0.36f, 6), Place(new Vector3(0f, 0.1f, -0.3f) * s, AxleX), Palette.Chrome)
        .ToMesh("SeatTouring"));

    // Lights sit in the steering frame in front of the handlebar; the lens is the detail run, drawn unlit.

    public static Mesh RoundLight(float s) => Cached($"light.round{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Cylinder(0.095f, 0.12f, 14), Place(Vector3.Zero, AlongZ, new Vector3(s)))
        .Detail(MeshBuilder.Cylinder(0.08f, 0.02f, 14), Place(new Vector3(0f, 0f, 0.065f) * s, AlongZ, new Vector3(s)), Color4.White)
        .ToMesh("LightRound"));

    public static Mesh TwinLight(float s) => Cached($"light.twin{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.3f, 0.13f, 0.12f) * s), Place(Vector3.Zero))
        .Detail(MeshBuilder.Cylinder(0.05f, 0.02f, 12), Place(new Vector3(0.07f, 0f, 0.065f) * s, AlongZ, new Vector3(s)), Color4.White)
        .Detail(MeshBuilder.Cylinder(0.05f, 0.02f, 12), Place(new Vector3(-0.07f, 0f, 0.065f) * s, AlongZ, new Vector3(s)), Color4.White)
        .ToMesh("LightTwin"));

    public static Mesh SquareLight(float s) => Cached($"light.square{s}", () => new SlottedMesh()
        .Primary(MeshBuilder.Box(new Vector3(0.24f, 0.2f, 0.14f) * s), Place(Vector3.Zero, Rotations.FromEuler(-12f, 0f, 0f)))
        .Detail(MeshBuilder.Box(new Vector3(0.18f, 0.12f, 0.02f) * s), Place(new Vector3(0f, 0f, 0.075f) * s, Rotations.FromEuler(-12f, 0f, 0f)), Color4.White)
        .ToMesh("LightSquare"));

    /// <summary>The tyre with its hub, without a rim: the rim is a part of its own.</summary>
    public static Mesh Tyre(float radius) => Cached($"tyre{radius}", () =>
    {
        var b = new MeshBuilder();
        float tube = radius * 0.24f;
        b.Add(MeshBuilder.Torus(radius - tube, tube, 22, 8), Place(Vector3.Zero, AxleX), Palette.RubberBlack);
        return MeshBuilder.Faceted(b.ToMesh("Tyre"));
    });
}
