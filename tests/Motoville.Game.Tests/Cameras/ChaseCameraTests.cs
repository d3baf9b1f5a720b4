/*
 * Runs the chase camera component filmagens in a small world holding little more than a target and
 * a camera, and checks where it ends up. Rig builds that world, and the tests advance it through
 * the host by whole seconds or single steps. Object reads and changes go through the world's Do,
 * between frames. The timing matters: the camera eases towards its place, so a position is
 * compared only after several simulated seconds.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.cameras;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Cameras;

public class ChaseCameraTests
{
    /// <summary>
    /// The heading is the target's yaw in degrees. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (BareWorld World, filmagens Chase, Transform Target) Rig(float heading)
    {
        var w = new BareWorld();
        var (chase, target) = w.Do(() =>
        {
            var t = new GameObject("Target");
            t.Transform.SetPositionAndRotation(new Vector3(4f, 1f, -3f), Rotations.FromEuler(0f, heading, 0f));
            var cam = new GameObject("Cam");
            var c = cam.AddComponent<filmagens>();
            cam.AddComponent<MotoPerfectMouseLook>();
            c.target = t.Transform;
            return (c, t.Transform);
        });
        return (w, chase, target);
    }

    // Default tuning, still target heading 30°: the camera settles 20 behind and 5 above, looking at the target.
    [Fact]
    public void Settles_twenty_behind_and_five_above()
    {
        var (w, chase, target) = Rig(30f);
        using var _ = w;
        w.Host.RunSeconds(6);
        var cam = w.Do(() => chase.Transform.Position);
        // Rotating twenty units back by 30° gives about (-10, 0, -17.3), so from the target at (4,
        // 1, -3) the camera should stand near (-6, 6, -20.3).
        var expected = new Vector3(4f, 6f, -3f) + Rotations.Rotate(Rotations.FromEuler(0f, 30f, 0f), new Vector3(0f, 0f, -20f));
        Assert.True(Vector3.Distance(cam, expected) < 0.05f, $"{cam} vs {expected}");
        var look = w.Do(() => chase.Transform.Forward);
        Assert.True(Rotations.Angle(look, Vector3.Normalize(new Vector3(4f, 1f, -3f) - cam)) < 0.5f);
    }

    // With no target the camera stays where it is.
    [Fact]
    public void Without_a_target_the_camera_does_not_move()
    {
        var (w, chase, _) = Rig(0f);
        using var __ = w;
        // Both changes share one Do, so no frame runs between them and the exact comparison below
        // starts from a known place.
        w.Do(() => { chase.target = null; chase.Transform.Position = new Vector3(1f, 2f, 3f); });
        w.Host.RunSeconds(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), w.Do(() => chase.Transform.Position));
    }

    // A target turning from 350° to 10° across the seam: the camera heading goes the short way (never near 180°).
    [Fact]
    public void Heading_crosses_the_seam_the_short_way()
    {
        var (w, chase, target) = Rig(350f);
        using var _ = w;
        w.Host.RunSeconds(4);
        w.Do(() => target.Rotation = Rotations.FromEuler(0f, 10f, 0f));
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            float h = w.Do(() => chase.currentRotationAngle);
            // Measured from 350°, the short way ends 20° off, with half a degree allowed for
            // overshoot. The long way would pass 180°, which is 170° off, and fail here.
            float fromStart = MathF.Abs(MathX.AngleDifference(350f, h));
            Assert.True(fromStart <= 20.5f, $"heading {h}");
        }
        // A camera that did not turn would pass the loop, so the arrival at 10° is checked too.
        Assert.InRange(MathF.Abs(MathX.AngleDifference(10f, w.Do(() => chase.currentRotationAngle))), 0f, 0.5f);
    }

    // A wall 8 units behind the look point: the camera is pulled to 6 units along the same line.
    [Fact]
    public void A_wall_pulls_the_camera_in_two_units_before_the_hit()
    {
        var (w, chase, target) = Rig(0f);
        using var _ = w;
        w.Do(() =>
        {
            var wall = new GameObject("Wall");
            // Half the 0.5 depth puts the near face at z = -11, eight units behind the target at z
            // = -3.
            wall.Transform.Position = new Vector3(4f, 3f, -11.25f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 30f, 0.5f);
        });
        w.Host.RunSeconds(6);
        var origin = new Vector3(4f, 1f, -3f);
        float d = w.Do(() => Vector3.Distance(chase.Transform.Position, origin));
        Assert.InRange(d, 5.9f, 6.1f);
    }
}
