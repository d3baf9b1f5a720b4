using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>Scene-wide look of one instance: ambient light, fog and the sky.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the instance running on this thread.</summary>
    public static RenderSettings Current => GraphicsWorld.Of(EngineContext.Current).RenderSettings;

    /// <summary>Ambient light from above (sky side of the hemisphere).</summary>
    public Color4 AmbientColor { get; set; } = new(0.55f, 0.62f, 0.75f);

    /// <summary>Ambient light from below (ground bounce).</summary>
    public Color4 AmbientGroundColor { get; set; } = new(0.42f, 0.38f, 0.32f);

    public bool Fog { get; set; } = true;
    public Color4 FogColor { get; set; } = new(0.78f, 0.86f, 0.95f);

    /// <summary>
    /// Where the fog starts, as a share of the camera's far clip distance; it is full at the far clip, so whatever
    /// the render distance, objects fade into the fog before they are cut off.
    /// </summary>
    public float FogStartFraction { get; set; } = 0.35f;

    /// <summary>Sky dome material (shader <see cref="MaterialShader.Sky"/>), or null to clear to the camera's colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The light used as the sun; null picks the brightest directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>A sky material with this renderer's default sunny gradient and clouds.</summary>
    public static Material CreateDefaultSky()
    {
        var sky = new Material("Sky", MaterialShader.Sky);
        sky.SetColor(SkyTopColor, new Color4(0.22f, 0.48f, 0.86f));
        sky.SetColor(SkyHorizonColor, new Color4(0.74f, 0.86f, 0.97f));
        sky.SetColor(SkyGroundColor, new Color4(0.70f, 0.80f, 0.88f));
        sky.SetFloat(Material.RotationProperty, 0f);
        sky.MainTexture = TextureGenerator.Clouds(256, 0.48f);
        sky.MainTextureScale = new Vector2(1.5f, 1.5f);
        return sky;
    }

    /// <summary>Sky material colour at the top of the dome.</summary>
    public const string SkyTopColor = "_SkyTopColor";
    /// <summary>Sky material colour at the horizon.</summary>
    public const string SkyHorizonColor = "_SkyHorizonColor";
    /// <summary>Sky material colour below the horizon.</summary>
    public const string SkyGroundColor = "_SkyGroundColor";
}
