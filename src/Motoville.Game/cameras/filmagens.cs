using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;

namespace Motoville.Game.cameras;

/// <summary>
/// Chase camera: trails the target's heading with a damped turn, follows its height with a damped rise and fall,
/// looks at a point above it and pulls in when something solid lies between the target and the camera.
/// </summary>
public sealed class filmagens : Behaviour
{
    public Transform? target;
    public bool stuntCamera;
    public float distance = 20f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float lookAtHeight;
    public float rotationSnapTime = 0.3f;
    public Vector3 lookAtVector;
    public float usedDistance;
    public float wantedRotationAngle;
    public float wantedHeight;
    public float currentRotationAngle;
    public float currentHeight;
    public Vector3 wantedPosition;
    public float yVelocity;
    public float zVelocity;
    public MotoPerfectMouseLook? perfectMouseLook;

    /// <summary>What the pull-in ray sees; bikes are left out so the camera never pulls in to its own rider.</summary>
    public int occlusionMask = BikeLayers.ProbeMask;

    protected override void OnStart() => perfectMouseLook = GetComponent<MotoPerfectMouseLook>();

    protected override void OnAfterFrame()
    {
        if (target is null || target.IsDestroyed) return;
        float dt = Context.Clock.DeltaTime;
        var cam = Transform;
        var targetPosition = target.Position;

        wantedHeight = targetPosition.Y + height;
        currentHeight = cam.Position.Y;
        wantedRotationAngle = target.EulerAngles.Y;
        currentRotationAngle = cam.EulerAngles.Y;

        bool dragging = perfectMouseLook is not null && !perfectMouseLook.IsDestroyed && perfectMouseLook.movement;
        if (!dragging)
            currentRotationAngle = MathX.DampAngle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, dt);

        currentHeight += (wantedHeight - currentHeight) * MathX.Clamp(heightDamping * Context.Clock.FixedDeltaTime, 0f, 1f);
        wantedPosition = new Vector3(targetPosition.X, currentHeight, targetPosition.Z);
        usedDistance = MathX.DampAngle(usedDistance, distance, ref zVelocity, 0.1f, dt);
        wantedPosition += Rotations.Rotate(Rotations.FromEuler(0f, currentRotationAngle, 0f), new Vector3(0f, 0f, -usedDistance));
        cam.Position = wantedPosition;

        cam.LookAt(targetPosition + lookAtVector, Vector3.UnitY);
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);

        PullIn(targetPosition + lookAtVector);
    }

    private void PullIn(Vector3 origin)
    {
        var toCamera = Transform.Position - origin;
        float length = toCamera.Length();
        var direction = length > 0.00001f ? toCamera / length : Vector3.Zero;
        if (direction == Vector3.Zero) return;
        if (Physics.Raycast(origin, direction, out var hit, 0.99f * distance, occlusionMask, QueryTriggerInteraction.Ignore))
            Transform.Position = hit.Point - 2f * direction;
    }
}
