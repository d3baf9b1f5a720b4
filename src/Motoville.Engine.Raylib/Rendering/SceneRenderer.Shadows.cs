using System.Numerics;
using Motoville.Engine.Graphics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    private const int ShadowTextureSlot = 8;
    // Casters this far toward and away from the sun around the shadow box centre still cast.
    private const float ShadowDepthRange = 150f;

    private ShadowPlan PlanShadow(Camera camera, Light? sun, QualitySettings quality)
    {
        if (sun is null || sun.Shadows == LightShadows.None || sun.ShadowStrength <= 0f) return default;
        int size = quality.ShadowMapSize;
        if (shadowMap is null || shadowMap.Size != size)
        {
            shadowMap?.Dispose();
            shadowMap = new ShadowMap(size);
        }
        if (!shadowMap.Valid) return default;
        float distance = MathF.Min(quality.ShadowDistance, camera.FarClip);
        float half = distance * 0.6f;
        var camPos = camera.Transform.Position;
        var center = camPos + camera.Transform.Forward * (distance * 0.4f);
        var inverse = Quaternion.Inverse(Quaternion.Normalize(sun.Transform.Rotation));
        var local = Vector3.Transform(center, inverse);
        // Move the box in whole texels so shadow edges do not crawl as the camera moves.
        float texel = 2f * half / size;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        var viewLH = Matrix4x4.CreateFromQuaternion(inverse) * Matrix4x4.CreateTranslation(-local);
        var projection = ClipMatrices.Orthographic(half, half, -ShadowDepthRange, ShadowDepthRange);
        int mode = sun.Shadows == LightShadows.Hard || !quality.SoftShadows ? 1 : 2;
        return new ShadowPlan(true, viewLH, viewLH * ClipMatrices.Mirror * projection, half, ShadowDepthRange, size, mode, sun.ShadowStrength, distance);
    }

    private void DrawShadowMap(in ShadowPlan plan, int screenWidth, int screenHeight)
    {
        var map = shadowMap!;
        Rl.Raylib.BeginTextureMode(map.Target);
        Rl.Rlgl.Viewport(0, 0, map.Size, map.Size);
        Rl.Raylib.ClearBackground(new Rl.Color(255, 255, 255, 255));
        Rl.Rlgl.SetMatrixProjection(ClipMatrices.ForWindow(ClipMatrices.Orthographic(plan.HalfExtent, plan.HalfExtent, -plan.Depth, plan.Depth)));
        Rl.Rlgl.SetMatrixModelView(ClipMatrices.ForWindow(plan.ViewLH * ClipMatrices.Mirror));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableColorBlend();
        var casters = queue.ShadowCasters;
        for (int i = 0; i < casters.Count; i++)
        {
            var item = casters[i];
            if (MeshBatcher.CanBatch(item.Mesh) && !badMeshes.Contains(item.Mesh))
            {
                // The shadow map needs positions only, so every small caster joins one stream whatever its material.
                var run = item.Mesh.GetSubMesh(item.SubMesh);
                if (!batcher.Fits(item.Mesh, run)) drawCalls += batcher.Flush(depth.Material, withSurface: false);
                batcher.Add(item.Mesh, run, item.World, withSurface: false);
                continue;
            }
            var gpu = GetGpuMesh(item.Mesh, item.Renderer);
            if (gpu is null) continue;
            var transform = ClipMatrices.ForWindow(item.World);
            foreach (var chunk in gpu.SubMeshes[item.SubMesh])
            {
                Rl.Raylib.DrawMesh(chunk, depth.Material, transform);
                drawCalls++;
            }
        }
        drawCalls += batcher.Flush(depth.Material, withSurface: false);
        Rl.Rlgl.EnableColorBlend();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Raylib.EndTextureMode();
        Rl.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private void SetLitFrameUniforms(in FrameLighting l, in ShadowPlan shadow)
    {
        lit.Set(litLoc.SunDir, l.SunDirection);
        lit.Set(litLoc.SunColor, l.SunColor);
        lit.Set(litLoc.AmbientSky, l.AmbientSky);
        lit.Set(litLoc.AmbientGround, l.AmbientGround);
        lit.Set(litLoc.CameraPos, l.CameraPosition);
        lit.Set(litLoc.FogParams, l.Fog);
        lit.Set(litLoc.FogColor, l.FogColor);
        if (shadow.Enabled && shadowMap is not null)
        {
            Rl.Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rl.Rlgl.EnableTexture(shadowMap.DepthTextureId);
            Rl.Rlgl.ActiveTextureSlot(0);
            lit.Set(litLoc.ShadowMap, ShadowTextureSlot);
            lit.Set(litLoc.LightVP, shadow.ViewProjection);
            float texelWorld = 2f * shadow.HalfExtent / shadow.MapSize;
            lit.Set(litLoc.NormalOffset, texelWorld * 1.5f);
            float bias = texelWorld * 0.75f / (2f * shadow.Depth);
            lit.Set(litLoc.ShadowParams, new Vector4(shadow.Strength, 1f / shadow.MapSize, 1f, bias));
            lit.Set(litLoc.ShadowFade, new Vector2(shadow.Distance * 0.8f, 1f / (shadow.Distance * 0.2f)));
        }
        else
        {
            lit.Set(litLoc.NormalOffset, 0f);
        }
    }

    private void UnbindShadowMap()
    {
        Rl.Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.ActiveTextureSlot(0);
    }
}
