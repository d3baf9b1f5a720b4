using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private int subSteps = 1;
    private float subStepTime;

    /// <summary>Solver steps taken per physics step (the fixed step split so none is longer than <see cref="MaxSolverStep"/>).</summary>
    public int SubSteps => subSteps;

    /// <summary>Sub-step inside one solver step (one collision pass per physics step) instead of stepping the solver several times.</summary>
    public bool InternalSubsteps { get; set; } = true;

    public override void PhysicsStep(float step)
    {
        if (!(step > 0f)) return;
        EnsureStructure();
        UpdateIterations();
        subSteps = Math.Max(1, (int)MathF.Ceiling(step / MaxSolverStep - 1e-3f));
        float h = step / subSteps;
        subStepTime = h;

        SyncIn(step, h);
        UpdateJoints(h, InternalSubsteps ? subSteps : 1);
        if (InternalSubsteps)
        {
            // One collision pass, the solver sub-steps inside it.
            Solver.SubstepCount = subSteps;
            ApplyForces(step, true);
            // After the forces, so a body launched this step is swept in it.
            ChooseSweeps(step);
            UpdateContactMaterials();
            Solver.Step(step, false);
            ClampAngularVelocities();
        }
        else
        {
            Solver.SubstepCount = 1;
            for (int i = 0; i < subSteps; i++)
            {
                ApplyForces(h, i == 0);
                if (i == 0) ChooseSweeps(step);
                UpdateContactMaterials();
                Solver.Step(h, false);
                ClampAngularVelocities();
            }
        }
        FinishStep();
        PutRestingGroupsToSleep(step);
        WriteBack();
        ProjectJoints();
        stepIndex++;
        ReportContacts();
        ReportTriggers();
    }

    /// <summary>
    /// A body moving less than this share of its own thickness in one step cannot pass through anything its discrete
    /// contacts would miss, so only faster ones are swept.
    /// </summary>
    public float SweepShareOfThickness { get; set; } = 0.5f;

    /// <summary>Sweeping a continuous body only costs while it is fast; slow and resting ones collide discretely.</summary>
    private void ChooseSweeps(float step)
    {
        float share = SweepShareOfThickness;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.CollisionDetectionMode == CollisionDetectionMode.Discrete || rb.Body is not { } jb) continue;
            bool sweep = false;
            if (jb.IsActive && jb.MotionType == MotionType.Dynamic)
            {
                ref var data = ref jb.Data;
                float travel = (data.Velocity.Length() + data.AngularVelocity.Length() * rb.SweepTurnReach) * step;
                sweep = travel > share * rb.SweepThickness;
            }
            if (jb.EnableCcd != sweep) jb.EnableCcd = sweep;
        }
    }

    /// <summary>A teleport shorter than this (metres) counts as putting the body back where it was.</summary>
    private const float TeleportSlop = 1e-4f;
    /// <summary>The same for turning: 1 − |cos(half the angle)|, about 0.1 degree.</summary>
    private const float TeleportTurnSlop = 4e-7f;
    /// <summary>The angular sleep threshold of a body made only of spheres (rad/s).</summary>
    private const float SpinNeverKeepsAwake = 1e4f;

    /// <summary>Seconds a whole group of connected bodies must rest before it sleeps.</summary>
    public float SleepAfter { get; set; } = 1f;

    /// <summary>
    /// Puts to sleep every group of connected bodies (joints and contacts) that has rested for <see cref="SleepAfter"/>:
    /// each dynamic body under its own <see cref="Rigidbody.SleepThreshold"/> (spin ignored for balls and bodies with
    /// no solid shape), each kinematic one standing still. The solver's own rule would miss groups held by a
    /// kinematic body or trembling in their joint drives.
    /// </summary>
    private void PutRestingGroupsToSleep(float step)
    {
        if (!Solver.AllowDeactivation) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } jb || jb.MotionType != MotionType.Dynamic) continue;
            // Asleep the count starts again, so a body woken up gets a full second before it may sleep again.
            if (!jb.IsActive) { rb.RestTime = 0f; continue; }
            ref var data = ref jb.Data;
            float limit = rb.SleepThreshold;
            bool still = data.Velocity.LengthSquared() <= limit * limit
                && (rb.OnlySpheres || data.AngularVelocity.LengthSquared() <= limit * limit);
            rb.RestTime = still ? rb.RestTime + step : 0f;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.RestTime < SleepAfter || rb.RestJudgedStep == stepIndex || rb.Body is not { } jb || !jb.IsActive) continue;
            var island = jb.Island;
            bool rests = true;
            foreach (var member in island.Bodies)
            {
                if (member.Tag is Rigidbody other) other.RestJudgedStep = stepIndex;
                if (member.MotionType == MotionType.Static) continue;
                if (member.MotionType == MotionType.Kinematic)
                {
                    if (member.Velocity.LengthSquared() > 0f || member.AngularVelocity.LengthSquared() > 0f) rests = false;
                    continue;
                }
                if (member.Tag is not Rigidbody body || body.RestTime < SleepAfter) rests = false;
            }
            if (rests) Solver.ForceSleepIsland(island);
        }
    }

    /// <summary>
    /// The solver has one iteration count for the whole world: the largest any awake body asks for, so the world
    /// pays for a bike's extra iterations only while a bike is moving (parked and crashed ones sleep).
    /// </summary>
    private void UpdateIterations()
    {
        int iterations = 6;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.SolverIterations > iterations && rb.Body is { IsActive: true }) iterations = rb.SolverIterations;
        }
        if (Solver.SolverIterations.solver != iterations) Solver.SolverIterations = (iterations, 4);
    }

    private void SyncIn(float step, float h)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } jb) continue;
            if (rb.PropertiesDirty) ApplyProperties(rb, jb);
            // The solver damps once per solver step, however it sub-steps inside.
            float dampStep = InternalSubsteps ? step : h;
            if (rb.AppliedDamperStep != dampStep) ApplyDamping(rb, jb, dampStep);
            if (rb.CenterOfMassDirty) ApplyCenterOfMass(rb);
            var t = rb.Transform;
            if (t.Version != rb.LastVersion && !PoseIsFinite(t)) RefusePose(rb, jb);
            if (t.Version != rb.LastVersion)
            {
                // Someone moved the object: teleport, keeping the velocities. Writing back the pose it already
                // has (a controller re-imposing a settled attitude) leaves a sleeping body asleep.
                var rot = t.Rotation;
                var com = t.Position + Vector3.Transform(rb.ComOffset, rot);
                bool moved = Vector3.DistanceSquared(com, Conv.V(jb.Position)) > TeleportSlop * TeleportSlop
                    || MathF.Abs(Quaternion.Dot(rot, Conv.Q(jb.Orientation))) < 1f - TeleportTurnSlop;
                if (jb.IsActive && jb.MotionType == MotionType.Dynamic)
                {
                    // The step refits every awake body's bounds anyway: write the pose without two refits now.
                    ref var pose = ref jb.Data;
                    pose.Orientation = Conv.J(rot);
                    pose.Position = Conv.J(com);
                }
                else
                {
                    jb.Orientation = Conv.J(rot);
                    jb.Position = Conv.J(com);
                }
                rb.LastVersion = t.Version;
                rb.RememberGoodPose(t.Position, rot);
                if (moved && jb.MotionType != MotionType.Static) jb.SetActivationState(true);
            }
            if (rb.HasMoveTarget && jb.MotionType == MotionType.Kinematic)
            {
                var rot = Conv.Q(jb.Orientation);
                var targetCom = rb.MoveTargetPosition + Vector3.Transform(rb.ComOffset, rb.MoveTargetRotation);
                jb.Velocity = Conv.J((targetCom - Conv.V(jb.Position)) / step);
                var dq = Quaternion.Normalize(rb.MoveTargetRotation * Quaternion.Inverse(rot));
                if (dq.W < 0) dq = -dq;
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                var axis = new Vector3(dq.X, dq.Y, dq.Z);
                float len = axis.Length();
                jb.AngularVelocity = len > 1e-7f ? Conv.J(axis / len * (angle / step)) : JVector.Zero;
                jb.SetActivationState(true);
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Static is not { } st) continue;
            var t = c.Transform;
            if (t.Version == st.LastVersion) continue;
            st.LastVersion = t.Version;
            if (!PoseIsFinite(t))
            {
                Context.Log.Error($"Pose of collider '{c.GameObject.Name}' refused: it is not finite; the collider stays where it was.");
                continue;
            }
            MoveStatic(c, st);
            WakeTouching(st.Body);
        }
    }

    internal void MoveStatic(Collider c, StaticBody st)
    {
        var t = c.Transform;
        if (c is CharacterController cc)
        {
            // A character's capsule stays upright: turning on the spot leaves it where it is.
            var at = Conv.J(t.Position + cc.Center);
            if (!SamePosition(st.Body.Data.Position, at)) st.Body.Position = at;
            return;
        }
        var position = c is MeshCollider ? t.Position : t.TransformPoint(c.LocalCenter);
        SetStaticPose(st.Body, Conv.J(position), Conv.J(t.Rotation));
    }

    /// <summary>
    /// Moves a static body with one broadphase update (setting orientation and position one after the other
    /// updates the broadphase twice, and that update is most of a walker's cost), none if the pose is unchanged.
    /// </summary>
    private static void SetStaticPose(RigidBody body, JVector position, JQuaternion orientation)
    {
        ref var data = ref body.Data;
        bool turned = !SameOrientation(data.Orientation, orientation);
        if (!turned && SamePosition(data.Position, position)) return;
        if (turned) data.Orientation = orientation;
        // The position setter refits the shapes, drops saved contacts and wakes what touches the body, with the
        // orientation already in place.
        body.Position = position;
    }

    private static bool SamePosition(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool SameOrientation(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private static void ApplyProperties(Rigidbody rb, RigidBody jb)
    {
        rb.PropertiesDirty = false;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != wanted)
        {
            jb.MotionType = wanted;
            if (wanted == MotionType.Kinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            jb.SetActivationState(true);
        }
        jb.AffectedByGravity = rb.UseGravity;
        if (rb.CollisionDetectionMode == CollisionDetectionMode.Discrete) jb.EnableCcd = false;
        float rest = rb.SleepThreshold;
        jb.DeactivationThreshold = (rb.OnlySpheres ? SpinNeverKeepsAwake : rest, rest);
        var allowed = MotionAxes.All;
        var f = rb.Constraints;
        if ((f & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((f & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((f & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((f & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((f & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((f & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        if (jb.AllowedMotion != allowed) jb.AllowedMotion = allowed;
        rb.AppliedDamperStep = -1f;
    }

    private static void ApplyDamping(Rigidbody rb, RigidBody jb, float h)
    {
        rb.AppliedDamperStep = h;
        // Per-second drag d as a per-step factor: v' = v / (1 + h d) = v (1 - h d / (1 + h d)).
        float lin = h * rb.Drag / (1f + h * rb.Drag);
        float ang = h * rb.AngularDrag / (1f + h * rb.AngularDrag);
        jb.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    private void ApplyForces(float h, bool first)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.HasAccumulated || rb.Body is not { } jb || jb.MotionType != MotionType.Dynamic) continue;
            float invMass = 1f / rb.Mass;
            var dv = rb.AccForce * (invMass * h);
            var angular = rb.AccTorque * h;
            var dw = rb.AccAngularAcceleration * h;
            if (first)
            {
                dv += rb.AccImpulse * invMass;
                angular += rb.AccAngularImpulse;
                dw += rb.AccAngularVelocityChange;
            }
            ref var data = ref jb.Data;
            if (angular != Vector3.Zero)
            {
                var ja = Conv.J(angular);
                dw += Conv.V(JVector.Transform(ja, data.InverseInertiaWorld));
            }
            dv = rb.MaskLinear(dv);
            dw = rb.MaskAngular(dw);
            if (dv == Vector3.Zero && dw == Vector3.Zero) continue;
            if (!jb.IsActive) jb.SetActivationState(true);
            data.Velocity = new JVector(data.Velocity.X + dv.X, data.Velocity.Y + dv.Y, data.Velocity.Z + dv.Z);
            data.AngularVelocity = new JVector(data.AngularVelocity.X + dw.X, data.AngularVelocity.Y + dw.Y, data.AngularVelocity.Z + dw.Z);
        }
    }

    private void ClampAngularVelocities()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            float max = rb.MaxAngularVelocity;
            if (float.IsPositiveInfinity(max) || rb.Body is not { } jb || jb.MotionType != MotionType.Dynamic) continue;
            ref var data = ref jb.Data;
            var w = data.AngularVelocity;
            float sq = w.X * w.X + w.Y * w.Y + w.Z * w.Z;
            if (sq <= max * max) continue;
            float k = max / MathF.Sqrt(sq);
            data.AngularVelocity = new JVector(w.X * k, w.Y * k, w.Z * k);
        }
    }

    private void FinishStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.HasAccumulated) rb.ClearAccumulated();
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                if (rb.Body is { } jb && jb.MotionType == MotionType.Kinematic)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                }
            }
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } jb) continue;
            var t = rb.Transform;
            if (!jb.IsActive && t.Version == rb.LastVersion) continue;
            if (!StateIsFinite(jb)) { ResetBroken(rb, jb); continue; }
            ref var data = ref jb.Data;
            var rot = Quaternion.Normalize(Conv.Q(data.Orientation));
            var pos = Conv.V(data.Position) - Vector3.Transform(rb.ComOffset, rot);
            t.SetWorldPose(pos, rot, out long version);
            rb.LastVersion = version;
            rb.RememberGoodPose(pos, rot);
        }
    }

    private void UpdateContactMaterials()
    {
        var contacts = Solver.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            var ma = a.EffectiveMaterial;
            var mb = b.EffectiveMaterial;
            bool sliding = IsSliding(ref cd);
            cd.Friction = sliding
                ? PhysicsMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine)
                : PhysicsMaterial.Combine(ma.StaticFriction, mb.StaticFriction, ma.FrictionCombine, mb.FrictionCombine);
            cd.Restitution = PhysicsMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine);
        }
    }

    private const float SlidingSpeed = 0.05f;

    private static bool IsSliding(ref ContactData cd)
    {
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0) return false;
        ref var c = ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact0) == 0)
        {
            if ((cd.UsageMask & ContactData.MaskContact1) != 0) c = ref cd.Contact1;
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0) c = ref cd.Contact2;
            else c = ref cd.Contact3;
        }
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var v1 = Conv.V(b1.Velocity) + Vector3.Cross(Conv.V(b1.AngularVelocity), Conv.V(c.RelativePosition1));
        var v2 = Conv.V(b2.Velocity) + Vector3.Cross(Conv.V(b2.AngularVelocity), Conv.V(c.RelativePosition2));
        var rel = v1 - v2;
        var n = Conv.V(c.Normal);
        var tangential = rel - n * Vector3.Dot(rel, n);
        return tangential.LengthSquared() > SlidingSpeed * SlidingSpeed;
    }
}
