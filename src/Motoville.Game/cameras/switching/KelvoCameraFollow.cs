using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Game.cameras.switching;

/// <summary>
/// A plain follow camera: eases toward a point behind and above its target and looks just above it. It eases from
/// where it last put itself, so a camera carried by the bike it follows is not shaken by the bike's lean and pitch,
/// and it starts on that point whenever it is switched on rather than sweeping in from where it was last used.
/// </summary>
public sealed class KelvoCameraFollow : Behaviour
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public float distance = 5f;
    public float height = 2f;
    public float rotationSpeed = 2f;
    public float lookAtHeight = 1f;
    public float scale = 1f;

    private Vector3 placed;
    private bool hasPlaced;

    /// <summary>Where the camera wants to be for the target's pose now.</summary>
    public Vector3 WantedPosition(Transform of)
    {
        ArgumentNullException.ThrowIfNull(of);
        var heading = Rotations.FromEuler(0f, of.EulerAngles.Y, 0f);
        return of.Position + Rotations.Rotate(heading, new Vector3(0f, height, -distance * scale));
    }

    protected override void OnEnabled() => hasPlaced = false;

    protected override void OnAfterFrame()
    {
        if (target is null || target.IsDestroyed) return;
        var targetPosition = target.Position;
        var wanted = WantedPosition(target);
        var cam = Transform;
        // Per frame on purpose: the ease is a fixed share of the way each frame.
        placed = hasPlaced ? placed + (wanted - placed) * MathX.Clamp(smoothSpeed, 0f, 1f) : wanted;
        hasPlaced = true;
        cam.Position = placed;
        cam.LookAt(new Vector3(targetPosition.X, targetPosition.Y + lookAtHeight, targetPosition.Z), Vector3.UnitY);
        cam.LocalScale = new Vector3(scale, scale, scale);
    }
}
