/*
 * Holds the game's base colours as static values and one set of materials built from them. The
 * colours are plain values that mesh builders bake into vertices, while the materials are instance
 * properties, created together when a palette is constructed. Code reaches them through Shared,
 * which builds the set on first use and hands the same objects to every caller after that.
 * Recolouring one of those materials would therefore show on everything in the process that uses
 * it; a mesh or part that needs its own colour takes a fresh material from Lit.
 */
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;

namespace Motoville.Game.content;

/// <summary>The game's colours and the materials built from them. Materials here are shared: never recolour them.</summary>
public sealed class Palette
{
    public static readonly Color4 Asphalt = Color4.FromBytes(70, 74, 82);
    public static readonly Color4 LaneWhite = Color4.FromBytes(236, 236, 228);
    public static readonly Color4 LaneYellow = Color4.FromBytes(246, 196, 64);
    public static readonly Color4 Kerb = Color4.FromBytes(196, 192, 182);
    public static readonly Color4 Pavement = Color4.FromBytes(214, 206, 190);
    public static readonly Color4 Grass = Color4.FromBytes(118, 178, 86);
    public static readonly Color4 Foliage = Color4.FromBytes(84, 150, 70);
    public static readonly Color4 Trunk = Color4.FromBytes(122, 86, 58);
    public static readonly Color4 Glass = Color4.FromBytes(120, 170, 210);
    public static readonly Color4 RubberBlack = Color4.FromBytes(28, 28, 30);
    public static readonly Color4 Chrome = Color4.FromBytes(200, 204, 210);
    public static readonly Color4 DarkMetal = Color4.FromBytes(58, 60, 66);
    public static readonly Color4 RampOrange = Color4.FromBytes(238, 128, 44);

    /// <summary>
    /// Construction waits for the first read of Shared, by which time the static colours above have
    /// their values. In this mode one thread runs the constructor while others wait, so two engine
    /// instances starting together still get the same set.
    /// </summary>
    private static readonly Lazy<Palette> shared = new(() => new Palette(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One set for every engine instance: materials are read-only data while drawing.</summary>
    public static Palette Shared => shared.Value;

    /// <summary>White lit material for meshes that carry their colours in their vertices.</summary>
    public Material VertexLit { get; } = Lit("Painted", Color4.White, 0.15f);
    public Material Rubber { get; } = Lit("Rubber", RubberBlack, 0.05f);
    public Material ChromeMetal { get; } = Lit("Chrome", Chrome, 0.8f);
    public Material Metal { get; } = Lit("Metal", DarkMetal, 0.4f);
    public Material Seat { get; } = Lit("Seat", Color4.FromBytes(36, 32, 30), 0.1f);
    public Material Headlight { get; } = new("Headlight", MaterialShader.Unlit) { MainColor = Color4.FromBytes(255, 248, 214) };
    public Material TailLight { get; } = new("TailLight", MaterialShader.Unlit) { MainColor = Color4.FromBytes(235, 40, 40) };
    /// <summary>
    /// The fourth byte is alpha, 200 of 255 or about 0.78, which is why this material also needs a
    /// blend mode.
    /// </summary>
    public Material Smoke { get; } = new("Smoke", MaterialShader.Unlit) { MainColor = Color4.FromBytes(230, 230, 232, 200), Blend = MaterialBlend.Transparent, MainTexture = TextureGenerator.SoftDot(64) };
    public Material Flame { get; } = new("Flame", MaterialShader.Unlit) { MainColor = Color4.FromBytes(255, 150, 50), Blend = MaterialBlend.Additive, MainTexture = TextureGenerator.SoftDot(64) };
    public Material Skid { get; } = new("Skid", MaterialShader.Unlit) { MainColor = new Color4(0.05f, 0.05f, 0.06f, 0.8f), Blend = MaterialBlend.Transparent };
    public Material ExhaustHot { get; } = Lit("ExhaustHot", Color4.FromBytes(235, 60, 30), 0.6f);
    public Material ExhaustCold { get; } = Lit("ExhaustCold", Color4.White, 0.6f);

    /// <summary>
    /// Returns a new material on each call, so the caller may change the result without touching
    /// the shared set.
    /// </summary>
    public static Material Lit(string name, Color4 color, float smoothness = 0.2f) =>
        new(name, MaterialShader.Lit) { MainColor = color, Smoothness = smoothness };
}
