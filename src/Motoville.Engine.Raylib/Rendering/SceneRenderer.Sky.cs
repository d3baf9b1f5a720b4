/*
 * Draws the sky as a dome mesh centred on the camera, coloured by the sky program from the
 * material's colours, texture and sun. Render calls DrawSky after the opaque meshes, because it
 * relies on the depth they have written and on the view and projection matrices already set. It
 * switches culling, blending and depth writes off for the dome and turns them on again before it
 * returns.
 */
using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    private readonly SkyLocations skyLoc;

    private void DrawSky(Camera camera, Material material, in FrameLighting light)
    {
        var gpu = GetSkyDome();
        if (gpu is null) return;
        // Depth test on, writes off: the dome sits on the far plane, so only pixels the opaque pass left empty
        // run the sky shader.
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableColorBlend();
        // The dome must lie between the clip planes: a far clip of 200 gives a radius of 100, one
        // of 2000 gives 500. Math.Clamp needs its lower bound not to exceed 500, so the near clip
        // may be at most 125.
        float radius = Math.Clamp(camera.FarClip * 0.5f, camera.NearClip * 4f, 500f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(light.CameraPosition);
        sky.Set(skyLoc.TopColor, Rgb(material, RenderSettings.SkyTopColor, new Color4(0.22f, 0.48f, 0.86f)));
        sky.Set(skyLoc.HorizonColor, Rgb(material, RenderSettings.SkyHorizonColor, new Color4(0.74f, 0.86f, 0.97f)));
        sky.Set(skyLoc.GroundColor, Rgb(material, RenderSettings.SkyGroundColor, new Color4(0.56f, 0.60f, 0.62f)));
        sky.Set(skyLoc.SunDir, light.SunDirection);
        sky.Set(skyLoc.SunColor, light.SunColor);
        // Degrees become radians after whole turns are dropped: 450 becomes 90, then about 1.571.
        float rotation = material.GetFloat(Material.RotationProperty) % 360f * MathF.PI / 180f;
        // The last component tells the shader whether the material has a texture, since white is
        // bound in its place when it has none.
        sky.Set(skyLoc.Params, new Vector3(rotation, material.MainTextureScale.X, material.MainTexture is null ? 0f : 1f));
        sky.Set(skyLoc.Rotation, new Vector2(MathF.Cos(rotation), MathF.Sin(rotation)));
        sky.SetTexture(textures.Get(material.MainTexture ?? white, frame));
        foreach (var chunk in gpu.SubMeshes[0])
        {
            Rl.Raylib.DrawMesh(chunk, sky.Material, ClipMatrices.ForWindow(model));
            drawCalls++;
        }
        Rl.Rlgl.EnableColorBlend();
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private GpuMesh? GetSkyDome() => meshes.Get(skyDome, frame);

    private static Vector3 Rgb(Material m, string property, Color4 fallback)
    {
        // The fallback applies only when the material lacks the property; alpha is dropped.
        var c = m.HasProperty(property) ? m.GetColor(property) : fallback;
        return new Vector3(c.R, c.G, c.B);
    }
}
