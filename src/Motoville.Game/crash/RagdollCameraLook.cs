using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Game.crash;

/// <summary>
/// Keeps the ragdoll's own camera a little behind and above the thrown rider, looking at it, so a crash seen from a
/// view without the chase camera (the rider's eye) still shows the fall.
/// </summary>
public sealed class RagdollCameraLook : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 1.6f, -3.8f);
    private Quaternion heading = Quaternion.Identity;

    public override int AfterFrameOrder => 100;

    protected override void OnStart()
    {
        var root = Transform.Parent;
        if (root is not null) heading = root.Rotation;
    }

    protected override void OnAfterFrame()
    {
        var t = target;
        if (t is null || t.IsDestroyed) return;
        Transform.Position = t.Position + Vector3.Transform(offset, heading);
        Transform.LookAt(t.Position);
    }
}
