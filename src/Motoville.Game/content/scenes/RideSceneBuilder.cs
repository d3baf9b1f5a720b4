using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Game.cameras.switching;
using Motoville.Game.content.ads;
using Motoville.Game.content.customization;
using Motoville.Game.content.menu;
using Motoville.Game.content.online;
using Motoville.Game.content.pedestrians;
using Motoville.Game.content.rider;
using Motoville.Game.content.stunts;
using Motoville.Game.content.town;
using Motoville.Game.content.tricks;
using Motoville.Game.menus;
using Motoville.Game.menus.settings;

namespace Motoville.Game.content.scenes;

/// <summary>The ride scene "JogoCena": a sunny town, the chase camera, the lean frame, the controls and a solo ride.</summary>
public static class RideSceneBuilder
{
    public const string CameraName = "Main Camera";
    public const string LeanFrameName = "LeanFrame";
    public const string ReplayRecorderName = "Replay Recorder";

    public const string BenchScene = "RideBench";

    public static void Build(EngineContext ctx) => Build(ctx, bench: null);

    /// <summary>
    /// The benchmark ride "RideBench": the same town and ride UI with bot riders and a fixed crowd of walkers
    /// (<see cref="RideBenchOptions"/>) instead of the player's bike, the walker spawner and the network.
    /// </summary>
    public static void BuildBench(EngineContext ctx) => Build(ctx, RideBenchOptions.For(ctx));

    private static void Build(EngineContext ctx, RideBenchOptions? bench)
    {
        BuildSky(ctx);
        TownBuilder.Build(ctx);
        if (bench is null) PedestrianContent.AddToRide(ctx);
        else PedestrianContent.AddWalkers(ctx, bench.Pedestrians);

        for (int i = 0; i < TownBuilder.SpawnPoints.Length; i++)
        {
            var (position, heading) = TownBuilder.SpawnPoints[i];
            var spawner = new GameObject(ctx, $"Spawner{i}") { Tag = LocalRideStarter.SpawnerTag };
            spawner.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, heading, 0f));
        }

        BuildCamera(ctx, TownBuilder.SpawnPoints[0].Position, TownBuilder.SpawnPoints[0].Heading);
        AddRide(ctx, bench);
    }

    /// <summary>Everything a ride scene has besides its ground and spawners: controls, HUD, ads, connection, solo start.</summary>
    public static void AddRide(EngineContext ctx, RideBenchOptions? bench = null)
    {
        // The body the local bike's lean joint holds on to; it follows the bike every frame. Bench bots bring their own.
        if (bench is null)
        {
            var leanFrame = new GameObject(ctx, LeanFrameName);
            var frameBody = leanFrame.AddComponent<Rigidbody>();
            frameBody.IsKinematic = true;
            frameBody.UseGravity = false;
            leanFrame.AddComponent<asconfigurcoes>();
        }

        var controls = RideControlsBuilder.Build(ctx);
        StuntContent.AddButtons(ctx);
        CoreLoopContent.BuildRideHud(ctx);
        var gauge = SpeedometerBuilder.Build(ctx);
        GaugeHideButtonBuilder.Build(controls, gauge.GameObject);
        TrickContent.AddToRide(ctx);
        var replays = new GameObject(ctx, ReplayRecorderName);
        replays.AddComponent<Replays.ReplayRecorder>();
        replays.AddComponent<Replays.GhostRider>();
        WorkshopContent.AddToRide(ctx);
        OnlinePlayerContent.AddToRide(ctx);

        RideSettingsBuilder.Build(ctx);
        PauseMenuBuilder.Build(ctx);
        MessageAreaBuilder.Build(ctx);
        new GameObject(ctx, "Sky").AddComponent<MoveSkyx>();

        if (bench is not null)
        {
            new GameObject(ctx, "Bench").AddComponent<RideBenchDirector>();
            return;
        }
        RideAdsBuilder.Build(ctx);
        // The room connection starts before the fallback looks for a running network.
        OnlineContent.AddRoomConnection(ctx);
        var ride = new GameObject(ctx, "Ride");
        ride.AddComponent<LocalRideStarter>();
    }

    public static void BuildSky(EngineContext ctx)
    {
        var settings = ctx.Graphics().RenderSettings;
        var sky = RenderSettings.CreateDefaultSky();
        sky.SetColor(RenderSettings.SkyTopColor, Color4.FromBytes(84, 150, 228));
        sky.SetColor(RenderSettings.SkyHorizonColor, Color4.FromBytes(206, 228, 246));
        sky.SetColor(RenderSettings.SkyGroundColor, Color4.FromBytes(150, 170, 140));
        settings.Skybox = sky;
        settings.AmbientColor = Color4.FromBytes(150, 166, 196);
        settings.AmbientGroundColor = Color4.FromBytes(118, 112, 96);
        settings.Fog = true;
        settings.FogColor = Color4.FromBytes(206, 226, 244);

        var sun = new GameObject(ctx, "Sun");
        sun.Transform.Rotation = Rotations.FromEuler(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = Color4.FromBytes(255, 244, 222);
        light.Intensity = 1.15f;
        light.Shadows = LightShadows.Soft;
        settings.Sun = light;
    }

    public static void BuildCamera(EngineContext ctx, Vector3 start, float heading)
    {
        var cam = new GameObject(ctx, CameraName) { Tag = Camera.MainCameraTag };
        var back = Rotations.Rotate(Rotations.FromEuler(0f, heading, 0f), new Vector3(0f, 2.5f, -7f));
        cam.Transform.Position = start + back;
        cam.Transform.LookAt(start + Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.NearClip = 0.1f;
        camera.FarClip = ctx.Settings.GetFloat(SettingsKeys.RenderDistance, SettingsKeys.RenderDistanceDefault);
        var chase = cam.AddComponent<filmagens>();
        chase.distance = 6.5f;
        // Measured from the bike's origin, which sits on the ground under the rear axle.
        chase.height = 2.6f;
        chase.heightDamping = 3f;
        chase.lookAtHeight = 1.4f;
        chase.rotationSnapTime = 0.3f;
        var look = cam.AddComponent<MotoPerfectMouseLook>();
        look.autoRotate = true;
        cam.AddComponent<DragCamera>();
        cam.AddComponent<Motoville.Engine.Audio.AudioListener>();
    }
}
