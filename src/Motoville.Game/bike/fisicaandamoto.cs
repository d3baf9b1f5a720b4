using System.Collections;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Routines;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.bike.setup;
using Motoville.Game.cameras;
using Motoville.Game.menus.settings;
using Motoville.Net;

namespace Motoville.Game.bike;

/// <summary>
/// The motorcycle controller on the body of every rideable bike. On the owning peer it turns the control axes into
/// forces and torques on the body and wheel bodies, imposes the lean roll, counts and shifts gears, grips the tyres
/// sideways and handles wheelies, air time and stunt mode; it publishes the few values other peers need to animate
/// their copy (wheel spin, lean, speed) and carries the rider's name and chat line.
/// </summary>
public sealed class fisicaandamoto : NetworkBehaviour
{
    private static readonly InstanceStatic<fisicaandamoto> OwnerSlot = new();
    public const float MaxWheelSpin = 10_000f;

    public EngineSettings engineSettings = new();
    public MotoGeometry motoGeometry = new();
    public WheelFrictionSettings wheelFrictionSettings = new();
    public DSCONFIG dsCONFIG = new();
    public Curve steerAngle = new();
    public Vector2 steerControls;
    public Vector3 RotationAxis;
    public Curve leanCurve = new();
    public float axisAngle;
    public Vector3 centerOfMassOffset;
    public bool isReversing;
    public bool isAirborne;
    public bool stuntMode;
    public Rigidbody? rb;
    public Rigidbody? fWheelRb;
    public Rigidbody? secondaryFWheelRb;
    public Rigidbody? rWheelRb;
    public float xQuat;
    public float zQuat;
    public float turnLeanAmount;
    public float AngleLimit;
    public float TimeOnAngleLimit;
    public float customSteerAxis;
    public float customAccelerationAxis;
    public float rawCustomAccelerationAxis;
    public readonly NetworkVariable<float> customLeanAxis = new NetworkVariable<float>(0f).InRange(-1f, 1f).FollowsPlayback();
    public readonly NetworkVariable<float> pickUpSpeed = new NetworkVariable<float>(0f).InRange(0f, 1f).FollowsPlayback();
    public ConfigurableJoint? fPhysicsWheelConfigJoint;
    public ConfigurableJoint? secondaryFPhysicsWheelConfigJoint;
    public ConfigurableJoint? rPhysicsWheelConfigJoint;
    public IRiderLean? riderBody;
    public bool groundConformity;
    public float groundZ;
    public AirTimeSettings airTimeSettings = new();
    public float currentSpeed;
    public int currGear;
    public int prevGear;
    public bool changeGear;
    public bool wheelieInput;
    public float wheeliePower;
    public bool isOnWheelie;
    // Rear wheel spin about its axle, rad/s: far beyond any ride (10,000 rad/s is over 10,000 km/h at the tyre).
    public readonly NetworkVariable<float> deltaAngularVelocity = new NetworkVariable<float>(0f).InRange(-MaxWheelSpin, MaxWheelSpin).FollowsPlayback();
    public readonly NetworkVariable<FixedString32> playerName = new NetworkVariable<FixedString32>().PlainText(FixedString32.MaxBytes);
    public SpawnTemplate? NamePlateTemplate;
    public GameObject? NamePlate;

    /// <summary>The locally owned bike; absent before it started and after it is destroyed.</summary>
    public static fisicaandamoto? Owner { get => OwnerSlot.Value; set => OwnerSlot.Value = value; }

    public readonly NetworkVariable<FixedString512> message = new NetworkVariable<FixedString512>().PlainText(FixedString512.MaxBytes);
    public IChatConsole? laelekk;
    public GameObject? UserInstance;
    public bool DeactivateHandles;
    public float VelocidadePraAtropelar;
    public GameObject? RagdollTrigger;
    public bool lastLeft;

    /// <summary>Pitch in degrees the nose must come down below to end the count of <see cref="TimeOnAngleLimit"/>.</summary>
    public float angleLimitRelease = 60f;

