/*
 * Holds one colour per part of a rider's outfit; RiderMeshes puts the record's printed text into
 * its mesh cache keys, so a changed colour leads to a mesh of its own.
 */
using Motoville.Engine.Maths;

namespace Motoville.Game.content.rider;

/// <summary>The colours a rider is dressed in.</summary>
public sealed record RiderLook
{
    public Color4 Jacket { get; init; } = Color4.FromBytes(206, 52, 40);
    public Color4 JacketAccent { get; init; } = Color4.FromBytes(245, 245, 240);
    public Color4 Trousers { get; init; } = Color4.FromBytes(40, 44, 58);
    public Color4 Boots { get; init; } = Color4.FromBytes(26, 26, 28);
    public Color4 Gloves { get; init; } = Color4.FromBytes(30, 30, 34);
    public Color4 Skin { get; init; } = Color4.FromBytes(226, 182, 144);
    public Color4 Helmet { get; init; } = Color4.FromBytes(248, 248, 250);
    public Color4 HelmetStripe { get; init; } = Color4.FromBytes(206, 52, 40);
    public Color4 Visor { get; init; } = Color4.FromBytes(24, 30, 44);

    /// <summary>
    /// Stands in when a caller passes a null look; being init-only, it is varied with a `with`
    /// copy.
    /// </summary>
    public static RiderLook Default { get; } = new();
}
