using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>A directional light shining along its object's forward (+Z) direction.</summary>
public sealed class Light : Behaviour
{
    private float intensity = 1f;
    private float shadowStrength = 0.75f;

    public LightType Type { get; set; } = LightType.Directional;
    public Color4 Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Multiplies <see cref="Color"/>; 0 or more.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Light intensity is a finite number, 0 or more.");
    }

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark shadows are: 0 none … 1 only ambient light remains.</summary>
    public float ShadowStrength
    {
        get => shadowStrength;
        set => shadowStrength = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnEnabled() => GraphicsWorld.Of(Context).Add(this);
    protected override void OnDisabled() => GraphicsWorld.Of(Context).Remove(this);
}