    /// <summary>
    /// How fast a raised front comes back down when the wheelie control is not holding it, per second: the nose-up
    /// pitch rate aimed for is this times the pitch. 0 leaves the pitch to the physics alone.
    /// </summary>
    public float noseDownRate = 3f;

    /// <summary>How hard the body is turned toward that pitch rate, per second; the turn is capped at <see cref="noseDownMaxAcceleration"/>.</summary>
    public float noseDownGain = 12f;

    /// <summary>Largest angular acceleration the nose-down turn gives, rad/s².</summary>
    public float noseDownMaxAcceleration = 40f;

    private BoxCollider? bodyCollider;
    private bool started;
    private bool roleApplied;
    private bool ownerRole;
    private Quaternion handlesStartRotation = Quaternion.Identity;
    private float frontRoll;
    private float secondaryRoll;

    /// <summary>The body's linear drag while riding (a steep wheelie spinning down drags harder).</summary>
    public const float GroundDrag = 0.1f;

    public fisicaandamoto()
    {
        RegisterVariable("customLeanAxis", customLeanAxis);
        RegisterVariable("pickUpSpeed", pickUpSpeed);
        RegisterVariable("deltaAngularVelocity", deltaAngularVelocity);
        RegisterVariable("playerName", playerName);
        RegisterVariable("message", message);
    }

    /// <summary>True on the copies that only show the owner's bike.</summary>
    public bool IsRemoteCopy => IsSpawned && !IsOwner;

    /// <summary>The bike body's box collider (its centre is the stunt-mode centre of mass).</summary>
    public BoxCollider? BodyCollider => bodyCollider;

    protected override void OnAwake()
    {
        var e = Rotations.ToEuler(Transform.Rotation);
        Transform.Rotation = Rotations.FromEuler(0f, e.Y, 0f);
    }

    protected override void OnStart()
    {
        laelekk = FindChat();
        message.OnValueChanged += AddToConsole;

        rb = GetComponent<Rigidbody>();
        bodyCollider = GetComponent<BoxCollider>();
        fWheelRb = motoGeometry.fPhysicsWheel?.GetComponent<Rigidbody>();
        if (motoGeometry.HasSecondaryFrontWheel) secondaryFWheelRb = motoGeometry.secondaryFPhysicsWheel!.GetComponent<Rigidbody>();
        rWheelRb = motoGeometry.rPhysicsWheel?.GetComponent<Rigidbody>();
        foreach (var body in (ReadOnlySpan<Rigidbody?>)[rb, fWheelRb, secondaryFWheelRb, rWheelRb])
            if (body) body!.MaxAngularVelocity = float.PositiveInfinity;

        fPhysicsWheelConfigJoint = motoGeometry.fPhysicsWheel?.GetComponent<ConfigurableJoint>();
        if (motoGeometry.HasSecondaryFrontWheel)
            secondaryFPhysicsWheelConfigJoint = motoGeometry.secondaryFPhysicsWheel!.GetComponent<ConfigurableJoint>();
        rPhysicsWheelConfigJoint = motoGeometry.rPhysicsWheel?.GetComponent<ConfigurableJoint>();

        if (bodyCollider)
        {
            var rear = motoGeometry.rPhysicsWheel?.GetComponent<SphereCollider>();
            var front = motoGeometry.fPhysicsWheel?.GetComponent<SphereCollider>();
            if (rear) Physics.IgnoreCollision(rear!, bodyCollider!);
            if (front) Physics.IgnoreCollision(front!, bodyCollider!);
        }
        if (rb is not null) rb.CenterOfMass = centerOfMassOffset;
        if (motoGeometry.handles) handlesStartRotation = motoGeometry.handles!.Transform.LocalRotation;

        started = true;
        if (IsSpawned || NetworkManager is not { IsListening: true }) ApplyRole();
    }

    protected override void OnNetworkSpawn()
    {
        if (started) ApplyRole();
    }

