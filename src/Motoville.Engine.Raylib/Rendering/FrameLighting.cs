/*
 * Gathers one frame's camera position, sun, ambient and fog settings into an immutable value, with
 * colours flattened to plain vectors. The constructor does all the work, and the shadow plan is
 * passed through unchanged.
 */
using System.Numerics;
using Motoville.Engine.Graphics;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>The light, ambient and fog values shared by every draw of a frame.</summary>
internal readonly struct FrameLighting
{
    public FrameLighting(Camera camera, Light? sun, RenderSettings settings, ShadowPlan shadow)
    {
        CameraPosition = camera.Transform.Position;
        if (sun is not null)
        {
            // Negated because Forward points the way the light travels.
            SunDirection = -Vector3.Normalize(sun.Transform.Forward);
            var c = sun.Color * sun.Intensity;
            SunColor = new Vector3(c.R, c.G, c.B);
        }
        else
        {
            // With no sun the colour is black; a fixed direction still keeps the vector at unit
            // length.
            SunDirection = Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f));
            SunColor = Vector3.Zero;
        }
        AmbientSky = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        AmbientGround = new Vector3(settings.AmbientGroundColor.R, settings.AmbientGroundColor.G, settings.AmbientGroundColor.B);
        float far = camera.FarClip;
        // The clamp keeps the start short of the far plane: far 1000 and fraction 0.6 give start
        // 600 and scale 1/400 = 0.0025.
        float start = far * Math.Clamp(settings.FogStartFraction, 0f, 0.99f);
        Fog = new Vector3(start, 1f / MathF.Max(1e-3f, far - start), settings.Fog ? 1f : 0f);
        FogColor = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        Shadow = shadow;
    }

    public Vector3 CameraPosition { get; }
    /// <summary>Unit vector toward the sun.</summary>
    public Vector3 SunDirection { get; }
    public Vector3 SunColor { get; }
    public Vector3 AmbientSky { get; }
    public Vector3 AmbientGround { get; }
    /// <summary>Fog start, 1 / (end − start), 1 when on.</summary>
    public Vector3 Fog { get; }
    public Vector3 FogColor { get; }
    public ShadowPlan Shadow { get; }
}
