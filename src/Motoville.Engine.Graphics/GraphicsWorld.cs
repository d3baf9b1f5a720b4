using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics;

/// <summary>
/// The rendering side of one engine instance: the live renderers, cameras, lights, particle emitters, trails,
/// texts and blob shadows (each adds itself while enabled on an active object, so the window backend never scans every object),
/// the render and quality settings, and the particle simulation, which runs at the end of every frame whether or
/// not anything is drawn.
/// </summary>
public sealed class GraphicsWorld : EngineSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<TrailLine> trails = new();
    private readonly List<TextMesh> texts = new();
    private readonly List<BlobShadow> blobShadows = new();
    private uint seedCounter = 0x9E3779B9u;

    /// <summary>The instance's graphics world, created on first use.</summary>
    public static GraphicsWorld Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddSystem(() => new GraphicsWorld());
    }

    /// <summary>Particles move after every after-frame callback, so they follow the final poses of the frame.</summary>
    public override int Order => FrameOrder.Systems.Graphics;

    public RenderSettings RenderSettings { get; } = new();
    public QualitySettings Quality { get; } = new();

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => emitters;
    public IReadOnlyList<TrailLine> Trails => trails;
    public IReadOnlyList<TextMesh> Texts => texts;
    public IReadOnlyList<BlobShadow> BlobShadows => blobShadows;

    /// <summary>Counts every blob shadow added or removed, so caches of which renderers a blob stands for know when to look again.</summary>
    public int BlobShadowVersion { get; private set; }

    /// <summary>Particles alive in every emitter after the last simulation step.</summary>
    public int LiveParticleCount { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.GameObject.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>The camera that draws to the screen: the highest <see cref="Camera.Depth"/>, the later enabled on a tie.</summary>
    public Camera? ScreenCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras) if (best is null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }

    /// <summary>The light that lights the scene: <see cref="RenderSettings.Sun"/> while it is enabled, else the brightest directional light.</summary>
    public Light? Sun
    {
        get
        {
            var chosen = RenderSettings.Sun;
            if (chosen is not null && chosen && chosen.IsActiveAndEnabled) return chosen;
            Light? best = null;
            foreach (var l in lights)
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleEmitter e) => emitters.Add(e);
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);
    internal void Add(TrailLine t) => trails.Add(t);
    internal void Remove(TrailLine t) => trails.Remove(t);
    internal void Add(TextMesh t) => texts.Add(t);
    internal void Remove(TextMesh t) => texts.Remove(t);

    internal void Add(BlobShadow b)
    {
        blobShadows.Add(b);
        BlobShadowVersion++;
    }

    internal void Remove(BlobShadow b)
    {
        blobShadows.Remove(b);
        BlobShadowVersion++;
    }

    /// <summary>A different seed for every emitter, the same sequence in every run.</summary>
    internal uint NextSeed()
    {
        seedCounter = seedCounter * 1664525u + 1013904223u;
        return seedCounter | 1u;
    }

    public override void FrameEnd() => StepParticles(Context.Clock.DeltaTime);

    /// <summary>Moves every live emitter's particles on by <paramref name="deltaTime"/> seconds, within the quality budget.</summary>
    public void StepParticles(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        int alive = 0;
        for (int i = 0; i < emitters.Count; i++) alive += emitters[i].Age(deltaTime);
        int budget = Math.Max(0, Quality.ParticleBudget - alive);
        for (int i = 0; i < emitters.Count; i++)
        {
            int made = emitters[i].EmitDue(deltaTime, budget);
            budget -= made;
            alive += made;
        }
        LiveParticleCount = alive;
    }
}
