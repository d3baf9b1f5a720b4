/*
 * Sets up sky, fog, sun and an orbiting camera, then a street of plain solids for that camera to
 * circle. The camera object also carries LoadingProgress, whose frame steps prepare the game and
 * load the next scene. Build wires the consent popup into it, so the move waits for the answer.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.content.ads;

namespace Motoville.Game.content.scenes;

/// <summary>The first scene of the build list: a sunny little yard under the title and a progress bar while the game gets ready.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(EngineContext context)
    {
        var settings = context.Graphics().RenderSettings;
        settings.Skybox = RenderSettings.CreateDefaultSky();
        settings.Fog = true;

        var sun = new GameObject(context, "Sun");
        var light = sun.AddComponent<Light>();
        light.Shadows = LightShadows.Soft;
        light.Intensity = 0.9f;
        sun.Transform.Rotation = Rotations.FromEuler(50f, -30f, 0f);

        var camera = new GameObject(context, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 300f;
        camera.AddComponent<SlowOrbit>();
        var progress = camera.AddComponent<LoadingProgress>();
        // The consent question holds the move on until it is answered; the progress moves on as soon as the menu is ready.
        var consent = ConsentPopupBuilder.Build(context);
        consent.startGame = false;
        // LoadingProgress checks this in its last step and stays there while it is unsettled; left
        // null, it would load the menu without waiting.
        progress.consent = consent;

        Solid(context, "Ground", MeshBuilder.Plane(80, 80), new Color4(0.45f, 0.70f, 0.35f), Vector3.Zero);
        // The box is 0.05 thick around y 0.02, so its top lies at 0.045, clear of the ground plane
        // at 0.
        Solid(context, "Road", MeshBuilder.Box(new Vector3(6, 0.05f, 80)), new Color4(0.30f, 0.31f, 0.34f), new Vector3(0, 0.02f, 0));
        var palette = new[] { new Color4(0.95f, 0.55f, 0.30f), new Color4(0.95f, 0.85f, 0.45f), new Color4(0.45f, 0.65f, 0.90f), new Color4(0.90f, 0.45f, 0.50f) };
        for (int i = 0; i < 8; i++)
        {
            // Even houses stand left of the road, odd ones right, 7 apart along it: i = 4 gives
            // side -1 and z = 4.
            float side = i % 2 == 0 ? -1 : 1;
            // Width cycles through 5 to 7 and height through 4 to 8: i = 4 gives 6 wide and 4 + 28
            // % 5 = 7 high.
            var size = new Vector3(5 + (i % 3), 4 + (i * 7 % 5), 6);
            Solid(context, "House" + i, MeshBuilder.Box(size), palette[i % palette.Length], new Vector3(side * 9, size.Y / 2, -24 + i * 7));
            // The roof overhangs the walls by 0.3 on each side and is lifted by half its 1.6
            // height, so a 7 high house has its roof centred at 7.8.
            Solid(context, "Roof" + i, MeshBuilder.Wedge(new Vector3(size.X + 0.6f, 1.6f, size.Z + 0.6f)), new Color4(0.55f, 0.25f, 0.20f), new Vector3(side * 9, size.Y + 0.8f, -24 + i * 7));
        }
        Solid(context, "Ramp", MeshBuilder.Wedge(new Vector3(4, 1.2f, 5)), new Color4(0.85f, 0.80f, 0.70f), new Vector3(0, 0.6f, 6));
    }

    private static void Solid(EngineContext context, string name, Mesh mesh, Color4 color, Vector3 position)
    {
        var go = new GameObject(context, name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { MainColor = color };
        go.Transform.Position = position;
    }

    /// <summary>Circles the camera slowly around the yard.</summary>
    private sealed class SlowOrbit : Behaviour
    {
        protected override void OnAfterFrame()
        {
            // Radians at 0.12 per second, about 52 seconds a lap; unscaled time keeps the orbit
            // independent of the time scale.
            float a = (float)Context.Clock.UnscaledTime * 0.12f;
            Transform.Position = new Vector3(MathF.Sin(a) * 22f, 7f, -MathF.Cos(a) * 22f);
            Transform.LookAt(new Vector3(0, 1.5f, 0));
        }
    }
}
