using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Game.crash;

/// <summary>
/// The point the chase camera follows on a ragdoll: it moves with the tumbling pelvis but keeps the heading the
/// rider had when thrown, so the view does not spin with the body.
/// </summary>
public sealed class RagdollCameraFocus : Behaviour
{
    public Transform? follow;

    /// <summary>Before the chase camera reads it.</summary>
    public override int AfterFrameOrder => FrameOrder.AfterFrame.CameraFocus;

    private float heading;

    protected override void OnStart() => heading = Rotations.ToEuler(Transform.Rotation).Y;

    protected override void OnAfterFrame()
    {
        var f = follow;
        if (f is null || f.IsDestroyed) return;
        Transform.SetWorldPose(f.Position, Rotations.FromEuler(0f, heading, 0f), out _);
    }
}
