using System.Numerics;
using Motoville.Engine.Physics;

namespace Motoville.Game.sound.effects;

/// <summary>
/// How fast a body really moves: its physics velocity, or the distance its pose travelled since the last frame
/// when that is more. A remote copy is posed from the network and keeps a near-zero velocity of its own.
/// </summary>
public struct BodySpeed
{
    private Vector3 lastPosition;
    private bool hasLast;

    public float Measure(Rigidbody body, float deltaTime)
    {
        float speed = body.Velocity.Length();
        var position = body.Transform.Position;
        if (hasLast && deltaTime > 0f) speed = MathF.Max(speed, Vector3.Distance(position, lastPosition) / deltaTime);
        lastPosition = position;
        hasLast = true;
        return speed;
    }

    /// <summary>Forgets the last pose, so a jump (a respawn, a new body) is not read as speed.</summary>
    public void Reset() => hasLast = false;
}