    /// <summary>The owner-or-remote half of the start-up, once it is known which this copy is.</summary>
    private void ApplyRole()
    {
        if (roleApplied) return;
        roleApplied = true;
        ownerRole = Simulates;
        if (ownerRole)
        {
            var camera = Context.Objects.FindWithTag(Camera.MainCameraTag)?.GetComponent<filmagens>();
            if (camera is not null) camera.target = Transform;
            playerName.Value = new FixedString32(Context.Settings.GetString(SettingsKeys.PlayerName, SettingsKeys.PlayerNameDefault));
            Owner = this;
            riderBody = GameObject.GetComponentInChildren<IRiderLean>(true);
            return;
        }

        if (NamePlateTemplate is not null)
        {
            NamePlate = Context.Instantiate(NamePlateTemplate, Transform.Position, Transform.Rotation);
            NamePlate.Transform.SetParent(Transform, true);
        }
        if (UserInstance && UserInstance!.Transform.ChildCount > 0)
            SetLabel(UserInstance.Transform.GetChild(0).GameObject, playerName.Value.Value);
        riderBody = GameObject.GetComponentInChildren<IRiderLean>(true);
    }

    protected override void OnDestroyed()
    {
        message.OnValueChanged -= AddToConsole;
        if (NamePlate) GameObject.Destroy(NamePlate);
        if (roleApplied && !ownerRole && UserInstance) GameObject.Destroy(UserInstance);
    }

    /// <summary>Roll the attitude steps impose: the stored roll when conformity is on, else the last one stored.</summary>
    public float GroundConformity(bool toggle)
    {
        if (toggle) groundZ = Rotations.ToEuler(Transform.Rotation).Z;
        return groundZ;
    }

    /// <summary>Cuts the drive torque for <paramref name="time"/> seconds while the gear changes.</summary>
    public IEnumerator GearChange(float time)
    {
        changeGear = false;
        engineSettings.currentGear = 0;
        yield return new WaitSeconds(time);
        changeGear = true;
    }

    /// <summary>Shows a rider's new chat line in the scene's chat log.</summary>
    private readonly Motoville.Game.online.ChatRateLimit chatReceived = new();

    /// <summary>
    /// Set on this peer from the player list: the rider's chat lines are not shown here. It lives on the rider's bike
    /// copy, so it ends when they leave the room.
    /// </summary>
    public bool MutedHere { get; set; }

    public void AddToConsole(FixedString512 previous, FixedString512 current)
    {
        if (current.ByteLength < 2 || MutedHere) return;
        // A sender past the chat limit is not heard (its own chat holds the lines back; a modified one does not).
        if (!chatReceived.TryTake(Context.Clock.RealTime)) return;
        laelekk ??= FindChat();
        if (laelekk is EngineObject eo && eo.IsDestroyed) laelekk = null;
        laelekk?.MessageAppend(playerName.Value.Value + ": " + current.Value);
    }

    protected override void OnPhysicsStep()
    {
        float dt = Context.Clock.DeltaTime;
        SpinFrontWheel(dt);
        if (!roleApplied) return;
        if (ownerRole) SimulateStep(dt);
        else
        {
            if (NamePlate && NamePlate!.Transform.ChildCount > 0)
                SetLabel(NamePlate.Transform.GetChild(0).GameObject, playerName.Value.Value);
            if (motoGeometry.rVisualWheel)
                SpinAboutRight(motoGeometry.rVisualWheel!.Transform, deltaAngularVelocity.Shown * Rotations.RadiansToDegrees * dt);
        }
    }

    private void SpinFrontWheel(float dt)
    {
        var wheel = motoGeometry.fVisualWheel;
        if (!wheel || wheel!.Transform.ChildCount == 0) return;
        SpinAboutRight(wheel.Transform.GetChild(0), deltaAngularVelocity.Shown * Rotations.RadiansToDegrees * dt);
    }

    private static void SpinAboutRight(Transform t, float degrees)
    {
        if (degrees == 0f) return;
        t.LocalRotation = Rotations.Normalize(t.LocalRotation * Rotations.FromAxisAngle(Vector3.UnitX, degrees));
    }

