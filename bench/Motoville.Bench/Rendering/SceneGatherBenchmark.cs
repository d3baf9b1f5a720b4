/*
 * Measures the CPU work of one rendered frame over a generated scene of boxes that share one mesh
 * and eight materials, with four particle emitters and a camera. Setup builds the scene inside the
 * engine context and runs the measured method as a warm-up. Each FrameWork call then moves one
 * renderer, steps the particles and rebuilds the same queue, so the scene and the frame counter
 * carry over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;

namespace Motoville.Bench.Rendering;

/// <summary>
/// The CPU side of drawing one frame of a street scene: gathering, culling and sorting 300 renderers for the
/// camera and the shadow map, and simulating 4 particle emitters. Allocation per frame should be zero.
/// </summary>
[MemoryDiagnoser]
public class SceneGatherBenchmark
{
    private EngineContext context = null!;
    private GraphicsWorld world = null!;
    private Camera camera = null!;
    private readonly RenderQueue queue = new();
    private Matrix4x4 lightView;
    private int frame;

    /// <summary>
    /// FrameWork takes the frame counter modulo the renderer count, so the scene needs at least
    /// one.
    /// </summary>
    [Params(300)]
    public int Renderers;

    [GlobalSetup]
    public void Setup()
    {
        context = new EngineContext(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "mv-bench-render"), LogToConsole = false, Headless = true });
        using (context.Enter())
        {
            world = context.Graphics();
            var mats = Enumerable.Range(0, 8).Select(i => new Material($"M{i}") { MainColor = Color4.FromHsv(i / 8f, 0.6f, 0.9f) }).ToArray();
            var box = MeshBuilder.Box(Vector3.One);
            // The fixed seed gives the same layout in every run: x from -40 to 40, z from -20 to
            // 60.
            var rng = new Random(3);
            for (int i = 0; i < Renderers; i++)
            {
                var go = new GameObject($"R{i}");
                go.AddComponent<MeshFilter>().Mesh = box;
                go.AddComponent<MeshRenderer>().SharedMaterial = mats[i % mats.Length];
                go.Transform.Position = new Vector3(rng.NextSingle() * 80f - 40f, 0.5f, rng.NextSingle() * 80f - 20f);
            }
            for (int i = 0; i < 4; i++)
            {
                var e = new GameObject($"E{i}").AddComponent<ParticleEmitter>();
                e.RateOverTime = 100f;
                e.Transform.Position = new Vector3(i * 3f, 0f, 5f);
            }
            var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag };
            camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 6f, -15f);
            cam.Transform.LookAt(new Vector3(0f, 0f, 10f));
            var sun = Rotations.FromEuler(50f, -60f, 0f);
            // The inverse of the sun's rotation turns world directions into the light's own axes.
            lightView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(sun));
            // 120 frames of 1/60 s simulate two seconds, enough for each emitter to have emitted
            // about 200 particles before measuring starts.
            for (int i = 0; i < 120; i++) FrameWork();
        }
    }

    [Benchmark]
    public int FrameWork()
    {
        // One moving object per frame keeps the bounds cache honest.
        world.Renderers[frame++ % world.Renderers.Count].Transform.Position += new Vector3(0.01f, 0f, 0f);
        world.StepParticles(1f / 60f);
        queue.Build(world, camera, 16f / 9f, lightView, new Vector2(42f, 42f), 150f);
        // Returning a value built from the results keeps the work from being optimized away.
        return queue.Opaque.Count + queue.ShadowCasters.Count + world.LiveParticleCount;
    }

    [GlobalCleanup]
    public void Cleanup() => context.Dispose();
}
