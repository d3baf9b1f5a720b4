using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.content.menu;
using Motoville.Game.Tests.support;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.Motorcycle;

/// <summary>The street bike's fork and swing arm carrying its wheels, and the bike on the garage turntable.</summary>
public class SuspensionTests(ITestOutputHelper output)
{
    // The real bike dropped 0.6 m onto the avenue, then ridden 3 s: the rear wheel rises and falls on the swing arm and
    // the front wheel on the fork (travel seen relative to the body), and in every frame the visible wheels sit on the
    // physics wheels, the swing arm reaches the rear axle and the fork sliders hold the front axle.
    [Fact]
    public void The_wheels_travel_on_the_fork_and_swing_arm_and_the_meshes_follow()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Place(new Vector3(3f, 0.1f, -110f), 0f);
        ride.Host.RunSeconds(1);
        var (suspension, g) = ride.Read(() => (ride.Bike.GetComponent<SuspencaoMoto>()!, ride.Bike.motoGeometry));
        var (rearRest, frontRest) = ride.Read(() => (Local(ride.Bike, g.rPhysicsWheel!), Local(ride.Bike, g.fPhysicsWheel!)));
        var rearOnArm = ride.Read(() => suspension.rSuspension!.Transform.InverseTransformPoint(g.rPhysicsWheel!.Transform.Position));

        ride.Place(ride.Position + new Vector3(0f, 0.6f, 0f), 0f);
        float rearTravel = 0f, frontTravel = 0f, armMost = 0f, worstVisual = 0f, worstArm = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame == 60) ride.Key(KeyCode.W, true);
            ride.Host.Step();
            ride.Do(() =>
            {
                rearTravel = MathF.Max(rearTravel, MathF.Abs(Local(ride.Bike, g.rPhysicsWheel!).Y - rearRest.Y));
                frontTravel = MathF.Max(frontTravel, MathF.Abs(Local(ride.Bike, g.fPhysicsWheel!).Y - frontRest.Y));
                armMost = MathF.Max(armMost, Engine.Maths.Rotations.Angle(suspension.rSuspensionAngleInitialRot, suspension.rSuspension!.Transform.LocalRotation));
                worstVisual = MathF.Max(worstVisual, Vector3.Distance(g.rVisualWheel!.Transform.Position, g.rPhysicsWheel!.Transform.Position));
                worstVisual = MathF.Max(worstVisual, Vector3.Distance(g.fVisualWheel!.Transform.Position, g.fPhysicsWheel!.Transform.Position));
                worstArm = MathF.Max(worstArm, Vector3.Distance(suspension.rSuspension!.Transform.TransformPoint(rearOnArm), g.rPhysicsWheel!.Transform.Position));
            });
        }
        output.WriteLine($"rear travel {rearTravel:F3} m, front travel {frontTravel:F3} m, swing arm up to {armMost:F1}°, visible wheels off by {worstVisual:F3} m, arm off the axle by {worstArm:F3} m");
        Assert.InRange(rearTravel, 0.02f, 0.2f);
        Assert.InRange(frontTravel, 0.01f, 0.2f);
        Assert.InRange(armMost, 1f, 20f);
        Assert.InRange(worstVisual, 0f, 0.01f);
        Assert.InRange(worstArm, 0f, 0.01f);

        // The fork has a mesh that rides with the front wheel.
        var sliders = ride.Read(() => g.fVisualWheel!.GetComponentsInChildren<MeshRenderer>().Any(r => r.GameObject.Name == "Sliders"));
        Assert.True(sliders, "no fork sliders on the front wheel");
    }

    private static Vector3 Local(fisicaandamoto bike, GameObject wheel) => bike.Transform.InverseTransformPoint(wheel.Transform.Position);

    // The tyre mesh: nothing of the wheel (spokes included) reaches past the tyre's outer radius.
    [Fact]
    public void No_part_of_a_wheel_pokes_out_of_its_tyre()
    {
        float r = BikeCatalog.StreetBike.WheelRadius;
        var mesh = BikeMeshes.Wheel(r);
        float most = mesh.Positions.Max(p => MathF.Sqrt(p.Y * p.Y + p.Z * p.Z));
        Assert.InRange(most, r * 0.95f, r + 0.001f);
    }

    // In the garage the bike's tyres stand on the turntable's top: the lowest point of the wheels is the table top.
    [Fact]
    public void The_garage_bike_stands_on_the_turntable()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-garage-stance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true, RandomSeed = 1 });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            MotovilleGame.Configure(ctx);
            ctx.Scenes.LoadImmediately(MotovilleGame.MenuScene);
        }
        host.Step();
        using (ctx.Enter())
        {
            var table = ctx.Objects.Find(MenuSceneBuilder.TurntableName)!;
            var top = ctx.Objects.Find("Turntable Top")!.GetComponent<MeshFilter>()!;
            float tableTop = top.Mesh!.Positions.Max(p => top.Transform.TransformPoint(p).Y);
            var bike = table.Transform.Find(BikeCatalog.StreetBike.DisplayName)!.GameObject;
            float lowest = float.MaxValue;
            foreach (var filter in bike.GetComponentsInChildren<MeshFilter>(true))
                if (filter.Mesh is { } wheel && filter.GameObject.Name is "Tyre" or "Spin")
                    foreach (var p in wheel.Positions) lowest = MathF.Min(lowest, filter.Transform.TransformPoint(p).Y);
            Assert.True(lowest < float.MaxValue, "no wheels on the garage bike");
            Assert.InRange(lowest - tableTop, -0.01f, 0.01f);
        }
    }
}
