/*
 * Turns the joint's settings into Jitter2 constraints between the connected body, or the solver's
 * null body, and this one, and keeps them current. Update drives the cycle once per step: it
 * decides whether the joint is stale, lets Build replace the constraints, retunes the drives in
 * place when that is enough, and then passes on new targets. Build measures the rest pose once and
 * keeps it across rebuilds, so limits and drives keep the same zero. ShiftAnchors and Project act
 * on a built joint from outside that cycle and return at once when isBuilt is false.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Motoville.Engine.Physics.Internal;
using JLinearLimit = Jitter2.Dynamics.Constraints.LinearLimit;

namespace Motoville.Engine.Physics;

public sealed partial class ConfigurableJoint
{
    /// <summary>
    /// Holds what Add creates, so DestroyConstraints can take it all out of the solver again. The
    /// servo fields below point at entries of this list and own nothing themselves.
    /// </summary>
    private readonly List<Constraint> constraints = new();
    /// <summary>
    /// Indexed 0, 1, 2 for joint X, Y, Z. An entry stays null when that axis is locked or its drive
    /// is inactive, so readers must test for null.
    /// </summary>
    private readonly LinearAxisServo?[] linearServos = new LinearAxisServo?[3];
    private TwistServo? twistServo;
    private AngularServo? slerpServo;
    /// <summary>
    /// The pair the present constraints were made for. ConnectedBody may already name another body
    /// while a rebuild is pending, so teardown, tuning and projection go by these.
    /// </summary>
    private Rigidbody? builtOwn;
    private Rigidbody? builtOther;
    private bool ignoringPair;
    /// <summary>
    /// Not reset by a rebuild, so a joint without a Rigidbody logs one warning although Build is
    /// tried again on each update.
    /// </summary>
    private bool warnedNoBody;
    /// <summary>
    /// Step time the drives were last tuned for; -1 matches no real step, which forces the first
    /// tuning.
    /// </summary>
    private float builtStep = -1f;
    private int biasScale = 1;
    private int builtBiasScale = 1;
    /// <summary>
    /// Step time the limits were built for. It is kept apart from builtStep because drives can be
    /// retuned in place, while limit softness and bias are written only during Build.
    /// </summary>
    private float limitsStep = -1f;
    private int limitsScale = 1;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first UpdateTargets after a
    /// build sees a change and writes the servo targets.
    /// </summary>
    private Quaternion lastTarget = new(float.NaN, 0, 0, 0);
    private Vector3 lastTargetPosition = new(float.NaN);

    /// <summary>
    /// False makes the next build measure restRelative again. Changing the connected body clears
    /// it; changing the anchor clears only the flag for the connected anchor.
    /// </summary>
    internal bool RestCaptured { get; set; }
    private bool connectedAnchorCaptured;

    /// <summary>Measures the connected anchor again from the current poses at the next build.</summary>
    internal void RecaptureConnectedAnchor() => connectedAnchorCaptured = false;
    /// <summary>This body's orientation in the connected body's frame at rest.</summary>
    private Quaternion restRelative = Quaternion.Identity;
    /// <summary>Joint frame (columns X, Y, Z) in this body's local axes.</summary>
    private Quaternion frame = Quaternion.Identity;
    /// <summary>
    /// Unscaled point in the connected object's space, or a world point when there is no connected
    /// body. Project multiplies it by BodyScale in the first case and uses it as it stands in the
    /// second.
    /// </summary>
    private Vector3 localAnchorOther;
    private Vector3 localAnchorOwn;
    private bool isBuilt;

    /// <summary>
    /// Leaves the rest pose and the captured flags alone, so a rebuild afterwards returns to the
    /// same zero. Calling it on a joint that was not built does nothing harmful, as the list is
    /// empty and the flags are clear.
    /// </summary>
    internal void DestroyConstraints()
    {
        var world = World?.Solver;
        foreach (var c in constraints)
            if (world is not null && c.IsValid) world.Remove(c);
        constraints.Clear();
        Array.Clear(linearServos);
        twistServo = null;
        slerpServo = null;
        // Must run before builtOwn and builtOther are cleared, since they name the pair whose
        // collisions were switched off. The flag limits this to a pair this joint itself had
        // ignored.
        if (ignoringPair && builtOwn is not null && builtOther is not null) World?.IgnoreBodyPair(builtOwn, builtOther, false);
        ignoringPair = false;
        builtOwn = null;
        builtOther = null;
        isBuilt = false;
    }

    /// <summary>Rebuilds when needed, then brings drive tuning and targets up to date. Called once per physics step.</summary>
    internal void Update(PhysicsWorld world, float h, int substepsPerSolve)
    {
        // The solver scales softness by the sub-step but bias by the whole step: keep the spring-damper exact.
        biasScale = substepsPerSolve;
        // Limit softness depends on the step time and limit bias also on the sub-step count, and
        // both are fixed at build time, so a change in either needs a full rebuild.
        if (isBuilt && (limitsStep != h || limitsScale != biasScale)) Dirty = true;
        // A solver body can vanish or be replaced while the joint stays enabled. Constraints on it
        // are useless then, so the joint is rebuilt, or waits inside Build until the body is back.
        if (isBuilt && !Dirty && (!ValidBody(builtOwn) || (builtOther is not null && !ValidBody(builtOther)))) Dirty = true;
        if (Dirty) Build(world, h);
        if (!isBuilt) return;
        // Build sets DrivesChanged, so fresh servos get their softness and force limit in the same
        // update that created them.
        if (DrivesChanged || builtStep != h || builtBiasScale != biasScale) TuneDrives(h);
        UpdateTargets();
    }

    private static bool ValidBody(Rigidbody? rb) => rb is not null && rb.Body is { IsValid: true };

    private void Build(PhysicsWorld world, float h)
    {
        // Comes before the early returns, so a joint that cannot be built right now holds nothing
        // in the solver.
        DestroyConstraints();
        var own = GetComponent<Rigidbody>();
        if (own is null || own.Body is null)
        {
            // Only a missing component is reported. A Rigidbody that has no solver body yet is
            // waited for in silence.
            if (own is null && !warnedNoBody)
            {
                warnedNoBody = true;
                Context.Log.Warning($"Configurable joint on '{GameObject.Name}' needs a Rigidbody on the same object.");
            }
            // Dirty is still true here, so the next Update tries again.
            return;
        }
        var other = connectedBody;
        if (other is not null && (other.IsDestroyed || other.Body is null || ReferenceEquals(other, own)))
        {
            // The connected body is not simulated (yet): wait for it rather than joining to the world.
            return;
        }
        // Cleared only once both bodies are known to be usable; clearing it earlier would end the
        // retries.
        Dirty = false;
        DrivesChanged = true;
        var solver = world.Solver;
        var b2 = own.Body;
        // b1 is the connected side and b2 is this body in every constraint made below. The null
        // body stands for the world.
        var b1 = other?.Body ?? solver.NullBody;
        builtOwn = own;
        builtOther = other;

        var ownT = own.Transform;
        var otherRot = other is not null ? Conv.Q(b1.Orientation) : Quaternion.Identity;
        // The rest pose (connected anchor and relative rotation) is measured once, when the joint is first set up
        // or its anchor or connected body changes. Rebuilds for any other reason (a new centre of mass, changed
        // colliders, a new step time) reuse it, so an error the joint has at that moment is never made permanent.
        if (autoConfigureConnectedAnchor && !connectedAnchorCaptured)
        {
            var anchorNow = ownT.TransformPoint(anchor);
            connectedAnchor = other is not null ? other.Transform.InverseTransformPoint(anchorNow) : anchorNow;
        }
        // Set even when the anchor was given by hand. Changing the automatic setting clears it
        // again.
        connectedAnchorCaptured = true;
        if (!RestCaptured)
        {
            // In these products the right factor turns first, so own = other * restRelative. With
            // the connected body at 30 degrees about Y and this one at 50, it holds 20 degrees
            // about Y.
            restRelative = Quaternion.Normalize(Quaternion.Inverse(otherRot) * Conv.Q(b2.Orientation));
            RestCaptured = true;
        }
        localAnchorOwn = anchor;
        localAnchorOther = connectedAnchor;

        // The constraints are set up with this body at its rest pose on the connected one, then it goes back.
        var restRot = Quaternion.Normalize(otherRot * restRelative);
        var otherAnchorWorld = other is not null ? other.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        // Solves origin + rotated scaled anchor = connected anchor for the origin, which makes
        // both anchors meet at one world point.
        var restOrigin = otherAnchorWorld - Vector3.Transform(anchor * own.BodyScale, restRot);
        // The frame is stored in this body's axes, so axes given in world space are first turned
        // back by the body's present rotation.
        var x = configuredInWorldSpace ? Vector3.Transform(axis, Quaternion.Inverse(ownT.Rotation)) : axis;
        var y = configuredInWorldSpace ? Vector3.Transform(secondaryAxis, Quaternion.Inverse(ownT.Rotation)) : secondaryAxis;
        frame = MakeFrame(x, y);
        var wx = Vector3.Transform(Vector3.Transform(Vector3.UnitX, frame), restRot);
        var wy = Vector3.Transform(Vector3.Transform(Vector3.UnitY, frame), restRot);
        var wz = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, frame), restRot);

        limitsStep = h;
        limitsScale = biasScale;
        // With the body at its rest pose both anchors coincide, so this one point is passed for
        // both sides.
        var a1 = Conv.J(otherAnchorWorld);
        // A reference into the solver's own body data: the writes below move the real body, and
        // the constraints read that pose as they initialize.
        ref var d2 = ref b2.Data;
        var keepPosition = d2.Position;
        var keepOrientation = d2.Orientation;
        d2.Orientation = Conv.J(restRot);
        // The solver's position is the centre of mass, not the object's origin, hence the rotated
        // ComOffset.
        d2.Position = Conv.J(restOrigin + Vector3.Transform(own.ComOffset, restRot));
        try
        {
            BuildLinear(solver, b1, b2, a1, a1, wx, wy, wz, h);
            BuildAngular(solver, b1, b2, wx, wy, h);
            BuildDrives(solver, b1, b2, a1, a1, wx, wy, wz);
        }
        finally
        {
            // Restored in a finally block, so an exception during setup cannot leave the body
            // standing at the rest pose.
            d2.Position = keepPosition;
            d2.Orientation = keepOrientation;
        }

        if (!enableCollision && other is not null)
        {
            // A joint to the world has no pair to ignore. ignoringPair records the change so that
            // DestroyConstraints can undo it.
            world.IgnoreBodyPair(own, other, true);
            ignoringPair = true;
        }
        isBuilt = true;
        lastTarget = new Quaternion(float.NaN, 0, 0, 0);
        lastTargetPosition = new Vector3(float.NaN);
    }

    /// <summary>
    /// Builds a right-handed orthonormal frame that keeps the direction of x and takes from y just
    /// the part perpendicular to it. For x = (1,0,0) and y = (1,1,0), z becomes (0,0,1) and y
    /// becomes (0,1,0).
    /// </summary>
    private static Quaternion MakeFrame(Vector3 x, Vector3 y)
    {
        if (x.LengthSquared() < 1e-12f) x = Vector3.UnitX;
        x = Vector3.Normalize(x);
        var z = Vector3.Cross(x, y);
        // A secondary axis that is zero or parallel to x gives no plane. World-style Y is used
        // instead, or Z when x itself lies close to Y, so that the cross product cannot vanish.
        if (z.LengthSquared() < 1e-12f) z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        z = Vector3.Normalize(z);
        y = Vector3.Cross(z, x);
        // The axes go in as rows because System.Numerics transforms row vectors; columns would
        // give the inverse rotation.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Constraints must be created through here: one made directly on the solver would be missed by
    /// DestroyConstraints and ShiftAnchors.
    /// </summary>
    private T Add<T>(World solver, RigidBody b1, RigidBody b2) where T : Constraint, new()
    {
        var c = solver.CreateConstraint<T>(b1, b2);
        constraints.Add(c);
        return c;
    }

    /// <summary>
    /// Picks constraints by how many axes are locked: three give a ball socket, two a line along
    /// the remaining axis, fewer a plane per locked axis plus whatever the limited axes need. Free
    /// axes add nothing of their own.
    /// </summary>
    private void BuildLinear(World solver, RigidBody b1, RigidBody b2, JVector a1, JVector a2, Vector3 wx, Vector3 wy, Vector3 wz, float h)
    {
        Span<ConfigurableJointMotion> m = stackalloc ConfigurableJointMotion[3] { xMotion, yMotion, zMotion };
        Span<Vector3> axes = stackalloc Vector3[3] { wx, wy, wz };
        int locked = 0, limited = 0;
        foreach (var mo in m) { if (mo == ConfigurableJointMotion.Locked) locked++; else if (mo == ConfigurableJointMotion.Limited) limited++; }
        // A negative limit counts as 0, which keeps the range from -limit to limit in order.
        float limit = MathF.Max(0f, linearLimit.Limit);
        bool soft = linearLimitSpring.IsSoft;
        SoftConstraint.From(linearLimitSpring.Spring, linearLimitSpring.Damper, h, out float limitSoftness, out float limitBias);
        limitBias *= biasScale;

        if (locked == 3)
        {
            var bs = Add<BallSocket>(solver, b1, b2);
            bs.Initialize(a2);
            bs.Anchor1 = a1;
            return;
        }
        if (locked == 2)
        {
            // Finds the one axis that is not locked: with X and Z locked, m[1] differs and the
            // index is 1.
            int free = m[0] != ConfigurableJointMotion.Locked ? 0 : m[1] != ConfigurableJointMotion.Locked ? 1 : 2;
            var pol = Add<PointOnLine>(solver, b1, b2);
            var lim = m[free] == ConfigurableJointMotion.Limited ? JLinearLimit.FromMinMax(-limit, limit) : JLinearLimit.Full;
            pol.Initialize(Conv.J(axes[free]), a1, a2, lim);
            if (soft && m[free] == ConfigurableJointMotion.Limited)
            {
                pol.LimitSoftness = limitSoftness;
                pol.LimitBias = limitBias;
            }
            return;
        }
        // At most one axis can be locked at this point, as two and three have returned above.
        for (int i = 0; i < 3; i++)
        {
            if (m[i] != ConfigurableJointMotion.Locked) continue;
            var plane = Add<PointOnPlane>(solver, b1, b2);
            plane.Initialize(Conv.J(axes[i]), a1, a2);
        }
        if (limited == 1)
        {
            int i = m[0] == ConfigurableJointMotion.Limited ? 0 : m[1] == ConfigurableJointMotion.Limited ? 1 : 2;
            var plane = Add<PointOnPlane>(solver, b1, b2);
            // A plane with a range is a slab: a limit of 0.2 lets the anchor move from -0.2 to 0.2
            // along this axis and leaves the other two alone.
            plane.Initialize(Conv.J(axes[i]), a1, a2, JLinearLimit.FromMinMax(-limit, limit));
            if (soft) { plane.Softness = limitSoftness; plane.Bias = limitBias; }
        }
        else if (limited >= 2)
        {
            // Several limited axes share one radial limit, as the limit is a distance from the rest point.
            var dl = Add<DistanceLimit>(solver, b1, b2);
            // With X and Y limited to 0.3 and Z locked, the anchor stays in a disc of radius 0.3.
            // An offset of 0.25 on both axes is about 0.354 long and so is out of range.
            dl.Initialize(a1, a2, JLinearLimit.FromMinMax(0f, limit));
            if (soft) { dl.Softness = limitSoftness; dl.Bias = limitBias; }
        }
    }

    /// <summary>
    /// Chooses by the swing axes: all three locked is a fixed angle, both swings locked a hinge
    /// about X, and otherwise twist and swing get separate constraints. Angles are measured from
    /// the rest pose, at which Build holds the body meanwhile.
    /// </summary>
    private void BuildAngular(World solver, RigidBody b1, RigidBody b2, Vector3 wx, Vector3 wy, float h)
    {
        var ax = angularXMotion;
        var ay = angularYMotion;
        var az = angularZMotion;
        var jx = Conv.J(wx);
        if (ax == ConfigurableJointMotion.Locked && ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            Add<FixedAngle>(solver, b1, b2).Initialize();
            return;
        }
        // Min and Max put the two limits in order, so 40 and -20 given the wrong way round still
        // become -20 to 40.
        var twistLimit = ax == ConfigurableJointMotion.Limited
            ? AngularLimit.FromDegree(Math.Min(lowAngularXLimit.Limit, highAngularXLimit.Limit), Math.Max(lowAngularXLimit.Limit, highAngularXLimit.Limit))
            : ax == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : AngularLimit.Full;
        SoftConstraint.From(angularXLimitSpring.Spring, angularXLimitSpring.Damper, h, out float xSoft, out float xBias);
        xBias *= biasScale;
        if (ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            var hinge = Add<HingeAngle>(solver, b1, b2);
            hinge.Initialize(jx, twistLimit);
            if (angularXLimitSpring.IsSoft && ax == ConfigurableJointMotion.Limited) { hinge.LimitSoftness = xSoft; hinge.LimitBias = xBias; }
            return;
        }
        // A free twist needs no constraint; the swing part below is decided independently.
        if (ax != ConfigurableJointMotion.Free)
        {
            var twist = Add<TwistAngle>(solver, b1, b2);
            twist.Initialize(jx, jx, twistLimit);
            if (angularXLimitSpring.IsSoft && ax == ConfigurableJointMotion.Limited) { twist.Softness = xSoft; twist.Bias = xBias; }
        }
        if (ay != ConfigurableJointMotion.Free || az != ConfigurableJointMotion.Free)
        {
            // Swinging about Z tilts the joint's X axis toward Y, swinging about Y tilts it toward Z.
            static float Swing(ConfigurableJointMotion motion, SoftJointLimit l) => motion switch
            {
                ConfigurableJointMotion.Locked => 0.5f,
                ConfigurableJointMotion.Limited => Math.Clamp(MathF.Abs(l.Limit), 0.5f, 177f),
                _ => 177f,
            };
            // The Z limit feeds the tilt toward Y and the Y limit the tilt toward Z. A limit of
            // -30 gives 30, a locked axis 0.5 and a free one 177 degrees, so the cone has a
            // nonzero opening both ways.
            float towardY = Swing(az, angularZLimit);
            float towardZ = Swing(ay, angularYLimit);
            var cone = Add<EllipticalConeLimit>(solver, b1, b2);
            cone.Initialize(jx, Conv.J(wy), AngularLimit.FromDegree(0f, towardY), AngularLimit.FromDegree(0f, towardZ));
            if (angularYZLimitSpring.IsSoft)
            {
                SoftConstraint.From(angularYZLimitSpring.Spring, angularYZLimitSpring.Damper, h, out float s, out float b);
                cone.Softness = s;
                cone.Bias = b * biasScale;
            }
        }
    }

    /// <summary>
    /// Creates servos only for active drives on axes that can move. Their strength is left to
    /// TuneDrives and their current targets to UpdateTargets, both of which follow in the same
    /// Update.
    /// </summary>
    private void BuildDrives(World solver, RigidBody b1, RigidBody b2, JVector a1, JVector a2, Vector3 wx, Vector3 wy, Vector3 wz)
    {
        Span<ConfigurableJointMotion> m = stackalloc ConfigurableJointMotion[3] { xMotion, yMotion, zMotion };
        Span<Vector3> axes = stackalloc Vector3[3] { wx, wy, wz };
        var drives = new[] { xDrive, yDrive, zDrive };
        for (int i = 0; i < 3; i++)
        {
            // Switching a drive on later still works, because SetDrive marks the joint dirty when
            // IsActive changes.
            if (m[i] == ConfigurableJointMotion.Locked || !drives[i].IsActive) continue;
            var servo = Add<LinearAxisServo>(solver, b1, b2);
            servo.Initialize(Conv.J(axes[i]), a1, a2, 0f);
            linearServos[i] = servo;
        }
        bool allAngularLocked = angularXMotion == ConfigurableJointMotion.Locked && angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked;
        if (rotationDriveMode == RotationDriveMode.Slerp)
        {
            if (!allAngularLocked && slerpDrive.IsActive)
            {
                slerpServo = Add<AngularServo>(solver, b1, b2);
                slerpServo.Initialize(Conv.J(DesiredRelative()));
            }
        }
        else if (angularXMotion != ConfigurableJointMotion.Locked && angularXDrive.IsActive)
        {
            twistServo = Add<TwistServo>(solver, b1, b2);
            twistServo.Initialize(Conv.J(wx), Conv.J(wx), JAngle.FromRadian(0f));
        }
    }

    /// <summary>
    /// Swapping the bodies reverses the sense of the target: 30 degrees about X becomes -30.
    /// </summary>
    private Quaternion EffectiveTarget() => swapBodies ? Quaternion.Inverse(TargetRotation) : TargetRotation;

    /// <summary>This body's wanted orientation in the connected body's frame.</summary>
    private Quaternion DesiredRelative()
    {
        var t = Quaternion.Normalize(EffectiveTarget());
        // Read from the right: into joint axes, turn by the target, back to body axes, then the
        // rest rotation. An identity target cancels the frame and leaves restRelative.
        return Quaternion.Normalize(restRelative * frame * t * Quaternion.Inverse(frame));
    }

    /// <summary>
    /// Writes new softness, bias and force limits into existing servos without a rebuild. It needs
    /// a built joint, as it relies on builtOwn being set.
    /// </summary>
    private void TuneDrives(float h)
    {
        DrivesChanged = false;
        builtStep = h;
        builtBiasScale = biasScale;
        var own = builtOwn!;
        // Two moving bodies respond like one of their reduced mass: 2 and 6 give 1 / (1/2 + 1/6) =
        // 1.5. A kinematic partner or the world does not yield, so this body's own mass counts.
        float linearMass = builtOther is { } o && !o.IsKinematic ? 1f / (1f / own.Mass + 1f / o.Mass) : own.Mass;
        for (int i = 0; i < 3; i++)
        {
            if (linearServos[i] is not { } servo) continue;
            Soften(i == 0 ? xDrive : i == 1 ? yDrive : zDrive, linearMass, h, out float s, out float b, out float max);
            servo.Softness = s;
            servo.Bias = b;
            servo.MaximumForce = max;
        }
        float angularMass = AngularMass(own, builtOther);
        if (slerpServo is not null)
        {
            Soften(slerpDrive, angularMass, h, out float s, out float b, out float max);
            slerpServo.Softness = s;
            slerpServo.Bias = b;
            slerpServo.MaximumTorque = max;
        }
        if (twistServo is not null)
        {
            Soften(angularXDrive, angularMass, h, out float s, out float b, out float max);
            twistServo.Softness = s;
            twistServo.Bias = b;
            twistServo.MaximumTorque = max;
        }
    }

    /// <summary>A drive's spring and damper as the solver's softness and bias, capped to what one step can follow for this mass.</summary>
    private void Soften(in JointDrive d, float mass, float h, out float softness, out float bias, out float maximum)
    {
        float k = d.PositionSpring, c = d.PositionDamper;
        // Acceleration drives are scaled by mass to move light and heavy bodies alike: a spring of
        // 100 on a mass of 1.5 becomes 150. This has to precede Resolvable, which judges the final
        // spring against the mass.
        if (d.UseAcceleration) { k *= mass; c *= mass; }
        SoftConstraint.Resolvable(ref k, ref c, mass, h);
        SoftConstraint.From(k, c, h, out softness, out float b);
        bias = b * biasScale;
        // float.MaxValue is taken to mean no force limit.
        maximum = d.MaximumForce >= float.MaxValue ? float.PositiveInfinity : d.MaximumForce;
    }

    private static float AngularMass(Rigidbody own, Rigidbody? other)
    {
        // The smallest principal moment (a lower bound: the smallest diagonal entry) is what limits stability.
        static float Of(Rigidbody rb)
        {
            // Inertia grows in proportion to mass, so the stored tensor is scaled by the mass
            // ratio: half of UnitMass gives half of UnitInertia.
            var i = rb.UnitInertia * (rb.Mass / rb.UnitMass);
            // The floor keeps the reciprocals below finite when a diagonal entry is zero.
            return MathF.Max(1e-9f, MathF.Min(i.M11, MathF.Min(i.M22, i.M33)));
        }
        float a = Of(own);
        if (other is null || other.IsKinematic) return a;
        float b = Of(other);
        return 1f / (1f / a + 1f / b);
    }

    /// <summary>cos of half of 2 degrees: a target change smaller than that leaves a sleeping joint asleep.</summary>
    private const float WakeTargetCos = 0.99985f;

    private void UpdateTargets()
    {
        var target = TargetRotation;
        // A sleeping pair wakes for a real change of target, not for one trembling by less than a couple of
        // degrees (an animated pose under a lying ragdoll), which would keep it awake for ever.
        if (!(builtOwn?.Body is { IsActive: true }) && !(builtOther?.Body is { IsActive: true }))
        {
            // The dot product is the cosine of half the angle between the rotations, and the
            // absolute value treats q and -q as equal. lastTarget stays as it was on return, so
            // small changes add up: 1 degree and then 1.5 more the same way wakes the pair. After
            // a build the NaN fails both tests, so the joint is not held back.
            if (target == lastTarget || MathF.Abs(Quaternion.Dot(target, lastTarget)) > WakeTargetCos) return;
            // Only dynamic bodies are woken; a kinematic or static side is left as it is.
            if (builtOwn?.Body is { } own && own.MotionType == MotionType.Dynamic) own.SetActivationState(true);
            if (builtOther?.Body is { } other && other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
        if (target != lastTarget)
        {
            lastTarget = target;
            if (slerpServo is not null) slerpServo.TargetRelativeOrientation = Conv.J(DesiredRelative());
            // The twist servo follows one angle, so only the target's turn about joint X is used.
            if (twistServo is not null) twistServo.TargetAngle = JAngle.FromRadian(TwistAbout(Vector3.UnitX, Quaternion.Normalize(EffectiveTarget())));
        }
        var tp = TargetPosition;
        if (tp != lastTargetPosition)
        {
            lastTargetPosition = tp;
            if (linearServos[0] is { } sx) sx.TargetPosition = tp.X;
            if (linearServos[1] is { } sy) sy.TargetPosition = tp.Y;
            if (linearServos[2] is { } sz) sz.TargetPosition = tp.Z;
        }
    }

    /// <summary>Signed angle (radians) of the part of <paramref name="q"/> that turns about <paramref name="axis"/>.</summary>
    private static float TwistAbout(Vector3 axis, Quaternion q)
    {
        // The axis must have unit length, or the projection and with it the angle would be scaled.
        var v = new Vector3(q.X, q.Y, q.Z);
        float proj = Vector3.Dot(v, axis);
        float angle = 2f * MathF.Atan2(proj, q.W);
        // Brings the result into -180 to 180 degrees, so q and -q agree. A quarter turn gives 90;
        // its negated quaternion gives 2 * -135 = -270, which the next line lifts to 90.
        if (angle > MathF.PI) angle -= 2f * MathF.PI;
        if (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }

    /// <summary>Keeps anchors on <paramref name="body"/> in place after its origin (centre of mass) moved by <paramref name="delta"/> in its own axes.</summary>
    internal void ShiftAnchors(RigidBody body, JVector delta)
    {
        if (!isBuilt) return;
        for (int i = 0; i < constraints.Count; i++)
        {
            var c = constraints[i];
            // The shifted body may be on either side of the constraint, and only the anchor on its
            // side may move.
            bool first = ReferenceEquals(c.Body1, body), second = ReferenceEquals(c.Body2, body);
            if (!first && !second) continue;
            switch (c)
            {
                // Writes straight into the constraint's data, which avoids a rebuild. Angular
                // constraints have no anchors and match no case; a new constraint type with
                // anchors needs a line here.
                case BallSocket bs: Shift(ref bs.Data.LocalAnchor1, ref bs.Data.LocalAnchor2, first, second, delta); break;
                case PointOnLine pl: Shift(ref pl.Data.LocalAnchor1, ref pl.Data.LocalAnchor2, first, second, delta); break;
                case PointOnPlane pp: Shift(ref pp.Data.LocalAnchor1, ref pp.Data.LocalAnchor2, first, second, delta); break;
                case DistanceLimit dl: Shift(ref dl.Data.LocalAnchor1, ref dl.Data.LocalAnchor2, first, second, delta); break;
                case LinearAxisServo ls: Shift(ref ls.Data.LocalAnchor1, ref ls.Data.LocalAnchor2, first, second, delta); break;
            }
        }
    }

    private static void Shift(ref JVector anchor1, ref JVector anchor2, bool first, bool second, JVector delta)
    {
        // Solver anchors count from the centre of mass, so they shift the opposite way: a centre
        // moved by 0.1 turns an anchor at 0.5 into 0.4, the same spot on the object.
        if (first) anchor1 = new JVector(anchor1.X - delta.X, anchor1.Y - delta.Y, anchor1.Z - delta.Z);
        if (second) anchor2 = new JVector(anchor2.X - delta.X, anchor2.Y - delta.Y, anchor2.Z - delta.Z);
    }

    /// <summary>Snaps a joint that drifted beyond the projection distance or angle back within it.</summary>
    internal void Project()
    {
        // Works on the pose in the solver's data and does not touch velocities. Just this body is
        // moved; the connected one serves as the reference.
        if (!isBuilt || ProjectionMode != JointProjectionMode.PositionAndRotation || builtOwn?.Body is not { } b2) return;
        if (b2.MotionType != MotionType.Dynamic) return;
        var other = builtOther;
        ref var d2 = ref b2.Data;
        var ownRot = Conv.Q(d2.Orientation);
        // Goes from the centre of mass back to the object's origin, the reverse of the step in
        // Build.
        var ownPos = Conv.V(d2.Position) - Vector3.Transform(builtOwn.ComOffset, ownRot);
        var otherRot = other?.Body is { } b1 ? Conv.Q(b1.Orientation) : Quaternion.Identity;
        // Position is corrected only with three locked axes, since otherwise part of the offset is
        // allowed movement. The angular part below follows the same rule.
        if (xMotion == ConfigurableJointMotion.Locked && yMotion == ConfigurableJointMotion.Locked && zMotion == ConfigurableJointMotion.Locked)
        {
            var ownAnchor = ownPos + Vector3.Transform(localAnchorOwn * builtOwn.BodyScale, ownRot);
            Vector3 otherAnchor;
            if (other?.Body is { } ob)
            {
                var oRot = Conv.Q(ob.Orientation);
                var oPos = Conv.V(ob.Position) - Vector3.Transform(other.ComOffset, oRot);
                otherAnchor = oPos + Vector3.Transform(localAnchorOther * other.BodyScale, oRot);
            }
            else otherAnchor = localAnchorOther;
            var error = ownAnchor - otherAnchor;
            float dist = error.Length();
            float allowed = MathF.Max(0f, ProjectionDistance);
            if (dist > allowed && dist > 1e-6f)
            {
                // Moves the anchor just to the edge of the allowed distance: at 0.25 with 0.1
                // allowed, the factor is 0.6, the body moves 0.15 and 0.1 remains. The small
                // threshold above prevents division by zero.
                var move = -error * (1f - allowed / dist);
                d2.Position = new JVector(d2.Position.X + move.X, d2.Position.Y + move.Y, d2.Position.Z + move.Z);
            }
        }
        if (angularXMotion == ConfigurableJointMotion.Locked && angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked)
        {
            var wanted = Quaternion.Normalize(otherRot * restRelative);
            // The absolute value picks the shorter way round, and Math.Min guards Acos against a
            // dot product rounded above 1, which would give NaN.
            float dot = MathF.Abs(Quaternion.Dot(wanted, ownRot));
            float angle = 2f * MathF.Acos(Math.Min(dot, 1f)) * (180f / MathF.PI);
            float allowed = Math.Clamp(ProjectionAngle, 0f, 180f);
            if (angle > allowed && angle > 1e-3f)
            {
                // Turns only as far as needed: at 30 degrees with 10 allowed it goes two thirds of
                // the way and leaves 10. An allowance of 180 in effect switches this off.
                var fixedRot = Quaternion.Normalize(Quaternion.Slerp(ownRot, wanted, 1f - allowed / angle));
                d2.Orientation = Conv.J(fixedRot);
            }
        }
    }
}
