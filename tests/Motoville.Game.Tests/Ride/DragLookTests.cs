using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.cameras;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Ride;

public class DragLookTests
{
    private static (BareWorld World, filmagens Chase, MotoPerfectMouseLook Look) Rig(bool autoRotate)
    {
        var w = new BareWorld();
        var (chase, look) = w.Do(() =>
        {
            var t = new GameObject("Target");
            t.Transform.SetPositionAndRotation(Vector3.Zero, Rotations.FromEuler(0f, 90f, 0f));
            var cam = new GameObject("Cam");
            var c = cam.AddComponent<filmagens>();
            var l = cam.AddComponent<MotoPerfectMouseLook>();
            l.autoRotate = autoRotate;
            c.target = t.Transform;
            return (c, l);
        });
        return (w, chase, look);
    }

    private static float Yaw(BareWorld w, filmagens chase) => w.Do(() => chase.Transform.EulerAngles.Y);

    /// <summary>A finger put down on free screen space and moved by <paramref name="delta"/> pixels over two frames.</summary>
    private static void Drag(BareWorld w, Vector2 delta)
    {
        var at = new Vector2(640f, 360f);
        w.Do(() => w.Context.Input.FeedPointerDown(0, at));
        w.Host.Step();
        w.Do(() => w.Context.Input.FeedPointerMove(0, at + delta));
    }

    // The chase has swung the camera behind a bike heading 90°; with auto-rotate a small drag turns the view from
    // there, not from wherever the camera pointed when the look started.
    [Fact]
    public void With_auto_rotate_a_first_drag_turns_the_view_from_where_the_chase_left_it()
    {
        var (w, chase, look) = Rig(autoRotate: true);
        using var _ = w;
        w.Host.RunSeconds(4);
        Assert.InRange(MathF.Abs(MathX.AngleDifference(90f, Yaw(w, chase))), 0f, 1f);
        Assert.False(w.Do(() => look.movement));

        Drag(w, new Vector2(10f, 0f));
        w.Host.Step();
        Assert.True(w.Do(() => look.movement));
        float yaw = Yaw(w, chase);
        Assert.InRange(MathX.AngleDifference(90f, yaw), 0.5f, 10f);
    }

    // With auto-rotate the offset is dropped once the finger stops, and the next drag again starts from the live view.
    [Fact]
    public void Auto_rotate_drops_the_offset_when_still_and_the_next_drag_starts_from_the_view()
    {
        var (w, chase, look) = Rig(true);
        using var _ = w;
        w.Host.RunSeconds(4);
        Drag(w, new Vector2(100f, 0f));
        w.Host.Step();
        w.Host.RunUntil(() => !look.movement, 3);
        w.Do(() => w.Context.Input.FeedPointerUp(0));
        w.Host.Step();
        Assert.Equal(Vector2.Zero, w.Do(() => look._mouseAbsolute));

        // The chase swings the camera back behind the bike meanwhile.
        w.Host.RunSeconds(4);
        Assert.InRange(MathF.Abs(MathX.AngleDifference(90f, Yaw(w, chase))), 0f, 1f);
        Drag(w, new Vector2(-10f, 0f));
        w.Host.Step();
        Assert.InRange(MathX.AngleDifference(90f, Yaw(w, chase)), -10f, -0.5f);
    }
}
