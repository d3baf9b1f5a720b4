/*
 * Answers the two questions a character mover asks of the world: what lies straight below a point,
 * and what its capsule would hit along a direction. Both queries set up the shared query fields,
 * run the solver's tree query with the filter callbacks, and then clear the fields before reading
 * the result. Because that state is shared, queries on one world must not overlap or nest.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Set only for the length of a character query and put back to null and Any straight after, so
    /// the next query does not inherit the filter.
    /// </summary>
    private Collider? queryPairWith;
    private MeshFilter queryMeshes;

    internal enum MeshFilter { Any, Skip, Only }

    /// <summary>Straight down from a mover's centre, skipping the mover itself and what it does not collide with.</summary>
    internal bool RaycastForCharacter(CharacterController cc, Vector3 from, float reach, out Vector3 normal) =>
        RaycastForCharacter(cc, from, reach, MeshFilter.Any, out normal, out _, out _);

    internal bool RaycastForCharacter(CharacterController cc, Vector3 from, float reach, MeshFilter meshes, out Vector3 normal, out float distance, out Collider? other)
    {
        normal = Vector3.Zero;
        distance = 0f;
        other = null;
        BeginQuery(Physics.AllLayers, QueryTriggerInteraction.Ignore, cc);
        queryPairWith = cc;
        queryMeshes = meshes;
        // The direction has length 1, so lambda is directly the distance downwards.
        bool found = Solver.DynamicTree.RayCast(Conv.J(from), new JVector(0f, -1f, 0f), reach, rayPre, rayPost, out var proxy, out var n, out float lambda);
        queryPairWith = null;
        queryIgnore = null;
        queryMeshes = MeshFilter.Any;
        if (!found) return false;
        normal = Conv.V(n);
        distance = lambda;
        other = ShapeOwner.Of(proxy);
        return true;
    }

    /// <summary>Sweeps a character mover's capsule; the normal points from the obstacle toward the mover.</summary>
    internal bool SweepCharacter(CharacterController cc, Vector3 center, Vector3 dir, float distance, out float hitDistance, out Vector3 normal, out Collider? other) =>
        SweepCharacter(cc, center, dir, distance, MeshFilter.Any, out hitDistance, out normal, out other);

    internal bool SweepCharacter(CharacterController cc, Vector3 center, Vector3 dir, float distance, MeshFilter meshes, out float hitDistance, out Vector3 normal, out Collider? other)
    {
        hitDistance = 0f;
        normal = Vector3.Zero;
        other = null;
        BeginQuery(Physics.AllLayers, QueryTriggerInteraction.Ignore, cc);
        queryPairWith = cc;
        queryMeshes = meshes;
        float r = MathF.Max(1e-3f, cc.Radius);
        // Half the length of the capsule's straight part, without the caps: height 2 and radius
        // 0.5 give (2 - 1) * 0.5 = 0.5. A height below twice the radius gives 0, which leaves a
        // sphere.
        float half = MathF.Max(0f, cc.Height - 2f * r) * 0.5f;
        var ori = JQuaternion.Identity;
        var pos = Conv.J(center);
        var jd = Conv.J(dir);
        bool found = Solver.DynamicTree.SweepCastCapsule(r, half, in ori, in pos, in jd, distance, sweepPre, sweepPost,
            out IDynamicTreeProxy? proxy, out _, out _, out JVector n, out float lambda);
        queryPairWith = null;
        queryIgnore = null;
        queryMeshes = MeshFilter.Any;
        if (!found) return false;
        other = ShapeOwner.Of(proxy);
        // Measured in lengths of dir, so it is a true distance only when dir has length 1.
        hitDistance = lambda;
        normal = Conv.V(n);
        float len = normal.Length();
        // A normal too short to normalise is replaced by the reverse of the motion. Together with
        // the flip below, the result never points along dir.
        normal = len > 1e-9f ? normal / len : -dir;
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        return true;
    }
}
