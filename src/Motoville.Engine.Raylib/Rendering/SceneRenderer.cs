/*
 * Runs one frame of the 3D scene and owns the programs, caches and batches it needs. Render plans
 * the shadow, builds the queue, draws the shadow map, selects the lit programs, then draws opaque
 * meshes, sky and blended things before it restores the 2D state. DrawMeshItems walks a queue
 * list, DrawItem puts each item in the batch or draws it directly, and FlushBatch draws what has
 * gathered. A batch is drawn with the material, culling and blend state in force at the flush, so
 * it must be flushed before these change. The frame number is handed to the mesh and texture
 * caches with every lookup and again when they are swept.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Raylib.Host;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene of an engine instance into the window: the sun's shadow map, the sky, lit meshes, then
/// blob shadows (at Low), transparent meshes, particles, trails and world-space text. Call <see cref="Render"/> once per frame between
/// the window's begin and end of drawing, before the UI; it clears the screen itself and leaves the 2D state as it
/// found it. Create and dispose it on the window's thread while the window is open.
/// </summary>
public sealed partial class SceneRenderer : IFrameDrawer
{
    /// <summary>
    /// Serves both as the interval between sweeps and as the age handed to the caches; at 60 frames
    /// a second it is ten seconds.
    /// </summary>
    private const int SweepEveryFrames = 600;

    // Four shadow filters, each with lighting per pixel or per vertex, for still meshes and for figures posed on the GPU.
    private readonly ShaderProgram?[] litVariants = new ShaderProgram?[16];
    /// <summary>
    /// Runs parallel to litVariants: the same index holds the uniform locations of that program.
    /// </summary>
    private readonly LitLocations?[] litVariantLocations = new LitLocations?[16];
    /// <summary>
    /// This pair and the skinned pair are replaced by SelectLitVariant each frame, so nothing
    /// should hold on to them between frames.
    /// </summary>
    private ShaderProgram lit;
    private LitLocations litLoc;
    private ShaderProgram litSkinned;
    private LitLocations litSkinnedLoc;
    // The figures' program takes a material's uniforms only when a figure of that material is drawn.
    private bool skinnedMaterialStale = true;
    private readonly ShaderProgram depth;
    private readonly ShaderProgram depthSkinned;
    private readonly ShaderProgram sky;
    private readonly ShaderProgram sprite;
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private readonly RenderQueue queue = new();
    private readonly QuadBatch quads = new(4096);
    /// <summary>
    /// A sphere of radius 1, so that DrawSky's scale is the dome's radius.
    /// </summary>
    private readonly Mesh skyDome = MeshBuilder.Sphere(1f, 32, 16);
    // Point sampled: the cheapest texture read for the many materials without a texture.
    private readonly Texture white = WhiteTexture();
    private readonly Texture softDot = TextureGenerator.SoftDot(64);
    /// <summary>
    /// Used for items whose renderer gives no material.
    /// </summary>
    private readonly Material fallbackMaterial = new("Default") { MainColor = new Color4(0.8f, 0.8f, 0.8f) };
    /// <summary>
    /// Meshes that failed to draw, compared by reference. DrawItem skips them, so the error is
    /// logged once rather than every frame.
    /// </summary>
    private readonly HashSet<Mesh> badMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly MeshBatcher batcher = new();
    /// <summary>
    /// These four fields mirror the state last applied, letting ApplyMaterial and DrawMeshItems
    /// skip changes that would have no effect. DrawMeshItems resets them at the start of a list,
    /// because other passes change the real state in between.
    /// </summary>
    private Material? currentMaterial;
    private bool currentReceive;
    private bool currentCulling;
    private MaterialBlend currentBlend;
    private ShadowMap? shadowMap;
    private readonly ScaledTarget scaled = new();
    private readonly PassTimer timer = new();
    private WorldFont? font;
    /// <summary>
    /// Raised at the start of each Render, before any cache lookup uses it.
    /// </summary>
    private long frame;
    private int drawCalls;
    private int meshVerticesDrawn;
    private bool disposed;

    public SceneRenderer()
    {
        // Gives the non-nullable lit programs a value from the start; other variants are built
        // when a frame first asks for them.
        SelectLitVariant(0, vertexLighting: false);
        depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex(), ShaderSources.DepthFragment);
        depthSkinned = new ShaderProgram("shadow depth (posed figures)", ShaderSources.DepthVertex(skinned: true), ShaderSources.DepthFragment);
        sky = new ShaderProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        sprite = new ShaderProgram("sprite", ShaderSources.SpriteVertex, ShaderSources.SpriteFragment);
        skyLoc = new SkyLocations(sky);
        spriteLoc = new SpriteLocations(sprite);
    }

    /// <summary>The window host's per-frame call: the same as <see cref="Render"/>.</summary>
    public void Draw(EngineContext context, int screenWidth, int screenHeight) => Render(context, screenWidth, screenHeight);

    /// <summary>Counts from the last <see cref="Render"/>.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Background when no camera is active.</summary>
    public Color4 NoCameraColor { get; set; } = new(0.12f, 0.13f, 0.16f);

    /// <summary>
    /// Draws the instance's scene from its screen camera (the active camera with the highest depth) to a screen of
    /// the given size. With no active camera the screen is only cleared.
    /// </summary>
    public void Render(EngineContext context, int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(context);
        frame++;
        drawCalls = 0;
        meshVerticesDrawn = 0;
        // Draws pending 2D work now, while the state it was queued under still holds.
        Rl.Rlgl.DrawRenderBatchActive();
        var world = context.GetSystem<GraphicsWorld>();
        var camera = world?.ScreenCamera;
        // A window without area is treated like a missing camera, which also keeps the aspect
        // ratio below from dividing by zero.
        if (world is null || camera is null || screenWidth <= 0 || screenHeight <= 0)
        {
            Rl.Raylib.ClearBackground(ToColor(NoCameraColor));
            LastFrame = default;
            return;
        }

        // Saved for the UI drawn afterwards and put back at the end of the frame.
        var savedProjection = Rl.Rlgl.GetMatrixProjection();
        var savedModelView = Rl.Rlgl.GetMatrixModelview();
        float aspect = screenWidth / (float)screenHeight;
        var settings = world.RenderSettings;
        var quality = world.Quality;
        var sun = world.Sun;

        timer.BeginFrame();
        batcher.BeginFrame(frame);
        var shadow = PlanShadow(camera, sun, quality, aspect);
        // With shadows off the light view is null, so the queue gets no light volume to gather
        // casters for.
        queue.Build(world, camera, aspect, shadow.Enabled ? shadow.ViewLH : null, shadow.HalfExtents, shadow.Depth);
        timer.Mark("queue");
        bool blobs = shadow.Enabled && quality.MovingShadowsAsBlobs;
        // When shadows are on and DrawShadowMap returns false, the lit pass reads the cached map
        // instead. With shadows off the method is not called at all.
        sampleCachedMap = shadow.Enabled && !DrawShadowMap(world, shadow, blobs, screenWidth, screenHeight);
        timer.Mark("moving shadows");
        if (timer.Enabled) timer.Count("lit pass reads the cached map", sampleCachedMap ? 1 : 0);

        // Software rasterising costs by the pixel: a smaller 3D image stretched over the window saves most of it.
        var (drawWidth, drawHeight) = ScaledTarget.SizeFor(screenWidth, screenHeight, quality.EffectiveRenderScale);
        // The scaled target is used only when it is smaller than the window in some direction and
        // could be prepared; otherwise the scene goes straight to the window.
        bool toTarget = (drawWidth < screenWidth || drawHeight < screenHeight) && scaled.Ensure(drawWidth, drawHeight);
        if (toTarget) scaled.Begin();
        else Rl.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rl.Raylib.ClearBackground(ToColor(camera.ClearColor));
        var view = camera.ViewMatrix * ClipMatrices.Mirror;
        // The aspect ratio is the window's, not the target's, so the image has the right
        // proportions once stretched.
        var projection = ClipMatrices.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        Rl.Rlgl.SetMatrixProjection(ClipMatrices.ForWindow(projection));
        Rl.Rlgl.SetMatrixModelView(ClipMatrices.ForWindow(view));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        // Front faces wind clockwise on screen: cull the window's "front" (counter-clockwise) side.
        Rl.Rlgl.SetCullFace(0);
        Rl.Rlgl.EnableBackfaceCulling();

        // Must come before the frame uniforms are set, since it may swap in other programs that do
        // not hold this frame's values yet.
        SelectLitVariant(shadow.Enabled ? shadow.Mode : 0, quality.VertexLighting);
        var frameLight = new FrameLighting(camera, sun, settings, shadow);
        SetLitFrameUniforms(lit, litLoc, frameLight, shadow);
        // Both programs need the frame's values, because one pass can draw from the plain batch
        // and from the skinned one.
        SetLitFrameUniforms(litSkinned, litSkinnedLoc, frameLight, shadow);

        Rl.Rlgl.DisableColorBlend();
        long cpu = System.Diagnostics.Stopwatch.GetTimestamp();
        // Opaque meshes go first and write depth, so the sky and blended surfaces behind them are
        // rejected.
        DrawMeshItems(queue.Opaque, blended: false);
        if (timer.Enabled)
        {
            timer.Count("opaque CPU µs", System.Diagnostics.Stopwatch.GetElapsedTime(cpu).TotalMicroseconds);
            timer.Count("kept batch draws", batcher.KeptDraws);
            timer.Count("moved vertices", batcher.WrittenVertices);
            timer.Count("figure vertices written", batcher.WrittenFigureVertices);
            timer.Count("ring draws", batcher.RingDraws);
            timer.Count("kept batches", batcher.KeptCount);
            timer.Count("batch vertices drawn", batcher.DrawnVertices);
            timer.Count("mesh vertices drawn in view", meshVerticesDrawn);
            timer.Count("draws", drawCalls);
        }
        timer.Mark("opaque");
        // Without a skybox, or with another clear mode, the clear colour stays as the background.
        if (camera.Clear == CameraClear.Sky && settings.Skybox is { } skyMaterial) DrawSky(camera, skyMaterial, frameLight);
        timer.Mark("sky");
        Rl.Rlgl.EnableColorBlend();
        // Blended surfaces still test depth but no longer write it, so one does not cut holes into
        // another drawn later behind it.
        Rl.Rlgl.DisableDepthMask();
        SetSpriteFrameUniforms(camera, frameLight);
        if (blobs)
        {
            Rl.Rlgl.DisableBackfaceCulling();
            int blobCount = DrawBlobShadows(world, shadow.Strength, shadow.Distance);
            if (timer.Enabled) timer.Count("blob shadows", blobCount);
            Rl.Rlgl.EnableBackfaceCulling();
        }
        DrawMeshItems(queue.Transparent, blended: true);
        // The last transparent material may have left additive blending on.
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);

        Rl.Rlgl.DisableBackfaceCulling();
        DrawTrails(world);
        int particles = DrawParticles(world, camera);
        DrawTexts(world);
        timer.Mark("transparent");

        // Draws whatever is still pending before the state and matrices it depends on are put
        // back.
        Rl.Rlgl.DrawRenderBatchActive();
        if (shadow.Enabled) UnbindShadowMap();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableColorBlend();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.DisableDepthTest();
        // Returns to culling back faces in the window's own sense, undoing the reversed setting of
        // the 3D passes.
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
        // The scaled image is stretched only after the 2D state and matrices are back.
        if (toTarget) scaled.PresentTo(screenWidth, screenHeight);
        timer.Mark("upscale");
        timer.EndFrame(context.Log);

        // The caches are swept after the frame's drawing is done, so the resources it used have
        // already been looked up with the current number.
        if (frame % SweepEveryFrames == 0)
        {
            meshes.Sweep(frame, SweepEveryFrames);
            batcher.ForgetColors();
            textures.Sweep(frame, SweepEveryFrames);
        }
        // The report lives in the context's state under its key: an existing one is updated, while
        // a missing entry or one of another type is replaced by a new one.
        if (!context.ReportState.TryGetValue(GpuContentReport.StateKey, out var held) || held is not GpuContentReport content)
            context.ReportState[GpuContentReport.StateKey] = content = new GpuContentReport();
        content.Update(meshes.Bytes, textures.Bytes, batcher.Bytes);
        // A map size of 0 means shadows were off, and the width is that of the image actually
        // drawn, before stretching.
        LastFrame = new RenderStats(queue.Considered, queue.Visible, queue.ShadowCasters.Count, drawCalls, particles,
            shadow.Enabled ? shadow.MapSize : 0, meshes.Count, textures.Count, toTarget ? drawWidth : screenWidth);
    }

    /// <summary>
    /// Draws a list in its given order, flushing when the material, the shadow reception or the
    /// kind of batch changes. Opaque lists also split by ground square.
    /// </summary>
    private void DrawMeshItems(List<RenderItem> items, bool blended)
    {
        // Null matches no material, so the first item always applies its own.
        currentMaterial = null;
        currentCulling = true;
        Rl.Rlgl.EnableBackfaceCulling();
        currentBlend = MaterialBlend.Opaque;
        // Still meshes and posed figures go in batches of their own, still ones by ground square, so they can be kept.
        int posed = 0;
        long cell = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material ?? fallbackMaterial;
            bool receive = item.Renderer.ReceiveShadows;
            if (!ReferenceEquals(m, currentMaterial) || receive != currentReceive)
            {
                // The gathered items belong to the previous material and must be drawn before its
                // uniforms are overwritten: for A, A, B the two A items are drawn when B arrives.
                FlushBatch(withSurface: true);
                ApplyMaterial(m, receive, blended);
            }
            else if (RenderQueue.Posed(item) != posed || (!blended && RenderQueue.Cell(item) != cell)) FlushBatch(withSurface: true);
            posed = RenderQueue.Posed(item);
            // Blended items all count as square 0, as they are not split by ground square.
            cell = blended ? 0 : RenderQueue.Cell(item);
            DrawItem(item, withSurface: true);
        }
        // The last group has no following change to trigger its flush.
        FlushBatch(withSurface: true);
        // A double-sided material at the end of the list may have left culling off.
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// One item of the lit pass (<paramref name="withSurface"/>: normals, uvs, colours) or the shadow pass (only
    /// positions, so every small caster joins one stream whatever its material): a figure or a small mesh joins the
    /// batch (flushed when it is full, changes kind or the caller changes material), a big mesh is drawn from its GPU copy.
    /// </summary>
    private void DrawItem(in RenderItem item, bool withSurface)
    {
        if (badMeshes.Contains(item.Mesh)) return;
        if (item.Renderer is SkinnedMeshRenderer)
        {
            AddSkinned(item, withSurface);
            return;
        }
        var run = item.Mesh.GetSubMesh(item.SubMesh);
        var shader = withSurface ? lit.Material : depth.Material;
        if (MeshBatcher.CanBatch(item.Mesh))
        {
            // A moving mesh with a rigid matrix joins the figures' batch and is drawn by the
            // skinned program; still meshes and those with other matrices use the plain batch.
            if (item.Moving && RigidMatrix.IsRigid(item.World))
            {
                // An empty batch can take either kind, so it needs no flush first.
                if (!batcher.IsEmpty && (!batcher.HoldsSkinned || !batcher.FitsRigid(item.Mesh, run))) FlushBatch(withSurface);
                // The skinned program gets the material's uniforms just before its first use with
                // that material, which saves the work for materials without posed or moving items.
                if (withSurface && skinnedMaterialStale) ApplyMaterialUniforms(litSkinned, litSkinnedLoc, currentMaterial ?? fallbackMaterial, currentReceive);
                batcher.AddRigid(item.Mesh, run, item.World, withSurface);
                return;
            }
            // Plain and skinned items cannot share a batch, because each kind is drawn by a
            // different program.
            if (batcher.HoldsSkinned || !batcher.Fits(item.Mesh, run)) FlushBatch(withSurface);
            batcher.Add(item.Mesh, run, item.World, withSurface);
            return;
        }
        // Big meshes are drawn at once, outside the batch, with the uniforms ApplyMaterial has
        // already put on the lit program.
        var gpu = GetGpuMesh(item.Mesh, item.Renderer);
        if (gpu is null) return;
        var transform = ClipMatrices.ForWindow(item.World);
        foreach (var chunk in gpu.SubMeshes[item.SubMesh])
        {
            Rl.Raylib.DrawMesh(chunk, shader, transform);
            drawCalls++;
            if (withSurface) meshVerticesDrawn += chunk.VertexCount;
        }
    }

    /// <summary>Draws the batch with the program of its kind and pass.</summary>
    private void FlushBatch(bool withSurface)
    {
        // The program is chosen before Flush, while the batch still describes the items it holds.
        var program = batcher.HoldsSkinned ? (withSurface ? litSkinned : depthSkinned) : (withSurface ? lit : depth);
        drawCalls += batcher.Flush(program, withSurface);
    }

    /// <summary>
    /// Makes a material current; callers must flush first, since the changes here would affect
    /// items still waiting in the batch.
    /// </summary>
    private void ApplyMaterial(Material m, bool receiveShadows, bool blended)
    {
        currentMaterial = m;
        currentReceive = receiveShadows;
        // The opaque pass runs with blending disabled, so it leaves the blend mode alone.
        if (blended && m.Blend != currentBlend)
        {
            currentBlend = m.Blend;
            Rl.Rlgl.SetBlendMode(currentBlend == MaterialBlend.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
        }
        bool wantCull = !m.DoubleSided;
        if (wantCull != currentCulling)
        {
            currentCulling = wantCull;
            if (wantCull) Rl.Rlgl.EnableBackfaceCulling(); else Rl.Rlgl.DisableBackfaceCulling();
        }
        ApplyMaterialUniforms(lit, litLoc, m, receiveShadows);
        // Postpones the skinned program's share of the work until DrawItem or AddSkinned needs it.
        skinnedMaterialStale = true;
    }

    private void ApplyMaterialUniforms(ShaderProgram program, LitLocations loc, Material m, bool receiveShadows)
    {
        program.SetTexture(textures.Get(m.MainTexture ?? white, frame));
        program.Set(loc.BaseColor, m.MainColor.ToVector4());
        program.Set(loc.Emission, m.EmissionColor.ToVector4());
        program.Set(loc.UvTransform, new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        // Packs four values into one vector: a lit, double-sided material with a smoothness of 0.5
        // that receives shadows gives (0.5, 0, 1, 1).
        program.Set(loc.Surface, new Vector4(m.Smoothness, m.Shader == MaterialShader.Lit ? 0f : 1f, m.DoubleSided ? 1f : 0f, receiveShadows ? 1f : 0f));
        // Only an upload to the skinned program clears the flag; the one to the plain program
        // leaves it raised.
        if (ReferenceEquals(program, litSkinned)) skinnedMaterialStale = false;
    }

    private GpuMesh? GetGpuMesh(Mesh mesh, Renderer owner)
    {
        if (badMeshes.Contains(mesh)) return null;
        try
        {
            return meshes.Get(mesh, frame);
        }
        catch (InvalidOperationException e)
        {
            // Remembering the mesh makes later calls return null before trying again, so the log
            // gets one error per mesh.
            badMeshes.Add(mesh);
            owner.Context.Log.Error($"Renderer on '{owner.GameObject.Name}' cannot draw: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Sets the plain and the skinned program together so that both use the same shadow filter and
    /// lighting. The attribute tells the compiler that the four fields are assigned, which lets the
    /// constructor rely on this call.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(lit), nameof(litLoc), nameof(litSkinned), nameof(litSkinnedLoc))]
    private void SelectLitVariant(int shadowMode, bool vertexLighting)
    {
        (lit, litLoc) = LitVariant(shadowMode, vertexLighting, skinned: false);
        (litSkinned, litSkinnedLoc) = LitVariant(shadowMode, vertexLighting, skinned: true);
        // The chosen skinned program may hold another material's uniforms or none, so they have to
        // be sent again.
        skinnedMaterialStale = true;
    }

    private (ShaderProgram, LitLocations) LitVariant(int shadowMode, bool vertexLighting, bool skinned)
    {
        // Each combination gets its own slot: filter 2 with vertex lighting and skinning gives 2 +
        // 4 + 8 = 14. Filters must stay within 0 to 3, or they would run into the vertex lighting
        // slots.
        int key = shadowMode + (vertexLighting ? 4 : 0) + (skinned ? 8 : 0);
        // A variant is built on first request and kept until Dispose, so switching back to an
        // earlier setting costs nothing more.
        if (litVariants[key] is null)
        {
            var program = new ShaderProgram($"lit (shadow filter {shadowMode}{(vertexLighting ? ", per vertex" : "")}{(skinned ? ", posed figures" : "")})",
                ShaderSources.MeshVertex(vertexLighting, skinned), ShaderSources.MeshFragment(shadowMode, vertexLighting));
            litVariants[key] = program;
            litVariantLocations[key] = new LitLocations(program);
        }
        return (litVariants[key]!, litVariantLocations[key]!);
    }

    private static Texture WhiteTexture()
    {
        var t = TextureGenerator.Solid(4, 4, Color4.White);
        t.Filter = Graphics.TextureFilter.Point;
        return t;
    }

    internal static Rl.Color ToColor(Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    /// <summary>
    /// Frees the GPU resources once; a second call returns at once, and Render throws afterwards.
    /// The null checks cover what is created only on demand, such as the font, the shadow maps and
    /// unused lit variants.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        shadowMap?.Dispose();
        cachedShadows?.Dispose();
        scaled.Dispose();
        font?.Dispose();
        quads.Dispose();
        batcher.Dispose();
        meshes.Dispose();
        textures.Dispose();
        foreach (var v in litVariants) v?.Dispose();
        depth.Dispose();
        depthSkinned.Dispose();
        sky.Dispose();
        sprite.Dispose();
    }
}
