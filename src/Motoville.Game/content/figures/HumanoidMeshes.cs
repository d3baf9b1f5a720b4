using System.Collections.Concurrent;
using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.figures;

/// <summary>
/// The low-poly body pieces every humanoid is made of (riders and walkers alike), each in the space of the bone
/// it moves with (bind pose: +Y up, +Z forward, the figure's left is −X). Outfits choose sizes and colours; the
/// shapes live here once. Meshes are cached by the outfit's key, so figures dressed alike share them.
/// </summary>
public static class HumanoidMeshes
{
    private static readonly ConcurrentDictionary<string, Mesh> cache = new();

    /// <summary>How finely a limb's capsule is cut: round sides and rings per cap.</summary>
    public readonly record struct Detail(int Sides, int Rings)
    {
        public static Detail Walker { get; } = new(8, 5);
        public static Detail Rider { get; } = new(10, 6);
    }

    /// <summary>The mesh made by <paramref name="make"/> for <paramref name="key"/>, made once.</summary>
    public static Mesh Cached(string key, Func<Mesh> make) => cache.GetOrAdd(key, _ => make());

    /// <summary>A rounded limb from <paramref name="from"/> metres along <paramref name="direction"/> for <paramref name="length"/>.</summary>
    public static void AddLimb(MeshBuilder b, float radius, float length, Color4 color, Vector3 direction, Detail detail, float from = 0f)
    {
        var dir = Vector3.Normalize(direction);
        var turn = Rotations.Between(Vector3.UnitY, dir);
        b.Add(MeshBuilder.Capsule(radius, length + radius, detail.Sides, detail.Rings), Place(dir * (from + length * 0.5f), turn), color);
    }

    /// <summary>A limb from the bone's origin, optionally with a cuff band a fifth of the way along.</summary>
    public static Mesh Limb(float radius, float length, Color4 color, Vector3 direction, Detail detail, Color4? band = null)
    {
        var b = new MeshBuilder();
        AddLimb(b, radius, length, color, direction, detail);
        if (band is { } c)
        {
            var dir = Vector3.Normalize(direction);
            b.Add(MeshBuilder.Cylinder(radius * 1.08f, 0.035f, detail.Sides), Place(dir * (length * 0.22f), Rotations.Between(Vector3.UnitY, dir)), c);
        }
        return MeshBuilder.Faceted(b.ToMesh("Limb"));
    }

    /// <summary>Hips: a block and the belt over it.</summary>
    public static Mesh Pelvis(Vector3 size, float drop, Color4 color, Vector3 belt, float beltHeight, Color4 beltColor)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(size), Place(new Vector3(0f, -drop, 0f)), color);
        b.Add(MeshBuilder.Box(belt), Place(new Vector3(0f, beltHeight, 0f)), beltColor);
        return MeshBuilder.Faceted(b.ToMesh("Pelvis"));
    }

    /// <summary>The belly: a squashed capsule standing on the spine bone.</summary>
    public static Mesh Belly(float radius, float height, float centre, Vector3 squash, Color4 color)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Capsule(radius, height, 10, 6), Place(new Vector3(0f, centre, 0f), null, squash), color);
        return MeshBuilder.Faceted(b.ToMesh("Belly"));
    }

    /// <summary>The chest: a block with rounded shoulders, and the outfit's trim (stripes, collar, print) on top.</summary>
    public static Mesh Chest(Vector3 size, float centre, float shoulderRadius, Vector2 shoulder, Color4 color,
        IEnumerable<(Mesh Mesh, Matrix4x4 Place, Color4 Color)> trim)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(size), Place(new Vector3(0f, centre, 0f)), color);
        b.Add(MeshBuilder.Sphere(shoulderRadius, 8, 6), Place(new Vector3(-shoulder.X, shoulder.Y, 0f)), color);
        b.Add(MeshBuilder.Sphere(shoulderRadius, 8, 6), Place(new Vector3(shoulder.X, shoulder.Y, 0f)), color);
        foreach (var (mesh, place, c) in trim) b.Add(mesh, place, c);
        return MeshBuilder.Faceted(b.ToMesh("Chest"));
    }

    /// <summary>A hand on the <paramref name="side"/> (−1 left, 1 right): the palm reaching outward and a thumb forward.</summary>
    public static Mesh Hand(Vector3 palm, Vector3 thumb, Vector3 thumbAt, float side, Color4 color)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(palm), Place(new Vector3(side * palm.X * 0.5f, 0f, 0f)), color);
        b.Add(MeshBuilder.Box(thumb), Place(thumbAt with { X = side * thumbAt.X }), color);
        return MeshBuilder.Faceted(b.ToMesh("Hand"));
    }

    /// <summary>A shoe or boot: the upper and a slightly wider sole under it.</summary>
    public static Mesh Foot(Vector3 upper, Vector3 upperAt, Vector3 sole, Vector3 soleAt, Color4 color, Color4 soleColor)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(upper), Place(upperAt), color);
        b.Add(MeshBuilder.Box(sole), Place(soleAt), soleColor);
        return MeshBuilder.Faceted(b.ToMesh("Foot"));
    }
}
