using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Game.cameras.switching;

/// <summary>A plain follow camera: eases toward a point behind and above its target and looks just above it.</summary>
public sealed class KelvoCameraFollow : Behaviour
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public float distance = 5f;
    public float height = 2f;
    public float rotationSpeed = 2f;
    public float lookAtHeight = 1f;
    public float scale = 1f;

    protected override void OnAfterFrame()
    {
        if (target is null || target.IsDestroyed) return;
        var targetPosition = target.Position;
        var heading = Rotations.FromEuler(0f, target.EulerAngles.Y, 0f);
        var wanted = targetPosition + Rotations.Rotate(heading, new Vector3(0f, height, -distance * scale));
        var cam = Transform;
        // Per frame on purpose: the ease is a fixed share of the way each frame.
        cam.Position += (wanted - cam.Position) * MathX.Clamp(smoothSpeed, 0f, 1f);
        cam.LookAt(new Vector3(targetPosition.X, targetPosition.Y + lookAtHeight, targetPosition.Z), Vector3.UnitY);
        cam.LocalScale = new Vector3(scale, scale, scale);
    }
}
