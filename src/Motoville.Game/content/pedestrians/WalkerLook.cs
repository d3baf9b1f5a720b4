/*
 * Holds the colours, clothing flags and height from which WalkerMeshes builds a walker, and
 * condenses all but the height into a key under which meshes are shared.
 */
using Motoville.Engine.Maths;

namespace Motoville.Game.content.pedestrians;

/// <summary>How one kind of pedestrian is dressed and built.</summary>
public sealed record WalkerLook
{
    public Color4 Shirt { get; init; } = Color4.FromBytes(70, 120, 190);
    public Color4 ShirtAccent { get; init; } = Color4.FromBytes(240, 240, 236);
    public Color4 Trousers { get; init; } = Color4.FromBytes(52, 58, 76);
    public Color4 Shoes { get; init; } = Color4.FromBytes(40, 34, 30);
    public Color4 Skin { get; init; } = Color4.FromBytes(226, 182, 144);
    public Color4 Hair { get; init; } = Color4.FromBytes(60, 40, 28);
    public bool LongSleeves { get; init; }
    public bool Shorts { get; init; }
    public bool LongHair { get; init; }
    public bool Cap { get; init; }
    /// <summary>Standing height in metres.</summary>
    public float Height { get; init; } = 1.75f;

    /// <summary>
    /// Height is left out because the pieces do not depend on it; WalkerMeshes.Figure appends it
    /// for the whole model. A new property that alters a piece must join this key, or differing
    /// looks would share one cached mesh.
    /// </summary>
    public string Key => $"{Shirt}|{ShirtAccent}|{Trousers}|{Shoes}|{Skin}|{Hair}|{LongSleeves}|{Shorts}|{LongHair}|{Cap}";
}
