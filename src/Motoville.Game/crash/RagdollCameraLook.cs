using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Game.crash;

/// <summary>
/// The ragdoll's own camera, used when the crash happens while the player looks through the rider's eyes: it sits
/// at the thrown rider's head and looks the way the rider was heading, level and a little down, so the fall is seen
/// from the head and never from under the ground, whatever the body was pitched to when it was thrown.
/// </summary>
public sealed class RagdollCameraLook : Behaviour
{
    /// <summary>The body the view falls back to when the ragdoll has no head.</summary>
    public Transform? target;

    /// <summary>The ragdoll's head; found by its bone name at start when not set.</summary>
    public Transform? head;

    /// <summary>From the head's centre to the eyes, in the heading's frame.</summary>
    public Vector3 eyeOffset = new(0f, 0.08f, 0.12f);

    /// <summary>Downward tilt of the view, degrees.</summary>
    public float lookDown = 12f;

    private Quaternion view = Quaternion.Identity;

    public override int AfterFrameOrder => FrameOrder.AfterFrame.CameraLook;

    protected override void OnStart()
    {
        var root = Transform.Parent;
        // Only the heading of the bike at the crash: its pitch (a wheelie near vertical) must not tip the view.
        float heading = root is null ? 0f : Rotations.ToEuler(root.Rotation).Y;
        view = Rotations.FromEuler(lookDown, heading, 0f);
        if (head is null && root is not null) head = FindDeep(root, HumanoidSkeleton.Head);
    }

    protected override void OnAfterFrame()
    {
        var from = head is not null && !head.IsDestroyed ? head : target;
        if (from is null || from.IsDestroyed) return;
        Transform.SetPositionAndRotation(from.Position + Vector3.Transform(eyeOffset, view), view);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}