    private void SimulateStep(float dt)
    {
        if (!rb) return;
        var body = rb!;
        var g = motoGeometry;

        // 1. The front wheel follows the handlebar. Its roll about the axle is carried over, so the tyre keeps
        //    turning smoothly on the ground instead of jumping back every step.
        if (g.fPhysicsWheel && g.handles)
        {
            var steering = g.handles!.Transform.Rotation;
            if (fWheelRb)
            {
                frontRoll += Vector3.Dot(fWheelRb!.AngularVelocity, Rotations.Right(steering)) * dt * Rotations.RadiansToDegrees;
                frontRoll = Rotations.Wrap360(frontRoll);
            }
            g.fPhysicsWheel!.Transform.Rotation = Rotations.Normalize(steering * Rotations.FromAxisAngle(Vector3.UnitX, frontRoll));
            if (fPhysicsWheelConfigJoint) fPhysicsWheelConfigJoint!.Axis = Vector3.UnitX;
        }

        // 2. Second front wheel.
        var euler = Rotations.ToEuler(Transform.Rotation);
        if (g.HasSecondaryFrontWheel)
        {
            float yaw = euler.Y + customSteerAxis * steerAngle.Evaluate(body.Velocity.Length());
            var steered = Rotations.FromEuler(euler.X, yaw, 0f);
            // Its roll is carried over like the first wheel's: set back every step, the tyre would skid and brake.
            if (secondaryFWheelRb)
            {
                secondaryRoll += Vector3.Dot(secondaryFWheelRb!.AngularVelocity, Rotations.Right(steered)) * dt * Rotations.RadiansToDegrees;
                secondaryRoll = Rotations.Wrap360(secondaryRoll);
            }
            g.secondaryFPhysicsWheel!.Transform.Rotation = Rotations.Normalize(steered * Rotations.FromAxisAngle(Vector3.UnitX, secondaryRoll));
            if (secondaryFPhysicsWheelConfigJoint) secondaryFPhysicsWheelConfigJoint!.Axis = Vector3.UnitX;
        }

        // 3. Speed and the run-over trigger.
        currentSpeed = body.Velocity.Length();
        if (RagdollTrigger) RagdollTrigger!.SetActive(currentSpeed > VelocidadePraAtropelar);

        // 4. Down-force grows with the square of the speed.
        body.AddForce(-Vector3.UnitY * (currentSpeed * currentSpeed * 0.5f * 1.5f * 0.4f), ForceMode.Force);

        // 5. Centre of mass: forward while accelerating straight, the box centre in stunt mode.
        var com = stuntMode && bodyCollider
            ? bodyCollider!.Center
            : centerOfMassOffset + new Vector3(0f, 0f, DriveMaths.MassShift(rawCustomAccelerationAxis, customSteerAxis, engineSettings.gearRatio));
        ShiftCenterOfMass(body, com);

        // 6. A new gear cuts the torque for a moment.
        if (currGear != prevGear) StartRoutine(GearChange(0.15f), nameof(GearChange));
        prevGear = currGear;

        // 7. Gear and position within it.
        DriveMaths.Gear(currentSpeed, engineSettings.numOfGears, out currGear, out float ratio);
        if (changeGear) engineSettings.currentGear = currGear;
        engineSettings.gearRatio = ratio;

        var right = Transform.Right;
        var forward = Transform.Forward;

        // 8. Throttle grip and drive torque.
        var grip = g.HandleHandRotationObj?.Transform;
        if (rawCustomAccelerationAxis > 0f)
        {
            if (grip is not null) grip.LocalRotation = Rotations.Lerp(grip.LocalRotation, Rotations.FromEuler(-40f, 5f, 0f), 5f * dt);
            if (rWheelRb)
                rWheelRb!.AddTorque(right * engineSettings.torque * customAccelerationAxis * MathX.Clamp01(engineSettings.currentGear), ForceMode.Force);
        }
        else if (grip is not null)
        {
            grip.LocalRotation = Rotations.Lerp(grip.LocalRotation, Quaternion.Identity, 5f * dt);
        }

        var curve = engineSettings.accelerationCurve;
        var pushPoint = (g.rPhysicsWheel ? g.rPhysicsWheel!.Transform.Position : Transform.Position) + new Vector3(0f, 0f, -0.25f);

        // 9. Forward push.
        if (rawCustomAccelerationAxis > 0f && !isAirborne && curve is not null)
            body.AddForceAtPosition(forward * curve.Evaluate(engineSettings.gearRatio), pushPoint, ForceMode.Force);

        // 10. Reverse push.
        if (currentSpeed < engineSettings.reversingSpeed && rawCustomAccelerationAxis < 0f && !isAirborne && curve is not null)
            body.AddForceAtPosition(-forward * curve.Evaluate(customAccelerationAxis) * 0.5f, pushPoint, ForceMode.Force);

        // 11.
        isReversing = Vector3.Dot(body.Velocity, forward) < -5f;

        // 12. Brake push at the centre of mass.
        if (rawCustomAccelerationAxis < 0f && !isReversing && !isAirborne && curve is not null)
            body.AddForce(-forward * curve.Evaluate(customAccelerationAxis) * 2f, ForceMode.Force);

        // 13.
        pickUpSpeed.Value = MathX.Clamp01(currentSpeed * 0.5f);

        // 14. Handlebar (turned the other way on a wheelie).
        if (!DeactivateHandles && g.handles)
        {
            float steer = isOnWheelie ? -customSteerAxis : customSteerAxis;
            g.handles!.Transform.LocalRotation = Rotations.FromAxisAngle(RotationAxis, steerAngle.Evaluate(currentSpeed) * steer);
        }

        // 15. Second front visual wheel.
        if (g.HasSecondaryFrontWheel) PoseSecondaryVisualWheel(euler.Y);

        // 16. Lean fades in over the first 2 m/s.
        turnLeanAmount = DriveMaths.TurnLean(currentSpeed, leanCurve.Evaluate(customLeanAxis.Value));

        // 17. Tyre friction.
        var f = wheelFrictionSettings;
        if (f.fPhysicMaterial is not null) { f.fPhysicMaterial.StaticFriction = f.fFriction.X; f.fPhysicMaterial.DynamicFriction = f.fFriction.Y; }
        if (f.rPhysicMaterial is not null) { f.rPhysicMaterial.StaticFriction = f.rFriction.X; f.rPhysicMaterial.DynamicFriction = f.rFriction.Y; }

        // 18. Sideways grip of grounded wheels.
        GripSideways(g.fPhysicsWheel, fWheelRb, f.fFriction);
        GripSideways(g.rPhysicsWheel, rWheelRb, f.rFriction);
        if (g.HasSecondaryFrontWheel) GripSideways(g.secondaryFPhysicsWheel, secondaryFWheelRb, f.fFriction);

        // 19–21. Air time, attitude, pitch and wheelie.
        AirTimeProbe();
        Attitude(dt);
        PitchAndWheelie(dt);
        SettleNose();

        // 22. Rear wheel spin about its own axle.
        if (rWheelRb && g.rPhysicsWheel)
            deltaAngularVelocity.Value = g.rPhysicsWheel!.Transform.InverseTransformDirection(rWheelRb!.AngularVelocity).X;
    }

