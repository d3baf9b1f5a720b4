using System.Numerics;
using Motoville.Engine.Graphics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    private const int ShadowTextureSlot = 8;
    // Casters this far toward and away from the sun around the shadow box centre still cast.
    private const float ShadowDepthRange = 150f;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100;

    // Still casters (the town) are drawn into the cached map only when the box moves or one of them changes; each
    // frame copies it and adds the moving casters on top, unless blobs stand in for every moving caster.
    private ShadowMap? cachedShadows;
    private readonly CasterMotion casterMotion = new();
    private ShadowBox? lastShadowBox;
    private bool shadowCacheValid;
    private bool[] casterStill = new bool[256];
    private bool[] casterCovered = new bool[256];
    private readonly BlobCover blobCover = new();
    // Whether the cached map was drawn leaving out the casters blobs stand for; a level change draws it again.
    private bool? cacheDrawnForBlobs;
    // The lit pass reads the cached map this frame (no moving pass drawn).
    private bool sampleCachedMap;

    private ShadowPlan PlanShadow(Camera camera, Light? sun, QualitySettings quality, float aspect)
    {
        if (sun is null || sun.Shadows == LightShadows.None || sun.ShadowStrength <= 0f) return default;
        int size = quality.ShadowMapSize;
        if (shadowMap is null || shadowMap.Size != size)
        {
            shadowMap?.Dispose();
            cachedShadows?.Dispose();
            shadowMap = new ShadowMap(size);
            cachedShadows = new ShadowMap(size);
            shadowCacheValid = false;
        }
        if (!shadowMap.Valid) return default;
        float distance = MathF.Min(quality.ShadowDistance, camera.FarClip);
        // Nothing beyond the farthest thing seen last frame needs shadows (a closed room, a near wall).
        if (queue.FarthestOpaqueDepth > 0f) distance = MathF.Max(camera.NearClip * 2f, MathF.Min(distance, MathF.Ceiling(queue.FarthestOpaqueDepth / 5f) * 5f));
        var box = ShadowBox.Fit(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, aspect,
            camera.NearClip, distance, sun.Transform.Rotation, lastShadowBox);
        if (box != lastShadowBox) shadowCacheValid = false;
        lastShadowBox = box;
        var viewLH = box.View;
        var projection = ClipMatrices.Orthographic(box.HalfWidth, box.HalfHeight, -ShadowDepthRange, ShadowDepthRange);
        int mode = sun.Shadows == LightShadows.Hard || !quality.SoftShadows ? 1 : 2;
        return new ShadowPlan(true, box, viewLH, viewLH * ClipMatrices.Mirror * projection, ShadowDepthRange, size, mode, sun.ShadowStrength, distance);
    }

    // Draws this frame's shadow passes; false when there is no moving pass and the lit pass reads the cached map.
    private bool DrawShadowMap(GraphicsWorld world, in ShadowPlan plan, bool movingAsBlobs, int screenWidth, int screenHeight)
    {
        var map = shadowMap!;
        var cache = cachedShadows is { Valid: true } c ? c : null;
        var casters = queue.ShadowCasters;
        if (cache is not null && shadowCacheValid && (cacheDrawnForBlobs != movingAsBlobs || casterMotion.CacheStale())) shadowCacheValid = false;
        if (casterStill.Length < casters.Count)
        {
            casterStill = new bool[casters.Count * 2];
            casterCovered = new bool[casters.Count * 2];
        }
        int moving = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i].Renderer;
            casterStill[i] = casterMotion.Observe(r, casters[i].Mesh, frame);
            // A blob on the ground stands in for these: they are in neither map.
            casterCovered[i] = movingAsBlobs && blobCover.Covers(world, r);
            // Left for the moving pass: what the cache lacks as it is, or will lack once redrawn.
            if (!casterCovered[i] && (shadowCacheValid ? !casterMotion.InCache(r) : !casterStill[i])) moving++;
        }
        var passes = ShadowFramePlan.Choose(cache is not null, shadowCacheValid, movingAsBlobs, moving);

        if (cache is not null && passes.RedrawCache && sampleCachedMap)
        {
            // Drawing into the map the last frame's lit pass read would wait for that frame to finish: draw the
            // new cache into the other map, which nothing reads while the lit pass reads the cache.
            (cachedShadows, shadowMap) = (shadowMap, cachedShadows);
            cache = cachedShadows!;
            map = shadowMap!;
        }
        if (cache is not null && passes.RedrawCache)
        {
            casterMotion.BeginCache();
            BeginShadowPass(cache, plan, clear: true);
            // Still meshes first, then figures: each kind is one stream of batches.
            for (int posed = 0; posed < 2; posed++)
                for (int i = 0; i < casters.Count; i++)
                {
                    var item = casters[i];
                    if (!casterStill[i] || casterCovered[i] || RenderQueue.Posed(item) != posed) continue;
                    DrawCaster(item);
                    casterMotion.AddToCache(item.Renderer);
                }
            EndShadowPass();
            shadowCacheValid = true;
            cacheDrawnForBlobs = movingAsBlobs;
        }
        timer.Mark("shadow cache");
        if (frame % SweepEveryFrames == 0)
        {
            casterMotion.Sweep(frame, SweepEveryFrames);
            blobCover.Forget();
        }
        if (!passes.DrawMoving)
        {
            Rl.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
            return false;
        }

        if (cache is not null)
        {
            Rl.Rlgl.BindFramebuffer(GlReadFramebuffer, cache.Target.Id);
            Rl.Rlgl.BindFramebuffer(GlDrawFramebuffer, map.Target.Id);
            RlglNative.BlitFramebuffer(0, 0, map.Size, map.Size, 0, 0, map.Size, map.Size, GlDepthBufferBit);
            Rl.Rlgl.DisableFramebuffer();
        }
        timer.Mark("shadow copy");
        BeginShadowPass(map, plan, clear: cache is null);
        for (int posed = 0; posed < 2; posed++)
            for (int i = 0; i < casters.Count; i++)
            {
                var item = casters[i];
                if (casterCovered[i] || RenderQueue.Posed(item) != posed || (cache is not null && casterMotion.InCache(item.Renderer))) continue;
                DrawCaster(item);
            }
        EndShadowPass();
        Rl.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        return true;
    }

    private static void BeginShadowPass(ShadowMap map, in ShadowPlan plan, bool clear)
    {
        Rl.Raylib.BeginTextureMode(map.Target);
        Rl.Rlgl.Viewport(0, 0, map.Size, map.Size);
        if (clear) Rl.Raylib.ClearBackground(new Rl.Color(255, 255, 255, 255));
        Rl.Rlgl.SetMatrixProjection(ClipMatrices.ForWindow(ClipMatrices.Orthographic(plan.Box.HalfWidth, plan.Box.HalfHeight, -plan.Depth, plan.Depth)));
        Rl.Rlgl.SetMatrixModelView(ClipMatrices.ForWindow(plan.ViewLH * ClipMatrices.Mirror));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableColorBlend();
    }

    private void EndShadowPass()
    {
        FlushBatch(withSurface: false);
        Rl.Rlgl.EnableColorBlend();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Raylib.EndTextureMode();
    }

    private void DrawCaster(in RenderItem item) => DrawItem(item, withSurface: false);

    private void SetLitFrameUniforms(ShaderProgram lit, LitLocations litLoc, in FrameLighting l, in ShadowPlan shadow)
    {
        lit.Set(litLoc.SunDir, l.SunDirection);
        lit.Set(litLoc.SunColor, l.SunColor);
        lit.Set(litLoc.AmbientSky, l.AmbientSky);
        lit.Set(litLoc.AmbientGround, l.AmbientGround);
        lit.Set(litLoc.CameraPos, l.CameraPosition);
        lit.Set(litLoc.FogParams, l.Fog);
        lit.Set(litLoc.FogColor, l.FogColor);
        var sampled = sampleCachedMap ? cachedShadows : shadowMap;
        if (shadow.Enabled && sampled is not null)
        {
            Rl.Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rl.Rlgl.EnableTexture(sampled.DepthTextureId);
            Rl.Rlgl.ActiveTextureSlot(0);
            lit.Set(litLoc.ShadowMap, ShadowTextureSlot);
            lit.Set(litLoc.LightVP, shadow.ViewProjection);
            float texelWorld = shadow.TexelWorld;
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
