using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when none). The joint
/// frame sits at <see cref="Anchor"/> with X along <see cref="Axis"/> and Y along <see cref="SecondaryAxis"/>; each of
/// the six axes is locked, limited or free. Angles and offsets are measured from the pose the bodies had when the joint
/// was first set up (or its anchor or connected body changed); the anchors live in the objects' own frames, so moving
/// a body's centre of mass or rebuilding the joint leaves them where they are. Drives are spring-dampers solved implicitly, so stiff values stay stable at the fixed step.
/// </summary>
public sealed partial class ConfigurableJoint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private Vector3 secondaryAxis = Vector3.UnitY;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free, yMotion = ConfigurableJointMotion.Free, zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free, angularYMotion = ConfigurableJointMotion.Free, angularZMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit linearLimit;
    private SoftJointLimitSpring linearLimitSpring;
    private SoftJointLimit lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    private SoftJointLimitSpring angularXLimitSpring, angularYZLimitSpring;
    private JointDrive xDrive, yDrive, zDrive, angularXDrive, angularYZDrive, slerpDrive;
    private RotationDriveMode rotationDriveMode;
    private bool configuredInWorldSpace;
    private bool swapBodies;
    private bool enableCollision;

    internal PhysicsWorld? World { get; set; }
    internal bool Dirty { get; private set; } = true;

    internal void MarkDirty() => Dirty = true;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Dirty = true;
    }

    private void SetVector(ref Vector3 field, Vector3 value, string what)
    {
        if (!Conv.IsFinite(value)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be finite.");
        if (field == value) return;
        field = value;
        Dirty = true;
    }

    /// <summary>The other body; null joins to the world. May change at run time (the joint re-measures its rest pose).</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (ReferenceEquals(connectedBody, value)) return;
            connectedBody = value;
            Dirty = true;
            RestCaptured = false;
            RecaptureConnectedAnchor();
        }
    }

    /// <summary>Joint position in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            if (value != anchor) RecaptureConnectedAnchor();
            SetVector(ref anchor, value, nameof(Anchor));
        }
    }

    /// <summary>Joint X axis, in local space (or world space when <see cref="ConfiguredInWorldSpace"/>).</summary>
    public Vector3 Axis { get => axis; set => SetVector(ref axis, value, nameof(Axis)); }

    public Vector3 SecondaryAxis { get => secondaryAxis; set => SetVector(ref secondaryAxis, value, nameof(SecondaryAxis)); }

    /// <summary>Joint position in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set => SetVector(ref connectedAnchor, value, nameof(ConnectedAnchor)); }

    /// <summary>Work out <see cref="ConnectedAnchor"/> from <see cref="Anchor"/> whenever the joint is configured.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            if (value != autoConfigureConnectedAnchor) RecaptureConnectedAnchor();
            Set(ref autoConfigureConnectedAnchor, value);
        }
    }

    public ConfigurableJointMotion XMotion { get => xMotion; set => SetEnum(ref xMotion, value); }
    public ConfigurableJointMotion YMotion { get => yMotion; set => SetEnum(ref yMotion, value); }
    public ConfigurableJointMotion ZMotion { get => zMotion; set => SetEnum(ref zMotion, value); }
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set => SetEnum(ref angularXMotion, value); }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set => SetEnum(ref angularYMotion, value); }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set => SetEnum(ref angularZMotion, value); }

    private void SetEnum(ref ConfigurableJointMotion field, ConfigurableJointMotion value)
    {
        if (field == value) return;
        field = value;
        Dirty = true;
    }

    /// <summary>Distance (metres) the limited linear axes may move from the rest position.</summary>
    public SoftJointLimit LinearLimit { get => linearLimit; set => Set(ref linearLimit, value); }
    public SoftJointLimitSpring LinearLimitSpring { get => linearLimitSpring; set => Set(ref linearLimitSpring, value); }
    /// <summary>Lowest twist about the joint axis, degrees (negative).</summary>
    public SoftJointLimit LowAngularXLimit { get => lowAngularXLimit; set => Set(ref lowAngularXLimit, value); }
    public SoftJointLimit HighAngularXLimit { get => highAngularXLimit; set => Set(ref highAngularXLimit, value); }
    /// <summary>Swing limit about the joint's Y axis, degrees either way.</summary>
    public SoftJointLimit AngularYLimit { get => angularYLimit; set => Set(ref angularYLimit, value); }
    public SoftJointLimit AngularZLimit { get => angularZLimit; set => Set(ref angularZLimit, value); }
    public SoftJointLimitSpring AngularXLimitSpring { get => angularXLimitSpring; set => Set(ref angularXLimitSpring, value); }
    public SoftJointLimitSpring AngularYZLimitSpring { get => angularYZLimitSpring; set => Set(ref angularYZLimitSpring, value); }

    public JointDrive XDrive { get => xDrive; set => SetDrive(ref xDrive, value); }
    public JointDrive YDrive { get => yDrive; set => SetDrive(ref yDrive, value); }
    public JointDrive ZDrive { get => zDrive; set => SetDrive(ref zDrive, value); }
    public JointDrive AngularXDrive { get => angularXDrive; set => SetDrive(ref angularXDrive, value); }
    /// <summary>Kept for authored data: the swing drive is not simulated; use <see cref="RotationDriveMode.Slerp"/>.</summary>
    public JointDrive AngularYZDrive { get => angularYZDrive; set => SetDrive(ref angularYZDrive, value); }
    public JointDrive SlerpDrive { get => slerpDrive; set => SetDrive(ref slerpDrive, value); }

    private void SetDrive(ref JointDrive field, JointDrive value)
    {
        if (!float.IsFinite(value.PositionSpring) || !float.IsFinite(value.PositionDamper) || value.PositionSpring < 0f || value.PositionDamper < 0f || float.IsNaN(value.MaximumForce) || value.MaximumForce < 0f)
            throw new ArgumentOutOfRangeException(nameof(value), "Drive spring, damper and maximum force must be at least 0.");
        if (field == value) return;
        // Switching a drive on or off changes the solver's constraint set; tuning only updates it.
        if (field.IsActive != value.IsActive) Dirty = true;
        field = value;
        DrivesChanged = true;
    }

    internal bool DrivesChanged { get; set; } = true;

    public RotationDriveMode RotationDriveMode
    {
        get => rotationDriveMode;
        set { if (rotationDriveMode != value) { rotationDriveMode = value; Dirty = true; } }
    }

    /// <summary>Offset of this body's anchor from the connected anchor that the linear drives aim for, in joint axes.</summary>
    public Vector3 TargetPosition
    {
        get => targetPosition;
        set
        {
            if (!Conv.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(TargetPosition), value, "TargetPosition must be finite.");
            targetPosition = value;
        }
    }

    private Vector3 targetPosition;
    private Quaternion targetRotation = Quaternion.Identity;

    /// <summary>Kept for authored data; drives aim at positions only.</summary>
    public Vector3 TargetVelocity { get; set; }

    /// <summary>Rotation of the joint frame, relative to its rest pose, that the angular drives aim for.</summary>
    public Quaternion TargetRotation
    {
        get => targetRotation;
        set
        {
            // The drives aim at this every step; a NaN or zero rotation would turn the joint's bodies into NaN.
            Conv.RequireFinite(value, nameof(TargetRotation));
            targetRotation = value;
        }
    }

    /// <summary>Kept for authored data; drives aim at rotations only.</summary>
    public Vector3 TargetAngularVelocity { get; set; }

    public JointProjectionMode ProjectionMode { get; set; }
    public float ProjectionDistance { get; set; } = 0.1f;
    /// <summary>Degrees.</summary>
    public float ProjectionAngle { get; set; } = 180f;

    public bool ConfiguredInWorldSpace { get => configuredInWorldSpace; set => Set(ref configuredInWorldSpace, value); }

    /// <summary>Makes the drives act the other way round (the target rotation is inverted).</summary>
    public bool SwapBodies { get => swapBodies; set => Set(ref swapBodies, value); }

    /// <summary>Kept for authored data; the solver needs no preprocessing pass.</summary>
    public bool EnablePreprocessing { get; set; } = true;

    /// <summary>Whether the two joined bodies' colliders collide with each other (off by default).</summary>
    public bool EnableCollision { get => enableCollision; set => Set(ref enableCollision, value); }

    internal bool Involves(Rigidbody rb) => ReferenceEquals(rb, connectedBody) || ReferenceEquals(rb, GetComponent<Rigidbody>());

    protected override void OnEnabled() => PhysicsWorld.For(Context).AddJoint(this);

    protected override void OnDisabled() => World?.RemoveJoint(this);

    protected override void OnDestroyed() => World?.RemoveJoint(this);
}
