using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Text drawn in the world, in its object's local XY plane, readable by a viewer looking along the object's
/// forward (+Z) direction: turn the object with a look rotation from the camera to face it (name plates).
/// Lines split at '\n'; Latin-1 characters are drawn.
/// </summary>
public sealed class TextMesh : Behaviour
{
    private string text = string.Empty;
    private float fontSize = 32f;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Size in points; with <see cref="CharacterSize"/> 0.01 a 32-point line is 0.32 m tall.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The font size is positive.");
    }

    /// <summary>Metres per point (before the object's scale).</summary>
    public float CharacterSize { get; set; } = 0.01f;

    public Color4 Color { get; set; } = Color4.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A panel behind the text (transparent for none): keeps plates readable on any background.</summary>
    public Color4 BackgroundColor { get; set; } = Color4.Transparent;

    /// <summary>Space between text and the panel's edge, in points.</summary>
    public float Padding { get; set; } = 6f;

    /// <summary>Drawn over everything (a name plate seen through walls) rather than hidden behind nearer objects.</summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>Text on both faces (a blade sign), each reading the right way round; one-sided text shows only its
    /// panel from behind, where its glyphs would read mirrored.</summary>
    public bool TwoSided { get; set; }

    /// <summary>True when a viewer at <paramref name="viewer"/> sees the front face (looks along the forward).</summary>
    public bool FrontSeenFrom(System.Numerics.Vector3 viewer) =>
        System.Numerics.Vector3.Dot(Transform.Position - viewer, Transform.Forward) >= 0f;

    /// <summary>Height of one line in metres, before the object's scale.</summary>
    public float LineHeight => fontSize * CharacterSize;

    protected override void OnEnabled() => GraphicsWorld.Of(Context).Add(this);
    protected override void OnDisabled() => GraphicsWorld.Of(Context).Remove(this);
}
