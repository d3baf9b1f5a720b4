using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>
/// A free-look camera rig: the camera circles <see cref="Follow"/> on a surface through three rings (bottom, middle,
/// top) and looks at <see cref="LookAt"/>. <see cref="VerticalAxis"/> (0 bottom, 0.5 middle, 1 top) picks the height
/// on that surface, <see cref="Heading"/> the angle around it. <see cref="HorizontalAxisValue"/> is the writable
/// turn input in degrees: it is added to the heading at the rig's next update and then cleared, so a drag handler
/// writes the drag of each frame. The rig poses <see cref="Camera"/> (its own object when not set) after the other
/// after-frame work.
/// </summary>
public class OrbitRig : Behaviour
{
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Transform? Camera { get; set; }

    public RigOrbit TopOrbit { get; } = new(4.5f, 1.75f);
    public RigOrbit MiddleOrbit { get; } = new(2.5f, 4f);
    public RigOrbit BottomOrbit { get; } = new(0.4f, 1.3f);

    /// <summary>Degrees around the followed point, 0 behind it along world −Z.</summary>
    public float Heading { get; set; }

    public float HorizontalAxisValue { get; set; }

    public float VerticalAxis { get; set; } = 0.5f;

    /// <summary>Seconds for the camera to close most of the gap to its place; 0 snaps.</summary>
    public float Damping { get; set; }

    public override int AfterFrameOrder => FrameOrder.AfterFrame.Followers;

    protected override void OnAfterFrame() => UpdateRig(Context.Clock.DeltaTime);

    /// <summary>Consumes the axis input and poses the camera.</summary>
    public void UpdateRig(float deltaTime)
    {
        Heading = MathX.Wrap(Heading + HorizontalAxisValue, 360f);
        HorizontalAxisValue = 0f;
        var follow = Follow.Alive();
        if (follow is null) return;
        var cam = Camera.Alive() ?? Transform;
        var (height, radius) = Sample(Math.Clamp(VerticalAxis, 0f, 1f));
        float yaw = Heading * MathF.PI / 180f;
        var pivot = follow.Position;
        var target = pivot + new Vector3(-MathF.Sin(yaw) * radius, height, -MathF.Cos(yaw) * radius);
        var pos = Damping > 0f && deltaTime > 0f
            ? Vector3.Lerp(cam.Position, target, 1f - MathF.Exp(-3f * deltaTime / Damping))
            : target;
        cam.Position = pos;
        var look = LookAt.Alive()?.Position ?? pivot;
        if (Vector3.DistanceSquared(look, pos) > 1e-8f) cam.LookAt(look);
    }

    /// <summary>Height and radius on the rig's surface at a vertical position 0…1.</summary>
    public (float Height, float Radius) Sample(float vertical)
    {
        RigOrbit a, b;
        float t;
        if (vertical < 0.5f) { a = BottomOrbit; b = MiddleOrbit; t = vertical * 2f; }
        else { a = MiddleOrbit; b = TopOrbit; t = (vertical - 0.5f) * 2f; }
        return (a.Height + (b.Height - a.Height) * t, a.Radius + (b.Radius - a.Radius) * t);
    }
}
