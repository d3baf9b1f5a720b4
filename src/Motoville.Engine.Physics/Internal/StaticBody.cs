using Jitter2.Dynamics;

namespace Motoville.Engine.Physics.Internal;

/// <summary>The solver body holding one static collider (or a character mover's capsule), placed at its object's pose.</summary>
internal sealed class StaticBody
{
    public StaticBody(Collider collider, RigidBody body)
    {
        Collider = collider;
        Body = body;
    }

    public Collider Collider { get; }
    public RigidBody Body { get; }
    public long LastVersion { get; set; } = long.MinValue;
}
