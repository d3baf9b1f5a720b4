using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private Collider? queryPairWith;

    /// <summary>Straight down from a mover's centre, skipping the mover itself and what it does not collide with.</summary>
    internal bool RaycastForCharacter(CharacterController cc, Vector3 from, float reach, out Vector3 normal)
    {
        normal = Vector3.Zero;
        BeginQuery(Physics.AllLayers, QueryTriggerInteraction.Ignore, cc);
        queryPairWith = cc;
        bool found = Solver.DynamicTree.RayCast(Conv.J(from), new JVector(0f, -1f, 0f), reach, rayPre, rayPost, out _, out var n, out _);
        queryPairWith = null;
        queryIgnore = null;
        if (found) normal = Conv.V(n);
        return found;
    }

    /// <summary>Sweeps a character mover's capsule; the normal points from the obstacle toward the mover.</summary>
    internal bool SweepCharacter(CharacterController cc, Vector3 center, Vector3 dir, float distance, out float hitDistance, out Vector3 normal, out Collider? other)
    {
        hitDistance = 0f;
        normal = Vector3.Zero;
        other = null;
        BeginQuery(Physics.AllLayers, QueryTriggerInteraction.Ignore, cc);
        queryPairWith = cc;
        float r = MathF.Max(1e-3f, cc.Radius);
        float half = MathF.Max(0f, cc.Height - 2f * r) * 0.5f;
        var ori = JQuaternion.Identity;
        var pos = Conv.J(center);
        var jd = Conv.J(dir);
        bool found = Solver.DynamicTree.SweepCastCapsule(r, half, in ori, in pos, in jd, distance, sweepPre, sweepPost,
            out IDynamicTreeProxy? proxy, out _, out _, out JVector n, out float lambda);
        queryPairWith = null;
        queryIgnore = null;
        if (!found) return false;
        other = ShapeOwner.Of(proxy);
        hitDistance = lambda;
        normal = Conv.V(n);
        float len = normal.Length();
        normal = len > 1e-9f ? normal / len : -dir;
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        return true;
    }
}