    /// <summary>Where the bike body's centre of mass is this step, in its local frame.</summary>
    public Vector3 effectiveCenterOfMass { get; private set; }

    // Joint anchors stay in the objects' own frames, so moving the mass every step leaves the wheels on their axles.
    private void ShiftCenterOfMass(Rigidbody body, Vector3 com)
    {
        body.CenterOfMass = com;
        effectiveCenterOfMass = com;
    }

    private void PoseSecondaryVisualWheel(float bikeYaw)
    {
        var visual = motoGeometry.secondaryFVisualWheel!.Transform;
        visual.Position = motoGeometry.secondaryFPhysicsWheel!.Transform.Position;
        float tilt = -axisAngle * customSteerAxis;
        float yaw = bikeYaw + steerAngle.Evaluate(currentSpeed) * customSteerAxis;
        var bikeEuler = Rotations.ToEuler(Transform.Rotation);
        visual.Rotation = Rotations.FromEuler(bikeEuler.X + xQuat * tilt, yaw, bikeEuler.Z + zQuat * tilt);
        if (visual.ChildCount > 0 && motoGeometry.rPhysicsWheel)
        {
            // The mesh spins with the rear wheel about the axle of the steered wheel.
            var spin = Quaternion.Inverse(Transform.Rotation) * motoGeometry.rPhysicsWheel!.Transform.Rotation;
            visual.GetChild(0).LocalRotation = Rotations.Normalize(spin);
        }
    }

