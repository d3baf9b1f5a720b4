/*
 * Answers ray, sphere-overlap and sphere-sweep questions against the solver's dynamic tree. Each
 * public query rejects unusable input, then BeginQuery stores its filter in fields that Accepts
 * reads for each candidate. Raycast and SphereCast hand the tree cached delegates and take back
 * the nearest hit, while the collecting queries gather candidate proxies into a shared list and
 * test the shapes themselves. Because the filter and the lists are shared fields, one query must
 * finish before another begins on the same world. InitQueries has to run before the first Raycast
 * or SphereCast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// These four stay null until InitQueries assigns them; they are held in fields so that a cast
    /// does not allocate new delegates.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    /// <summary>
    /// The filter of the query in progress, overwritten by each BeginQuery and read back by
    /// Accepts, since the tree's callbacks receive only a proxy.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private Collider? queryIgnore;
    /// <summary>
    /// Candidates of the current tree query, cleared before each use. They are only potential hits
    /// until the exact shape test has run.
    /// </summary>
    private readonly List<IDynamicTreeProxy> queryHits = new();

    private void InitQueries()
    {
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(ShapeOwner.Of(proxy));

    // Shapes the sweep starts inside are skipped so a mover can always walk out of them.
    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(ShapeOwner.Of(proxy));

    // A ray starting inside a collider does not hit that collider.
    private static bool RayPost(DynamicTree.RayCastResult result) => !(result.Lambda <= 0f && result.Normal == JVector.Zero);

    /// <summary>
    /// Decides whether a collider may be reported. The layer picks one bit of the mask: with mask 5
    /// (binary 101), layer 2 gives 5 &gt;&gt; 2 = 1 and passes, while layer 1 gives 5 &gt;&gt; 1 =
    /// 2, whose low bit is 0, and is rejected. A null owner fails first, so the later tests can
    /// dereference it. The mesh and pair conditions come from fields that BeginQuery leaves as they
    /// are.
    /// </summary>
    private bool Accepts(Collider? c) =>
        c is not null && c.InWorld && !ReferenceEquals(c, queryIgnore)
        && ((queryMask >> (c.GameObject.Layer & 31)) & 1) != 0
        && (!c.IsTrigger || queryTriggers)
        && (queryMeshes == MeshFilter.Any || (c.IsMesh == (queryMeshes == MeshFilter.Only)))
        && (queryPairWith is null || PairAllowed(queryPairWith, c));

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Collider? ignore = null)
    {
        EnsureStructure();
        queryMask = layerMask;
        // UseGlobal, like any value not listed, falls back to the world's QueriesHitTriggers
        // setting.
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
        queryIgnore = ignore;
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> (infinity for no limit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // NaN needs its own test because NaN <= 0 is false; positive infinity passes and means no
        // limit.
        if (!Conv.IsFinite(origin) || !Conv.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        // With a unit direction, lambda is a distance in world units. A direction of (0, 0, 5)
        // becomes (0, 0, 1), so a surface 3 units away gives lambda 3 rather than 0.6.
        var dir = direction / len;
        BeginQuery(layerMask, triggers);
        var tree = Solver.DynamicTree;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited ray uses the overload without a length, so infinity is never passed to the
        // tree as a distance.
        if (float.IsPositiveInfinity(maxDistance))
            found = tree.RayCast(Conv.J(origin), Conv.J(dir), rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = tree.RayCast(Conv.J(origin), Conv.J(dir), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        queryIgnore = null;
        if (!found) return false;
        var c = ShapeOwner.Of(proxy);
        if (c is null) return false;
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = Conv.V(normal);
        return true;
    }

    /// <summary>Every collider along the ray (one hit each, nearest first).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        scratchHits.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, scratchHits);
        // The hits are already sorted, so a short buffer receives the nearest ones. Entries past
        // the returned count keep their old contents.
        int n = Math.Min(results.Length, scratchHits.Count);
        for (int i = 0; i < n; i++) results[i] = scratchHits[i];
        return n;
    }

    private readonly List<RaycastHit> scratchHits = new();

    /// <summary>
    /// Appends one hit per accepted collider to the list, nearest first. Unusable input adds
    /// nothing, so callers see an empty result rather than an exception.
    /// </summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> into)
    {
        if (!Conv.IsFinite(origin) || !Conv.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return;
        float len = direction.Length();
        if (len < 1e-12f) return;
        var dir = direction / len;
        BeginQuery(layerMask, triggers);
        queryHits.Clear();
        var sink = new ProxySink(queryHits);
        var jo = Conv.J(origin);
        var jd = Conv.J(dir);
        // This query takes neither filter delegates nor a maximum distance, so the loop below
        // applies Accepts, the start-inside rule and the distance limit to each candidate.
        Solver.DynamicTree.Query(ref sink, in jo, in jd);
        int start = into.Count;
        foreach (var proxy in queryHits)
        {
            var c = ShapeOwner.Of(proxy);
            if (!Accepts(c) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in jo, in jd, out var normal, out float lambda)) continue;
            if (lambda <= 0f && normal == JVector.Zero) continue;
            // A hit exactly at maxDistance is kept.
            if (lambda > maxDistance) continue;
            // One hit per collider: the nearest of its shapes (a mesh has many).
            int existing = -1;
            // The search begins at start, so entries that were in the list before this call are
            // never replaced.
            for (int i = start; i < into.Count; i++) if (ReferenceEquals(into[i].Collider, c)) { existing = i; break; }
            var h = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = Conv.V(normal) };
            if (existing < 0) into.Add(h);
            else if (lambda < into[existing].Distance) into[existing] = h;
        }
        // Sorts only the range added here. List sorting is not stable, so hits at equal distance
        // come in no fixed order.
        into.Sort(start, into.Count - start, HitComparer.Instance);
    }

    private sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }

    /// <summary>Colliders touching or inside a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        CollectOverlapSphere(center, radius, layerMask, triggers, list);
        return list.ToArray();
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        scratchColliders.Clear();
        CollectOverlapSphere(center, radius, layerMask, triggers, scratchColliders);
        // Overlaps are not sorted by distance, so when the buffer is too small, which colliders
        // are left out depends on the tree's order.
        int n = Math.Min(results.Length, scratchColliders.Count);
        for (int i = 0; i < n; i++) results[i] = scratchColliders[i];
        return n;
    }

    private readonly List<Collider> scratchColliders = new();

    /// <summary>
    /// Works in two stages: the tree returns proxies for the box around the sphere, then a
    /// narrow-phase test drops those that only reach the box's corners.
    /// </summary>
    private void CollectOverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        if (!Conv.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return;
        BeginQuery(layerMask, triggers);
        queryHits.Clear();
        var sink = new ProxySink(queryHits);
        var box = new JBoundingBox(Conv.J(center - new Vector3(radius)), Conv.J(center + new Vector3(radius)));
        Solver.DynamicTree.Query(ref sink, in box);
        // A zero radius is allowed and acts as a point query; the exact test then uses a sphere of
        // 0.0001 so that the shape is not degenerate.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        var jc = Conv.J(center);
        foreach (var proxy in queryHits)
        {
            var c = ShapeOwner.Of(proxy);
            // The body is required because the overlap test takes the shape's pose from it.
            if (!Accepts(c) || proxy is not RigidBodyShape shape || shape.RigidBody is null) continue;
            // A collider with several shapes is listed once, and its remaining shapes skip the
            // costlier overlap test.
            if (into.Contains(c!)) continue;
            ref var d = ref shape.RigidBody.Data;
            var ori = d.Orientation;
            var pos = d.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in jc, in pos)) into.Add(c!);
        }
    }

    /// <summary>Sweeps a sphere along a direction; the first collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Writing the radius test as a negated comparison also rejects NaN. Unlike the overlap
        // query, a zero radius returns no hit.
        if (!Conv.IsFinite(origin) || !Conv.IsFinite(direction) || !(radius > 0f) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        BeginQuery(layerMask, triggers);
        var jo = Conv.J(origin);
        var jd = Conv.J(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Solver.DynamicTree.SweepCastSphere(radius, in jo, in jd, sweepPre, sweepPost, out var proxy, out var pA, out var pB, out var normal, out float lambda)
            : Solver.DynamicTree.SweepCastSphere(radius, in jo, in jd, maxDistance, sweepPre, sweepPost, out proxy, out pA, out pB, out normal, out lambda);
        if (!found) return false;
        hit.Collider = ShapeOwner.Of(proxy);
        // This is how far the sphere's centre travels before contact, not the distance from the
        // origin to the hit point.
        hit.Distance = lambda;
        hit.Point = Conv.V(pB);
        // A sweep that starts inside a collider has no contact normal: the hit faces back along the sweep.
        var n = Conv.V(normal);
        float nLen = n.Length();
        // The solver's normal is negated and scaled to unit length; the length check avoids
        // dividing by zero or by a value that is not finite.
        hit.Normal = nLen > 1e-9f && float.IsFinite(nLen) ? -n / nLen : -dir;
        return hit.Collider is not null;
    }
}
