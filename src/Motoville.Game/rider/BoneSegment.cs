using Motoville.Engine.Core;

namespace Motoville.Game.rider;

/// <summary>
/// A piece of the rider's visible body that moves with one bone. The pieces live under their own object, so hiding
/// that object hides the body while the bones keep animating.
/// </summary>
public sealed class BoneSegment : Behaviour
{
    public Transform? bone;

    /// <summary>After the rig and every pose override of the frame.</summary>
    public override int AfterFrameOrder => FrameOrder.AfterFrame.Followers;

    protected override void OnAfterFrame()
    {
        var b = bone;
        if (b is null || b.IsDestroyed) return;
        Transform.SetWorldPose(b.Position, b.Rotation, out _);
    }
}
