/*
 * Checks the camera rig that circles a followed object on rings of given height and radius. One
 * test runs frames and reads the camera's transform and the rig's heading; the other calls the
 * blend function directly, without a frame.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class OrbitRigTests
{
    [Fact]
    public void Camera_sits_on_the_middle_orbit_and_turns_by_the_axis_value_once()
    {
        using var f = new UiFixture();
        var bike = new GameObject(f.Context, "pivo camera");
        bike.Transform.Position = new Vector3(10f, 0f, 5f);
        var camera = new GameObject(f.Context, "Workshop Camera");
        var rig = new GameObject(f.Context, "OrbitaRig1").AddComponent<OrbitRig>();
        rig.Follow = bike.Transform;
        rig.Camera = camera.Transform;
        rig.MiddleOrbit.Height = 2f;
        rig.MiddleOrbit.Radius = 3f;
        f.Step();
        // At heading 0 the camera sits 3 behind the target on z and 2 above it: (10, 0 + 2, 5 -
        // 3). It looks at the target itself, along (0, -2, 3).
        AssertNear(new Vector3(10f, 2f, 2f), camera.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(0f, -2f, 3f)), camera.Transform.Forward);

        rig.HorizontalAxisValue = 90f;
        f.Step();
        Assert.Equal(90f, rig.Heading, 3);
        // The axis value is a turn to apply, not an angle to hold. The frame that uses it sets it
        // back to zero, otherwise the three frames below would keep turning the camera.
        Assert.Equal(0f, rig.HorizontalAxisValue);
        AssertNear(new Vector3(7f, 2f, 5f), camera.Transform.Position);
        f.Step(3);
        Assert.Equal(90f, rig.Heading, 3);
    }

    /// <summary>
    /// Axis 0, 0.5 and 1 land on the three rings, with straight-line blending between neighbours:
    /// 0.25 is halfway from the first to the middle, (0.4 + 2.5) / 2 = 1.45 high and (1.3 + 4) / 2
    /// = 2.65 out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 1.3f)]
    [InlineData(0.25f, 1.45f, 2.65f)]
    [InlineData(0.5f, 2.5f, 4f)]
    [InlineData(1f, 4.5f, 1.75f)]
    public void Vertical_axis_blends_between_the_rings(float axis, float height, float radius)
    {
        using var f = new UiFixture();
        var rig = new GameObject(f.Context, "Rig").AddComponent<OrbitRig>();
        var (h, r) = rig.Sample(axis);
        Assert.Equal(height, h, 3);
        Assert.Equal(radius, r, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
