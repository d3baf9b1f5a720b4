/*
 * Registers two scenes by name, each with a builder that fills the context it is given. Both begin
 * with the render demo and end with the UI gallery; the bench scene adds props and smoke between
 * them until fixed counts are reached. Register has to run before a scene is looked up by name, as
 * the launcher does.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Raylib.Rendering.Demo;
using Motoville.Engine.Raylib.UI.Gallery;
using Motoville.Engine.Scenes;

namespace Motoville.Desktop;

/// <summary>
/// Scenes of the desktop build beyond the game's own: a gallery of every UI control over a lit street, and the
/// window load scene (300 renderers, 4 emitters and a full canvas) that the frame-time measurement runs.
/// </summary>
internal static class DesktopScenes
{
    public const string Gallery = "Gallery";
    public const string WindowBench = "WindowBench";
    private const int BenchRenderers = 300;
    private const int BenchEmitters = 4;

    public static void Register(EngineContext context)
    {
        context.Scenes.Register(new SceneDefinition(Gallery, ctx =>
        {
            RenderDemoScene.Build(ctx);
            UiGalleryScene.Build(ctx);
        }));
        context.Scenes.Register(new SceneDefinition(WindowBench, BuildWindowBench));
    }

    private static void BuildWindowBench(EngineContext ctx)
    {
        RenderDemoScene.Build(ctx);
        var box = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f));
        var material = new Material("Bench prop") { MainColor = new Color4(0.9f, 0.55f, 0.3f) };
        // The fixed seed puts the props in the same places on each run, so frame times can be
        // compared.
        var rng = new Random(5);
        // Starts at the number of renderers the demo already made and adds only the shortfall:
        // with 40 there, i runs from 40 to 299 and 260 props are added; with 300 or more, none.
        for (int i = ctx.Objects.FindObjectsOfType<MeshRenderer>().Count; i < BenchRenderers; i++)
        {
            var go = new GameObject(ctx, "Bench prop " + i);
            go.AddComponent<MeshFilter>().Mesh = box;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            go.Transform.Position = new Vector3(-25f + rng.NextSingle() * 50f, 0.4f, -35f + rng.NextSingle() * 60f);
            go.Transform.Rotation = Rotations.FromEuler(0, rng.NextSingle() * 360f, 0);
        }
        for (int i = ctx.Objects.FindObjectsOfType<ParticleEmitter>().Count; i < BenchEmitters; i++)
        {
            var go = new GameObject(ctx, "Bench smoke " + i);
            // Spaced by index: i = 0 stands at x = -6 and i = 3 at x = 6. Indexes the demo's own
            // emitters account for are skipped.
            go.Transform.Position = new Vector3(-6f + i * 4f, 0.2f, 4f);
            var e = go.AddComponent<ParticleEmitter>();
            e.RateOverTime = 40f;
            e.StartColor = new Color4(0.85f, 0.85f, 0.85f, 0.6f);
        }
        UiGalleryScene.Build(ctx);
    }
}
