using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Motoville.Engine.Core;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

/// <summary>
/// The physics simulation of one engine instance. Created by the first body, collider or query; steps inside the
/// engine's fixed step (sub-stepped so no solver step is longer than 1/60 s), writes poses back to objects, then
/// reports contacts and trigger overlaps.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<ConfigurableJoint> joints = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly uint[] layerCollisionMask = new uint[32];
    private readonly HashSet<long> ignoredColliderPairs = new();
    private readonly Dictionary<long, int> ignoredBodyPairs = new();
    private readonly HashSet<int> warnedMeshOnBody = new();
    private readonly TriangleEdgeCollisionFilter edgeFilter = new();
    private bool structureDirty;
    private bool depthDirty = true;
    private long stepIndex;

    public PhysicsWorld()
    {
        Solver = new World();
        Solver.Gravity = new JVector(0f, -9.81f, 0f);
        Solver.SubstepCount = 1;
        // The regular solver works through contacts in the order the broadphase found them, and the broadphase's
        // pair set is ordered by a hash seeded anew in every process: the same ride would come out differently
        // from run to run. This mode solves each group of connected bodies with its contacts sorted by shape ids.
        Solver.SolveMode = SolveMode.Deterministic;
        Solver.BroadPhaseFilter = this;
        Solver.NarrowPhaseFilter = this;
        for (int i = 0; i < 32; i++) layerCollisionMask[i] = uint.MaxValue;
        InitQueries();
    }

    /// <summary>The world of an engine instance, created on first use.</summary>
    public static PhysicsWorld For(EngineContext context) => context.GetOrAddSystem(() =>
    {
        var world = new PhysicsWorld();
        context.ReportState[PhysicsReport.StateKey] = new PhysicsReport(world);
        return world;
    });

    /// <summary>Runs after the other systems' physics step so game systems act on the same step's state.</summary>
    public override int Order => FrameOrder.Systems.Physics;

    internal World Solver { get; }

    /// <summary>Solver steps are at most this long; a longer fixed step is split.</summary>
    public float MaxSolverStep { get; set; } = 1f / 60f;

    public Vector3 Gravity
    {
        get => Conv.V(Solver.Gravity);
        set { Conv.CheckFinite(value, nameof(Gravity)); Solver.Gravity = Conv.J(value); }
    }

    /// <summary>Bodies that stay still for a while stop being simulated until something touches or moves them.</summary>
    public bool AllowSleeping
    {
        get => Solver.AllowDeactivation;
        set => Solver.AllowDeactivation = value;
    }

    /// <summary>Whether queries see trigger volumes when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount => stepIndex;

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Solver iterations per solver step the world runs now.</summary>
    public int SolverIterationCount => Solver.SolverIterations.solver;

    internal int CountBodies(Func<RigidBody, bool> test)
    {
        int n = 0;
        foreach (var rb in bodies)
            if (rb.Body is { } jb && test(jb)) n++;
        return n;
    }

    /// <summary>
    /// A 64-bit FNV-1a hash of every body's pose, velocities and sleep, bit for bit in body order: two runs of the
    /// same scene, flags and seed give the same value.
    /// </summary>
    public ulong StateDigest()
    {
        ulong h = 14695981039346656037UL;
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } jb) { h = Mix(h, 0u); continue; }
            ref var data = ref jb.Data;
            h = Mix(h, data.Position.X); h = Mix(h, data.Position.Y); h = Mix(h, data.Position.Z);
            h = Mix(h, data.Orientation.X); h = Mix(h, data.Orientation.Y); h = Mix(h, data.Orientation.Z); h = Mix(h, data.Orientation.W);
            h = Mix(h, data.Velocity.X); h = Mix(h, data.Velocity.Y); h = Mix(h, data.Velocity.Z);
            h = Mix(h, data.AngularVelocity.X); h = Mix(h, data.AngularVelocity.Y); h = Mix(h, data.AngularVelocity.Z);
            h = Mix(h, jb.IsActive ? 1u : 2u);
        }
        return h;
    }

    private static ulong Mix(ulong h, float value) => Mix(h, BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong h, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (value >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    // ---- Layers and ignored pairs ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollisionMask[layerA] &= ~(1u << layerB);
            layerCollisionMask[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisionMask[layerA] |= 1u << layerB;
            layerCollisionMask[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisionMask[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Stops (or restarts) collisions between two colliders; an existing contact between them is dropped.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a.Id, b.Id);
        if (!ignore) { ignoredColliderPairs.Remove(key); return; }
        if (!ignoredColliderPairs.Add(key)) return;
        foreach (var sa in a.Shapes)
            foreach (var sb in b.Shapes)
                DropArbiter(sa, sb);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliderPairs.Contains(PairKey(a.Id, b.Id));

    private void DropArbiter(RigidBodyShape sa, RigidBodyShape sb)
    {
        ulong x = Math.Min(sa.ShapeId, sb.ShapeId), y = Math.Max(sa.ShapeId, sb.ShapeId);
        if (Solver.GetArbiter(x, y, out var arbiter) && arbiter is not null) Solver.Remove(arbiter);
    }

    internal void IgnoreBodyPair(Rigidbody a, Rigidbody b, bool ignore)
    {
        long key = PairKey(a.InstanceId, b.InstanceId);
        ignoredBodyPairs.TryGetValue(key, out int count);
        count += ignore ? 1 : -1;
        if (count <= 0) ignoredBodyPairs.Remove(key);
        else ignoredBodyPairs[key] = count;
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    internal bool LayersCollide(Collider a, Collider b)
    {
        int la = a.GameObject.Layer & 31, lb = b.GameObject.Layer & 31;
        return (layerCollisionMask[la] & (1u << lb)) != 0;
    }

    internal bool PairAllowed(Collider a, Collider b)
    {
        if (!LayersCollide(a, b)) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PairKey(a.Id, b.Id))) return false;
        if (ignoredBodyPairs.Count > 0 && a.Body is { } ba && b.Body is { } bb && ignoredBodyPairs.ContainsKey(PairKey(ba.InstanceId, bb.InstanceId))) return false;
        return true;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeOwner.Of(proxyA);
        var b = ShapeOwner.Of(proxyB);
        if (a is null || b is null) return true;
        // Triggers overlap-test themselves after the step and never make contacts.
        if (a.IsTrigger || b.IsTrigger) return false;
        if (!a.InWorld || !b.InWorld) return false;
        return PairAllowed(a, b);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is MeshTriangleShape || shapeB is MeshTriangleShape)
            return edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    // ---- Registration ----

    internal void MarkStructureDirty() => structureDirty = true;

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World == this && bodies.Contains(rb)) return;
        rb.World = this;
        bodies.Add(rb);
        rb.PropertiesDirty = true;
        structureDirty = true;
        depthDirty = true;
        MarkJointsDirty(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!bodies.Remove(rb)) return;
        if (rb.Body is { } jb)
        {
            // Keep the motion so a body switched off and on again carries on.
            var keepV = Conv.V(jb.Velocity);
            var keepW = Conv.V(jb.AngularVelocity);
            foreach (var s in rb.BodyShapes) shapeOwners.Remove(s.ShapeId);
            rb.BodyShapes.Clear();
            rb.Body = null;
            Solver.Remove(jb);
            rb.Velocity = keepV;
            rb.AngularVelocity = keepW;
        }
        foreach (var c in rb.Colliders)
        {
            c.Body = null;
            c.Shapes.Clear();
            c.InWorld = false;
        }
        rb.Colliders.Clear();
        rb.World = null;
        rb.LastVersion = long.MinValue;
        structureDirty = true;
        depthDirty = true;
        MarkJointsDirty(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this && colliders.Contains(c)) return;
        c.World = this;
        colliders.Add(c);
        c.GeometryDirty = true;
        structureDirty = true;
        triggersDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!colliders.Remove(c)) return;
        Detach(c);
        c.World = null;
        structureDirty = true;
        triggersDirty = true;
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        // Contacts of a collider that became a trigger must go now, and mass may change.
        if (c.Body is { } rb) rb.ShapesDirty = true;
        foreach (var s in c.Shapes) s.RigidBody?.ClearContactCache();
        structureDirty = true;
        triggersDirty = true;
    }

    internal void AddJoint(ConfigurableJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        j.World = this;
    }

    internal void RemoveJoint(ConfigurableJoint j)
    {
        if (joints.Remove(j)) j.DestroyConstraints();
        j.World = null;
    }

    private void MarkJointsDirty(Rigidbody rb)
    {
        foreach (var j in joints)
            if (j.Involves(rb)) j.MarkDirty();
    }

    // ---- Structure: which colliders live on which body ----

    internal void EnsureStructure()
    {
        if (!structureDirty) return;
        structureDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            Rigidbody? desired = null;
            if (c is not CharacterController)
            {
                desired = c.GameObject.GetComponentInParent<Rigidbody>();
                if (desired is not null && desired.World != this) desired = null;
                if (desired is not null && c.IsMesh)
                {
                    if (warnedMeshOnBody.Add(c.Id))
                        Context.Log.Warning($"Mesh collider on '{c.GameObject.Name}' is under a rigid body; meshes are static only, it stays where it is.");
                    desired = null;
                }
            }
            bool ok = !c.GeometryDirty && c.InWorld && c.Body == desired && (desired is not null || c.Static is not null);
            if (ok) continue;
            Detach(c);
            Attach(c, desired);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is null || rb.ShapesDirty) RebuildBody(rb);
        }
        if (depthDirty) SortBodies();
        if (meshAdded)
        {
            meshAdded = false;
            OptimizeBroadPhase();
        }
    }

    private bool meshAdded;

    /// <summary>Rebuilds the broad phase tree for fast queries; done after a mesh is added (a town's thousands of triangles).</summary>
    public void OptimizeBroadPhase()
    {
        var random = new Random(12345);
        Solver.DynamicTree.Optimize(random.NextDouble, 1, 1f, false);
    }

    private void Detach(Collider c)
    {
        c.InWorld = false;
        if (c.Body is { } rb)
        {
            rb.Colliders.Remove(c);
            rb.ShapesDirty = true;
            c.Body = null;
            // Shapes leave the solver body at its rebuild; until then the owner check keeps them out.
        }
        if (c.Static is { } st)
        {
            foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
            // What rested on it falls now.
            WakeTouching(st.Body);
            Solver.Remove(st.Body);
            c.Static = null;
        }
        c.Shapes.Clear();
    }

    /// <summary>Wakes the sleeping bodies in contact with a static body that moved or went away.</summary>
    internal static void WakeTouching(RigidBody staticBody)
    {
        foreach (var arbiter in staticBody.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, staticBody) ? arbiter.Body2 : arbiter.Body1;
            if (!other.IsActive && other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        c.GeometryDirty = false;
        c.Moves = rb is not null || c is CharacterController || c.GameObject.GetComponentInParent<CharacterController>() is not null;
        if (rb is not null)
        {
            rb.Colliders.Add(c);
            c.Body = rb;
            rb.ShapesDirty = true;
            return;
        }
        CreateStatic(c);
    }

    private void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var jb = Solver.CreateRigidBody();
        jb.Tag = c;
        var mat = c.EffectiveMaterial;
        jb.Friction = mat.StaticFriction;
        jb.Restitution = mat.Bounciness;
        if (c is MeshCollider mesh)
        {
            jb.Position = Conv.J(t.Position);
            jb.Orientation = Conv.J(t.Rotation);
            var tm = mesh.BuildMesh(t.LossyScale);
            if (tm is not null)
            {
                int n = tm.Indices.Length;
                meshAdded = true;
                for (int i = 0; i < n; i++)
                {
                    var tri = new MeshTriangleShape(c, tm, i);
                    jb.AddShape(tri, MassInertiaUpdateMode.Preserve);
                    c.Shapes.Add(tri);
                    shapeOwners[tri.ShapeId] = c;
                }
            }
        }
        else
        {
            var prim = c.CreatePrimitive(t.LossyScale, out var center, out var localRot);
            if (c is CharacterController)
            {
                // The mover's capsule stays upright whatever its object's rotation.
                jb.Position = Conv.J(t.Position + center);
                jb.Orientation = JQuaternion.Identity;
            }
            else
            {
                jb.Position = Conv.J(t.TransformPoint(center));
                jb.Orientation = Conv.J(t.Rotation);
            }
            if (prim is not null)
            {
                var shape = new ColliderShape(c, prim, Vector3.Zero, Conv.Matrix(localRot, Vector3.One));
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(shape);
                shapeOwners[shape.ShapeId] = c;
            }
        }
        jb.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        c.Static = new StaticBody(c, jb) { LastVersion = t.Version };
        c.InWorld = true;
    }

    private void RebuildBody(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var t = rb.Transform;
        if (!PoseIsFinite(t)) RefusePose(rb, rb.Body);
        var jb = rb.Body;
        bool created = false;
        if (jb is null)
        {
            jb = Solver.CreateRigidBody();
            jb.Tag = rb;
            rb.Body = jb;
            created = true;
        }
        else if (rb.BodyShapes.Count > 0)
        {
            foreach (var s in rb.BodyShapes) shapeOwners.Remove(s.ShapeId);
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        rb.BodyShapes.Clear();

        var rot = t.Rotation;
        var invRot = Quaternion.Inverse(rot);
        var pos = t.Position;
        rb.BodyScale = t.LossyScale;

        float unitMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            c.Shapes.Clear();
            var ct = c.Transform;
            var prim = c.CreatePrimitive(ct.LossyScale, out var center, out var localRot);
            if (prim is null) { c.InWorld = true; continue; }
            var offset = Vector3.Transform(ct.TransformPoint(center) - pos, invRot);
            var relRot = Quaternion.Normalize(invRot * ct.Rotation * localRot);
            var shape = new ColliderShape(c, prim, offset, Conv.Matrix(relRot, Vector3.One));
            rb.BodyShapes.Add(shape);
            c.Shapes.Add(shape);
            c.InWorld = true;
            if (!c.IsTrigger)
            {
                prim.CalculateMassInertia(out _, out _, out float m);
                unitMass += m;
                weighted += offset * m;
            }
        }

        var com = rb.CenterOfMassExplicit ? rb.ExplicitCenterOfMass * rb.BodyScale : (unitMass > 0f ? weighted / unitMass : Vector3.Zero);
        rb.ComOffset = com;
        rb.CenterOfMassDirty = false;
        foreach (var shape in rb.BodyShapes)
        {
            shape.Translation = Conv.J(shape.BaseTranslation - com);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = shape.Owner;
        }
        MeasureForSweeps(rb);

        // Inertia about the centre of mass from the solid colliders, scaled to the body's mass.
        var inertia = JSymmetricMatrix.Zero;
        float totalUnit = 0f;
        foreach (var shape in rb.BodyShapes)
        {
            if (shape.Owner.IsTrigger) continue;
            shape.CalculateMassInertia(out var si, out _, out float m);
            inertia += si;
            totalUnit += m;
        }
        float trace = inertia.Trace();
        // Tiny shapes have tiny unit-density inertia; only a degenerate (flat or empty) tensor is replaced.
        if (totalUnit <= 1e-12f || !(trace > 0f) || inertia.Determinant() <= MathF.Pow(trace / 3f, 3) * 1e-6f)
        {
            inertia = JSymmetricMatrix.Identity;
            totalUnit = 1f;
        }
        rb.UnitInertia = inertia;
        rb.UnitMass = totalUnit;
        ApplyMass(rb);

        if (created)
        {
            jb.Orientation = Conv.J(rot);
            jb.Position = Conv.J(pos + Vector3.Transform(com, rot));
            jb.Velocity = Conv.J(rb.PendingVelocity);
            jb.AngularVelocity = Conv.J(rb.PendingAngularVelocity);
        }
        else
        {
            jb.Position = Conv.J(pos + Vector3.Transform(com, rot));
        }
        rb.LastVersion = t.Version;
        rb.RememberGoodPose(pos, rot);
        rb.PropertiesDirty = true;
        float friction = 0f, bounce = 0f;
        foreach (var c in rb.Colliders)
        {
            friction = MathF.Max(friction, c.EffectiveMaterial.StaticFriction);
            bounce = MathF.Max(bounce, c.EffectiveMaterial.Bounciness);
        }
        jb.Friction = rb.Colliders.Count > 0 ? friction : PhysicsMaterial.Default.StaticFriction;
        jb.Restitution = bounce;
        MarkJointsDirty(rb);
    }

    /// <summary>The solid shapes' box in the body's frame: its thinnest side and how far its corners reach beyond.</summary>
    private static void MeasureForSweeps(Rigidbody rb)
    {
        bool spheres = true;
        foreach (var shape in rb.BodyShapes)
            if (!shape.Owner.IsTrigger && shape.Owner is not SphereCollider) spheres = false;
        rb.OnlySpheres = spheres;
        rb.PropertiesDirty = true;
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        bool any = false;
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        foreach (var shape in rb.BodyShapes)
        {
            if (shape.Owner.IsTrigger) continue;
            shape.CalculateBoundingBox(in identity, in origin, out var box);
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
            any = true;
        }
        if (!any)
        {
            rb.SweepThickness = 0f;
            rb.SweepTurnReach = 0f;
            return;
        }
        var size = Conv.V(max - min);
        float thin = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        rb.SweepThickness = thin;
        // A sphere (all sides equal) turns in place; a long box's ends sweep round.
        rb.SweepTurnReach = MathF.Max(0f, size.Length() * 0.5f - thin * 0.5f);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Body is not { } jb) return;
        var scaled = rb.UnitInertia * (rb.Mass / rb.UnitMass);
        jb.SetMassInertia(in scaled, rb.Mass, false);
    }

    internal void ApplyCenterOfMass(Rigidbody rb)
    {
        if (rb.Body is not { } jb) return;
        rb.CenterOfMassDirty = false;
        var com = rb.ExplicitCenterOfMass * rb.BodyScale;
        var delta = com - rb.ComOffset;
        if (delta.LengthSquared() < 1e-14f) return;
        foreach (var shape in rb.BodyShapes) shape.Translation = Conv.J(shape.BaseTranslation - com);
        // Move the solver's body origin (the centre of mass) without disturbing the object or its contacts.
        ref var data = ref jb.Data;
        var world = Vector3.Transform(delta, Conv.Q(data.Orientation));
        data.Position = new JVector(data.Position.X + world.X, data.Position.Y + world.Y, data.Position.Z + world.Z);
        // The solver's velocity is the centre's: the new centre moves as that point of the turning body did.
        var spin = Vector3.Cross(Conv.V(data.AngularVelocity), world);
        data.Velocity = new JVector(data.Velocity.X + spin.X, data.Velocity.Y + spin.Y, data.Velocity.Z + spin.Z);
        rb.ComOffset = com;
        ApplyMass(rb);
        // The weight now acts elsewhere: a resting body must get the chance to tip.
        if (jb.MotionType == MotionType.Dynamic && !jb.IsActive) jb.SetActivationState(true);
        // Joint anchors are kept relative to the solver's body origin, which just moved with the centre of mass.
        var localDelta = Conv.J(delta);
        for (int i = 0; i < joints.Count; i++) joints[i].ShiftAnchors(jb, localDelta);
    }

    private void SortBodies()
    {
        depthDirty = false;
        foreach (var rb in bodies)
        {
            int d = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent) d++;
            rb.Depth = d;
        }
        // Parents first, so writing a parent's pose never undoes a child's.
        bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    public override void Dispose()
    {
        Solver.Dispose();
    }
}