    private void GripSideways(GameObject? wheel, Rigidbody? body, Vector2 friction)
    {
        if (!wheel || !body) return;
        var t = wheel!.Transform;
        if (!BikeProbes.Ray(t.Position, -Vector3.UnitY, float.PositiveInfinity, out var hit) || hit.Distance >= 0.5f) return;
        var local = t.InverseTransformDirection(body!.Velocity);
        local.X *= DriveMaths.SidewaysGrip(friction);
        body.Velocity = t.TransformDirection(local);
    }

    private void AirTimeProbe()
    {
        if (!BikeProbes.Ray(Transform.Position + Vector3.UnitY, -Vector3.UnitY, float.PositiveInfinity, out var hit)) return;
        isAirborne = hit.Distance > 1.5f;
        if (hit.Distance > airTimeSettings.heightThreshold && airTimeSettings.freestyle)
        {
            stuntMode = true;
            rb!.AddTorque(Transform.Right * rawCustomAccelerationAxis * -3f * airTimeSettings.airTimeRotationSensitivity, ForceMode.Impulse);
        }
        else
        {
            stuntMode = false;
        }
    }

    private void Attitude(float dt)
    {
        // In stunt mode the bike turns freely and the stored ground roll is left alone.
        if (airTimeSettings.freestyle && stuntMode) return;
        var e = Rotations.ToEuler(Transform.Rotation);
        float roll = turnLeanAmount + GroundConformity(groundConformity);
        if (!airTimeSettings.freestyle)
        {
            Transform.Rotation = Rotations.FromEuler(e.X, e.Y, roll);
            return;
        }
        if (isAirborne)
            Transform.Rotation = Rotations.Lerp(Transform.Rotation, Rotations.FromEuler(0f, e.Y, roll), dt * airTimeSettings.groundSnapSensitivity);
        else
            Transform.Rotation = Rotations.Lerp(Transform.Rotation, Rotations.FromEuler(e.X, e.Y, roll), dt * 20f * airTimeSettings.groundSnapSensitivity);
    }

    private void PitchAndWheelie(float dt)
    {
        var body = rb!;
        float a = DriveMaths.Pitch(Transform.Rotation);
        if (a < AngleLimit)
        {
            if (wheelieInput && customAccelerationAxis > 0f)
            {
                body.AngularDrag = dsCONFIG.WheelieDrag;
                wheeliePower = customAccelerationAxis * dsCONFIG.WheelieMultiplier;
                body.AddRelativeTorque(new Vector3(-5f * wheeliePower, 0f, 0f), ForceMode.Acceleration);
            }
            else
            {
                body.AngularDrag = 2f;
            }
            if (isOnWheelie)
            {
                body.AddRelativeTorque(new Vector3(0f, customSteerAxis * dsCONFIG.wheelieAngularMultiplier, 0f), ForceMode.Acceleration);
                if (rawCustomAccelerationAxis < 0f && rWheelRb)
                    rWheelRb!.AddRelativeTorque(new Vector3(-dsCONFIG.WheelieBrakeForce, 0f, 0f), ForceMode.Force);
                // The wheelie control holds the front up, and only with the throttle open: throttle alone never
                // keeps a wheelie going, so a bump or a landing that lifts the front lets it come down again.
                wheelieInput = wheelieInput && rawCustomAccelerationAxis > 1f;
            }
        }
        if (a > 76f)
            body.AddRelativeTorque(new Vector3(0f, customSteerAxis * dsCONFIG.wheelieAngularMultiplier, 0f), ForceMode.Acceleration);
        // The count starts past 76° and carries on through the wobbles of a held wheelie; only bringing the nose
        // well down ends it. Reset at every dip, a wheelie balanced around 76° could be held for ever.
        if (a > 76f || (TimeOnAngleLimit > 0f && a > angleLimitRelease)) TimeOnAngleLimit += dt;
        else TimeOnAngleLimit = 0f;
        dsCONFIG.WheelieMultiplier = a > 80f ? 0.01f : 5f;
        body.Drag = a > 50f && deltaAngularVelocity.Value < -50f ? 0.5f : GroundDrag;
    }

