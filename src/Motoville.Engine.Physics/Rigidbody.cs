using System.Numerics;
using Jitter2.Dynamics;
using Motoville.Engine.Core;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. The body simulates in world space even inside a hierarchy and
/// writes its world pose back after every step; writing the object's pose (or a parent's) teleports the body and
/// keeps its velocities. Colliders on the object and on children without their own body make up its shape.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = 7f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private int solverIterations = 6;
    private CollisionDetectionMode detectionMode;
    private float sleepThreshold = DefaultSleepThreshold;

    /// <summary>Speed (m/s, and rad/s for turning) under which a body at rest may fall asleep by default.</summary>
    public const float DefaultSleepThreshold = 0.316f;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private Vector3 centerOfMass;

    private static int nextId;

    internal int InstanceId { get; } = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? World { get; set; }
    internal RigidBody? Body { get; set; }
    internal readonly List<Collider> Colliders = new();
    internal readonly List<ColliderShape> BodyShapes = new();
    internal bool ShapesDirty { get; set; }
    internal bool PropertiesDirty { get; set; } = true;
    internal bool CenterOfMassExplicit { get; private set; }
    internal bool CenterOfMassDirty { get; set; }
    /// <summary>Offset from the object's origin to the centre of mass, in the object's axes and world units.</summary>
    internal Vector3 ComOffset { get; set; }
    internal Vector3 BodyScale { get; set; } = Vector3.One;
    internal long LastVersion { get; set; } = long.MinValue;
    internal int Depth { get; set; }

    /// <summary>Thickness of the body's solid shapes along their thinnest axis (body frame), for the sweep rule.</summary>
    internal float SweepThickness { get; set; }

    /// <summary>How far a corner of the solid shapes sticks out past that thickness: what turning sweeps round.</summary>
    internal float SweepTurnReach { get; set; }
    internal Jitter2.LinearMath.JSymmetricMatrix UnitInertia = Jitter2.LinearMath.JSymmetricMatrix.Identity;
    internal float UnitMass = 1f;
    internal float AppliedDamperStep = -1f;

    // Accumulated for the coming step.
    internal Vector3 AccForce, AccImpulse, AccTorque, AccAngularImpulse, AccAngularAcceleration, AccAngularVelocityChange;
    internal bool HasAccumulated;
    internal bool HasMoveTarget;

    // The last finite pose the solver or a teleport gave the object; a broken pose or solved state returns here.
    internal Vector3 LastGoodPosition;
    internal Quaternion LastGoodRotation = Quaternion.Identity;
    internal bool HasGoodPose;
    internal long LastRefusalLogMs = long.MinValue;

    internal void RememberGoodPose(Vector3 position, Quaternion rotation)
    {
        LastGoodPosition = position;
        LastGoodRotation = rotation;
        HasGoodPose = true;
    }
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a positive finite number.");
            mass = value;
            if (Body is not null) World!.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second (0 = none), applied as v' = v / (1 + step × drag) so it feels the same at any step time.</summary>
    public float Drag { get => drag; set { drag = NonNegative(value, nameof(Drag)); PropertiesDirty = true; AppliedDamperStep = -1f; } }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = NonNegative(value, nameof(AngularDrag)); PropertiesDirty = true; AppliedDamperStep = -1f; } }

    /// <summary>Spin is clamped to this many radians per second; <see cref="float.PositiveInfinity"/> lifts the limit.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(MaxAngularVelocity), value, "Must be at least 0.");
            maxAngularVelocity = value;
        }
    }

    public bool UseGravity { get => useGravity; set { useGravity = value; PropertiesDirty = true; AppliedDamperStep = -1f; } }

    /// <summary>A kinematic body is moved only by its transform or <see cref="MovePosition"/>; it pushes others but is not pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            PropertiesDirty = true;
        }
    }

    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; PropertiesDirty = true; AppliedDamperStep = -1f; } }

    /// <summary>Solver iterations this body asks for; the world uses the largest request among its awake bodies.</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(SolverIterations), value, "At least one iteration.");
            solverIterations = value;
        }
    }

    public CollisionDetectionMode CollisionDetectionMode { get => detectionMode; set { detectionMode = value; PropertiesDirty = true; AppliedDamperStep = -1f; } }

    /// <summary>
    /// A body whose whole connected group stays slower than this (m/s and rad/s) for a second sleeps until something
    /// touches, pushes or moves it. A ball's spin about its own centre moves none of its surface, so bodies made only
    /// of spheres are judged by their linear speed. Setting a velocity below it does not wake a sleeping body.
    /// </summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(SleepThreshold), value, "A finite speed, not negative.");
            sleepThreshold = value;
            PropertiesDirty = true;
        }
    }

    /// <summary>True when every solid shape is a sphere, or there is none (set when the body's shapes are built).</summary>
    internal bool OnlySpheres { get; set; }

    /// <summary>Seconds this body has stayed under its sleep threshold.</summary>
    internal float RestTime { get; set; }

    /// <summary>The step in which its group was last judged for sleep.</summary>
    internal long RestJudgedStep { get; set; } = -1;

    public Vector3 Velocity
    {
        get => Body is null ? pendingVelocity : Conv.V(Body.Velocity);
        set
        {
            Conv.RequireFinite(value, nameof(Velocity));
            pendingVelocity = value;
            if (Body is not null && !isKinematic)
            {
                Body.Velocity = Conv.J(MaskLinear(value));
                if (value.LengthSquared() > sleepThreshold * sleepThreshold) WakeUp();
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? pendingAngularVelocity : Conv.V(Body.AngularVelocity);
        set
        {
            Conv.RequireFinite(value, nameof(AngularVelocity));
            pendingAngularVelocity = value;
            if (Body is not null && !isKinematic)
            {
                Body.AngularVelocity = Conv.J(MaskAngular(value));
                if (!OnlySpheres && value.LengthSquared() > sleepThreshold * sleepThreshold) WakeUp();
            }
        }
    }

    internal Vector3 PendingVelocity => pendingVelocity;
    internal Vector3 PendingAngularVelocity => pendingAngularVelocity;

    /// <summary>
    /// Centre of mass in the object's local space. Computed from the colliders until set; setting it is cheap
    /// (the inertia is kept) and may be done every physics step.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => CenterOfMassExplicit ? centerOfMass : SafeDivide(ComOffset, BodyScale);
        set
        {
            Conv.RequireFinite(value, nameof(CenterOfMass));
            centerOfMass = value;
            CenterOfMassExplicit = true;
            CenterOfMassDirty = true;
            if (Body is not null) World!.ApplyCenterOfMass(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        CenterOfMassExplicit = false;
        ShapesDirty = true;
        World?.MarkStructureDirty();
    }

    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(CenterOfMass) : Conv.V(Body.Position);

    /// <summary>World position of the object (same as its transform's).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep()
    {
        if (Body is not null && Body.MotionType == MotionType.Dynamic) Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Body is not null && Body.MotionType != MotionType.Static) Body.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Conv.RequireFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: AccForce += force; break;
            case ForceMode.Acceleration: AccForce += force * mass; break;
            case ForceMode.Impulse: AccImpulse += force; break;
            case ForceMode.VelocityChange: AccImpulse += force * mass; break;
        }
        HasAccumulated = true;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Conv.RequireFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: AccTorque += torque; break;
            case ForceMode.Acceleration: AccAngularAcceleration += torque; break;
            case ForceMode.Impulse: AccAngularImpulse += torque; break;
            case ForceMode.VelocityChange: AccAngularVelocityChange += torque; break;
        }
        HasAccumulated = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Conv.RequireFinite(position, nameof(position));
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: AccTorque += torque; break;
            case ForceMode.Acceleration: AccTorque += torque * mass; break;
            case ForceMode.Impulse: AccAngularImpulse += torque; break;
            case ForceMode.VelocityChange: AccAngularImpulse += torque * mass; break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Kinematic: moves to the pose over the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        Conv.RequireFinite(position, nameof(position));
        if (!isKinematic || Body is null) { Transform.Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        Conv.RequireFinite(rotation, nameof(rotation));
        if (!isKinematic || Body is null) { Transform.Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    internal void ClearAccumulated()
    {
        AccForce = AccImpulse = AccTorque = AccAngularImpulse = AccAngularAcceleration = AccAngularVelocityChange = Vector3.Zero;
        HasAccumulated = false;
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    protected override void OnEnabled() => PhysicsWorld.For(Context).AddBody(this);

    protected override void OnDisabled() => World?.RemoveBody(this);

    protected override void OnDestroyed() => World?.RemoveBody(this);

    private static float NonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite number of at least 0.");
        return value;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        MathF.Abs(b.X) < 1e-9f ? a.X : a.X / b.X,
        MathF.Abs(b.Y) < 1e-9f ? a.Y : a.Y / b.Y,
        MathF.Abs(b.Z) < 1e-9f ? a.Z : a.Z / b.Z);
}
