using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.cameras;

/// <summary>The chase camera and its drag look on the real bike in the real ride scene.</summary>
public class RideCameraTests
{
    private static readonly Vector3 OpenStreet = new(3f, 0.35f, -110f);

    private static (RideFixture Ride, filmagens Chase, MotoPerfectMouseLook Look) Ride(int jm)
    {
        var ride = new RideFixture(jm: jm);
        ride.Place(OpenStreet, 0f);
        ride.Host.RunSeconds(2);
        var chase = ride.Read(() => ride.Context.Objects.FindWithTag(Camera.MainCameraTag)!.GetComponent<filmagens>()!);
        var look = ride.Read(() => chase.GetComponent<MotoPerfectMouseLook>()!);
        return (ride, chase, look);
    }

    private static float Yaw(RideFixture ride, filmagens chase) => ride.Read(() => chase.Transform.EulerAngles.Y);

    /// <summary>Moves finger 0 from <paramref name="from"/> by <paramref name="by"/> over 30 frames, pressed or not.</summary>
    private static void Sweep(RideFixture ride, Vector2 from, Vector2 by, bool pressed)
    {
        if (pressed) ride.Do(() => ride.Context.Input.FeedPointerDown(0, from));
        else ride.Do(() => ride.Context.Input.FeedPointerMove(0, from));
        ride.Host.Step();
        for (int i = 1; i <= 30; i++)
        {
            ride.Do(() => ride.Context.Input.FeedPointerMove(0, from + by * (i / 30f)));
            ride.Host.Step();
        }
        if (pressed) ride.Do(() => ride.Context.Input.FeedPointerUp(0));
        ride.Host.Step();
    }

    // A 600 px mouse sweep with no button held, then the same sweep dragging the on-screen joystick: the view stays
    // behind the bike. The same drag on free screen space turns it.
    [Fact]
    public void Only_a_drag_on_free_screen_space_turns_the_view()
    {
        var (ride, chase, look) = Ride(jm: 1);
        using var _ = ride;
        float behind = Yaw(ride, chase);
        var width = ride.Read(() => (float)ride.Context.Screen.Width);

        Sweep(ride, new Vector2(width * 0.3f, 200f), new Vector2(600f, 0f), pressed: false);
        Assert.InRange(MathF.Abs(MathX.AngleDifference(behind, Yaw(ride, chase))), 0f, 1f);
        Assert.Equal(Vector2.Zero, ride.Read(() => look._mouseAbsolute));

        var stick = ride.Read(() => ride.Context.Objects.FindObjectOfType<RideJoystick>()!.Stick!.ScreenRect.Center);
        Sweep(ride, stick, new Vector2(200f, 0f), pressed: true);
        Assert.InRange(MathF.Abs(MathX.AngleDifference(behind, Yaw(ride, chase))), 0f, 1f);
        Assert.Equal(Vector2.Zero, ride.Read(() => look._mouseAbsolute));

        Assert.False(ride.Read(() => UiSystem.Find(ride.Context)!.IsOverUi(new Vector2(width * 0.5f, 300f))), "no free space to drag on");
        ride.Do(() => ride.Context.Input.FeedPointerDown(0, new Vector2(width * 0.5f, 300f)));
        ride.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            ride.Do(() => ride.Context.Input.FeedPointerMove(0, new Vector2(width * 0.5f + 20f * i, 300f)));
            ride.Host.Step();
        }
        Assert.True(MathF.Abs(MathX.AngleDifference(behind, Yaw(ride, chase))) > 10f, $"view at {Yaw(ride, chase)}, behind {behind}");
    }

    // A wall, or a post like a tree trunk, standing 0.5 to 1.5 m behind a stopped bike: the camera stays in front of
    // it, out of the rider (at least 2.5 m from the point it looks at) and never past it, it looks at the bike, and
    // nothing stands between them.
    [Theory]
    [InlineData(0.5f, 12f)]
    [InlineData(1.0f, 12f)]
    [InlineData(1.5f, 12f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(1.5f, 0.4f)]
    public void Something_close_behind_a_stopped_bike_never_brings_the_camera_into_the_rider(float gap, float width)
    {
        var (ride, chase, _) = Ride(jm: 0);
        using var __ = ride;
        var bike = ride.Position;
        ride.Do(() =>
        {
            var wall = new Engine.Core.GameObject("TestObstacle");
            wall.Transform.Position = bike + new Vector3(0f, 1.5f, -gap - 0.25f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(width, 3f, 0.5f);
        });
        ride.Host.RunSeconds(2);
        ride.Do(() =>
        {
            var look = bike + new Vector3(0f, chase.lookAtHeight, 0f);
            var cam = chase.Transform.Position;
            float d = Vector3.Distance(cam, look);
            Assert.True(d >= 2.5f, $"camera {cam} is {d} from the look point");
            Assert.True(cam.Z > bike.Z - gap - 0.05f || cam.Y > bike.Y + 3.05f || MathF.Abs(cam.X - bike.X) > width * 0.5f, $"camera {cam} is inside or beyond the obstacle");
            Assert.True(cam.Z < look.Z + 0.01f, $"camera {cam} went past the rider");
            Assert.True(Rotations.Angle(chase.Transform.Forward, Vector3.Normalize(look - cam)) < 5f, "the camera does not look at the bike");
            Assert.False(BikeProbes.Ray(cam, Vector3.Normalize(look - cam), d - 0.3f, out var hit), $"the view of the bike is blocked at {hit.Point}");
        });
    }
}
