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

    /// <summary>Closest the pull-in brings the camera to the look point, so the bike and rider stay in view.</summary>
    public float minimumDistance = 2.8f;

    /// <summary>How far in front of whatever it hit the camera stops.</summary>
    public float surfaceMargin = 0.25f;

    /// <summary>Steepest rise above the look point the pull-in tries when the way straight back is blocked, degrees.</summary>
    public float maximumRise = 80f;

    // Views tried, in order, when the way straight back is blocked close behind: a little to either side first (a
    // trunk or a post behind the bike), then rising over it (a wall). Yaw and rise in degrees.
    private static readonly (float Yaw, float Rise)[] Detours =
    [
        (20f, 0f), (-20f, 0f), (40f, 0f), (-40f, 0f), (60f, 0f), (-60f, 0f),
        (0f, 20f), (0f, 35f), (0f, 50f), (0f, 65f), (0f, 80f),
    ];

    /// <summary>
    /// Pulls the camera in toward the look point when something solid lies between. With room to spare it stops
    /// 2 units before the hit; it never comes closer than <see cref="minimumDistance"/> nor passes the look point.
    /// When the way straight back is blocked closer than that (a wall or a tree just behind a stopped bike) the camera
    /// moves round the obstacle or over it instead, looking at the bike.
    /// </summary>
    private void PullIn(Vector3 origin)
    {
        var toCamera = Transform.Position - origin;
        float length = toCamera.Length();
        if (length <= 0.00001f) return;
        var direction = toCamera / length;
        float reach = 0.99f * distance;
        if (!Physics.Raycast(origin, direction, out var hit, reach, occlusionMask, QueryTriggerInteraction.Ignore)) return;

        float free = hit.Distance - surfaceMargin;
        if (free >= minimumDistance)
        {
            Transform.Position = origin + direction * MathF.Max(hit.Distance - 2f, minimumDistance);
            return;
        }

        // Detours are taken from straight behind the target, not from where the last detour left the camera, so
        // they cannot walk the camera round the bike.
        var back = Rotations.Rotate(Rotations.FromEuler(0f, wantedRotationAngle, 0f), -Vector3.UnitZ);
        float rise0 = MathF.Asin(MathX.Clamp(direction.Y, -1f, 1f)) * Rotations.RadiansToDegrees;
        var best = direction;
        float bestRoom = MathF.Max(0f, free);
        foreach (var (yaw, rise) in Detours)
        {
            float up = MathF.Min(rise0 + rise, maximumRise) * Rotations.DegreesToRadians;
            var side = Rotations.Rotate(Rotations.FromEuler(0f, yaw, 0f), back);
            var d = side * MathF.Cos(up) + Vector3.UnitY * MathF.Sin(up);
            float room = Physics.Raycast(origin, d, out var h, length, occlusionMask, QueryTriggerInteraction.Ignore)
                ? MathF.Max(0f, h.Distance - surfaceMargin)
                : length;
            if (room > bestRoom) { best = d; bestRoom = room; }
            if (room >= minimumDistance) break;
        }
        Transform.Position = origin + best * MathF.Min(bestRoom, length);
        Transform.LookAt(origin, Vector3.UnitY);
    }
}