    /// <summary>Nose-up pitch in degrees, negative when the nose points down.</summary>
    public float NoseUpPitch => Transform.Forward.Y >= 0f ? DriveMaths.Pitch(Transform.Rotation) : -DriveMaths.Pitch(Transform.Rotation);

    /// <summary>
    /// On the ground with the front up and the wheelie control not held, turns the nose back down. Without it the
    /// drive and a landing's spinning rear tyre stand the bike on its tail and keep it there; with it the front
    /// settles within about a second. The wheelie control and the stunt-mode turns in the air are left alone.
    /// </summary>
    private void SettleNose()
    {
        if (noseDownRate <= 0f || isAirborne || stuntMode) return;
        if (wheelieInput && customAccelerationAxis > 0f) return;
        float pitch = NoseUpPitch;
        if (pitch < 2f || FrontOnGround()) return;
        var body = rb!;
        float noseUpRate = -Transform.InverseTransformDirection(body.AngularVelocity).X * Rotations.RadiansToDegrees;
        float wanted = -pitch * noseDownRate;
        float turn = MathX.Clamp((wanted - noseUpRate) * noseDownGain * Rotations.DegreesToRadians, -noseDownMaxAcceleration, noseDownMaxAcceleration);
        // Positive about the bike's right axis pitches the nose down.
        body.AddRelativeTorque(new Vector3(-turn, 0f, 0f), ForceMode.Acceleration);
    }

    private bool FrontOnGround()
    {
        var front = motoGeometry.fVisualWheel;
        return front && BikeProbes.Ray(front!.Transform.Position, Rotations.Rotate(Transform.Rotation, -Vector3.UnitY), 0.6f, out _);
    }

    protected override void OnFrame()
    {
        if (!roleApplied || !ownerRole) return;
        float dt = Context.Clock.DeltaTime;
        Context.Clock.TimeScale = 1f;

        var g = motoGeometry;
        if (g.rVisualWheel && g.rPhysicsWheel) g.rVisualWheel!.Transform.Rotation = g.rPhysicsWheel!.Transform.Rotation;

        var rider = riderBody;
        if (rider is EngineObject eo && eo.IsDestroyed) rider = riderBody = null;
        if (rider is not null)
        {
            rider.leanFowardAngle += dt * 5f * ((isOnWheelie ? 50f : 5f) - rider.leanFowardAngle);
            if (isOnWheelie)
            {
                if (customSteerAxis != 0f) lastLeft = customSteerAxis < 0f;
                rider.leanSidewaysAngle += dt * 2.5f * ((lastLeft ? 35f : -35f) - rider.leanSidewaysAngle);
            }
            else
            {
                rider.leanSidewaysAngle += (customSteerAxis * 40f - rider.leanSidewaysAngle) * (dt * 2.5f);
            }
            rider.isOnWheelie = isOnWheelie;
        }

        WheelieProbe();
    }

    private void WheelieProbe()
    {
        var g = motoGeometry;
        if (!g.fVisualWheel || !g.rVisualWheel) { isOnWheelie = false; return; }
        var down = Rotations.Rotate(Transform.Rotation, -Vector3.UnitY);
        if (BikeProbes.Ray(g.fVisualWheel!.Transform.Position, down, 0.6f, out _))
        {
            isOnWheelie = false;
            return;
        }
        isOnWheelie = BikeProbes.Ray(g.rVisualWheel!.Transform.Position, -Vector3.UnitY, 0.6f, out _);
    }

    private IChatConsole? FindChat() => Context.Objects.FindObjectOfType<IChatConsole>();

    /// <summary>Writes a name into the first text found on an object (a UI label or world text).</summary>
    internal static void SetLabel(GameObject target, string text)
    {
        var label = target.GetComponent<TextLabel>();
        if (label is not null) { if (label.Text != text) label.Text = text; return; }
        var world = target.GetComponent<TextMesh>();
        if (world is not null && world.Text != text) world.Text = text;
    }
}
