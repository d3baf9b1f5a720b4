using System.Collections;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Routines;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Net;

namespace Motoville.Game.crash;

/// <summary>
/// The crash component on the bike body. On the owner it decides every frame whether the rider has come off and
/// sets the replicated <see cref="dislodged"/>; every peer follows that flag by switching the bike between the ridden
/// and the crashed state (controller off, fallen-bike colliders, a local ragdoll, the owner's camera on it).
/// </summary>
public sealed class mlkcaido : NetworkBehaviour, ICrashStatus
{
    public const string CameraCanvasName = "Canvas CAMERA";
    public const float RecoverySafeTime = 5f;

    /// <summary>Roll rate the riderless bike is given as it goes down, radians per second: enough to fall onto a flank.</summary>
    public const float FallOverRate = 2.5f;

    /// <summary>How long after a crash the riderless bike is pushed over while it still stands, seconds.</summary>
    public const float FallOverTime = 3f;

    /// <summary>Tipping push about the level heading, radians per second squared: a bike that lands upright from a
    /// wheelie would otherwise balance on its keel.</summary>
    public const float FallOverPush = 14f;

    public bool onBike = true;
    public readonly NetworkVariable<bool> dislodged = new(false);
    public float impactThreshold;
    public float angularThreshold;
    public SpawnTemplate? ragdollTemplate;
    public GameObject? instantiatedRagdoll;
    public bool prevDislodged;
    public GameObject? inactiveColliders;
    public fisicaandamoto? fisicaandamoto;
    public Rigidbody? rb;
    public float lastSpeed;
    public Quaternion? lastV;
    public float safeTime;
    public float AngleLimit = 87f;
    public float wheelieAngle;
    public float maxTempoAngleLimit;
    public bool TemPedalada;
    public PedBik? pedBik;
    /// <summary>The stunt selector: a standing stunt stops the pedals.</summary>
    public IStuntSelector? mac;

    /// <summary>Speed along the bike, m/s, above which a head-on knock throws the rider off.</summary>
    public float knockSpeed = 8f;

    /// <summary>How far ahead of the bike's origin a head-on knock looks for what it hit, metres.</summary>
    public float knockReach = 2.5f;

    /// <summary>The bike body's velocity in the last frame the rule ran.</summary>
    public Vector3 lastVelocity;

    private ConfigurableJoint? leanJoint;
    private float fallOverLeft;
    private float fallSide = 1f;

    public mlkcaido()
    {
        RegisterVariable("dislodged", dislodged);
        // A rider comes off at most every few seconds (the recovery keeps it on for 5 s): a short burst, then one
        // every other second; one ragdoll per rider at a time is the handler's own rule.
        RegisterServerRpc<Vector3, Quaternion, int>(nameof(SpawnRagdollServerRpc), OnSpawnRagdollServer, new ServerCallLimit(3, 0.5f));
        RegisterServerRpc<int>(nameof(DespawnRagdollServerRpc), OnDespawnRagdollServer, new ServerCallLimit(3, 0.5f));
    }

    bool ICrashStatus.dislodged => dislodged.Value;
    bool ICrashStatus.onBike => onBike;
    GameObject? ICrashStatus.instantiatedRagdoll => instantiatedRagdoll.Alive();

    protected override void OnStart()
    {
        fisicaandamoto = GetComponent<fisicaandamoto>();
        rb = GetComponent<Rigidbody>();
        mac = GetComponent<IStuntSelector>();
        // The bike body's own joint holds it to the lean frame; the wheels' joints sit on their own objects.
        leanJoint = GetComponent<ConfigurableJoint>();
        prevDislodged = dislodged.Value;
        dislodged.OnValueChanged += ResetStuntPose;
    }

    protected override void OnDestroyed()
    {
        dislodged.OnValueChanged -= ResetStuntPose;
        if (instantiatedRagdoll) GameObject.Destroy(instantiatedRagdoll!);
    }

    private void ResetStuntPose(bool previous, bool current)
    {
        if (mac is EngineObject eo && eo.IsDestroyed) mac = null;
        if (mac is not null && mac.active != -1) mac.ResetMember(mac.active);
    }

    protected override void OnFrame()
    {
        bool now = dislodged.Value;
        if (now != prevDislodged)
        {
            if (now) Crash();
            else Recover();
        }
        prevDislodged = now;

        wheelieAngle = WheelieAngleOf(Transform.Rotation);

        // Nobody to throw while the rider stands beside the bike.
        if (Simulates && !dislodged.Value && onBike && rb) CrashRule(rb!.Velocity, Transform.Rotation, Context.Clock.DeltaTime);
    }

    /// <summary>The bike's pitch away from level, 0…180 degrees, the same for nose up and nose down.</summary>
    public static float WheelieAngleOf(Quaternion rotation)
    {
        var forward = Rotations.Forward(rotation);
        var level = Rotations.Forward(Rotations.FromEuler(0f, Rotations.ToEuler(rotation).Y, 0f));
        return Rotations.Angle(forward, level);
    }

    /// <summary>One frame of the owner's crash rule for a bike moving straight ahead at <paramref name="speed"/>.</summary>
    public bool CrashRule(float speed, Quaternion rotation, float frameTime) =>
        CrashRule(Rotations.Forward(rotation) * speed, rotation, frameTime);

    /// <summary>
    /// One frame of the owner's crash rule, for a bike moving with <paramref name="velocity"/> and
    /// <paramref name="rotation"/>. Returns true when it threw the rider off.
    /// </summary>
    public bool CrashRule(Vector3 velocity, Quaternion rotation, float frameTime)
    {
        float speed = velocity.Length();
        var before = lastVelocity;
        if (safeTime > 0f)
        {
            safeTime -= frameTime;
            lastSpeed = speed;
            lastVelocity = velocity;
            return false;
        }
        // The speeds are compared frame to frame and always carried on: a knock that leaves the bike slower must
        // not hold the rule off for the rest of the ride.
        bool knock = MathF.Abs(lastSpeed - speed) > impactThreshold;
        lastSpeed = speed;
        lastVelocity = velocity;
        if (knock)
        {
            if (IsHeadOn(before, velocity, rotation))
            {
                dislodged.Value = true;
                lastV = null;
                return true;
            }
            lastV = null;
            return false;
        }

        float timeOnLimit = fisicaandamoto ? fisicaandamoto!.TimeOnAngleLimit : 0f;
        if (wheelieAngle > AngleLimit || timeOnLimit > maxTempoAngleLimit)
        {
            dislodged.Value = true;
            lastV = null;
            return true;
        }

        if (lastV is { } previous)
        {
            float r = Rotations.Angle(rotation, previous);
            if (frameTime > 0f && r / frameTime > angularThreshold)
            {
                lastV = null;
                return false;
            }
            lastV = rotation;
            if (TemPedalada && pedBik)
            {
                bool standingStunt = mac is not null && mac.active >= 3 && wheelieAngle > 30f;
                pedBik!.Enabled = !standingStunt;
            }
            return false;
        }

        lastV = rotation;
        return false;
    }

    private void Crash()
    {
        var controller = fisicaandamoto;
        if (inactiveColliders)
        {
            SetWheelColliders(false);
            inactiveColliders!.SetActive(true);
            if (controller) controller!.Enabled = false;
        }
        else
        {
            StartRoutine(ControladorDaMotoToggle(false), nameof(ControladorDaMotoToggle));
        }

        SetCentreOfMass(crashed: true);

        // Without a rider nothing holds the bike up: it lets go of the lean frame and goes over on a flank.
        if (leanJoint) leanJoint!.Enabled = false;
        if (Simulates) FallOver();

        if (ragdollTemplate is null)
        {
            Context.Log.Error($"mlkcaido on '{GameObject.Name}': no ragdoll template, the rider has no ragdoll.");
        }
        else
        {
            var pose = rb ? (rb!.Position, rb.Rotation) : (Transform.Position, Transform.Rotation);
            if (instantiatedRagdoll) GameObject.Destroy(instantiatedRagdoll!);
            instantiatedRagdoll = Context.Instantiate(ragdollTemplate, pose.Item1, pose.Item2);
            var follow = instantiatedRagdoll.GetComponent<foiprochao2>();
            if (follow is not null)
            {
                follow.OwnerClientId = OwnerClientId;
                follow.TakeRiderPose();
            }
        }

        if (Simulates) CameraToRagdoll();
    }

    private void Recover()
    {
        var controller = fisicaandamoto;
        if (inactiveColliders)
        {
            SetWheelColliders(true);
            inactiveColliders!.SetActive(false);
            if (controller) controller!.Enabled = true;
        }
        else
        {
            StartRoutine(ControladorDaMotoToggle(true), nameof(ControladorDaMotoToggle));
        }

        SetCentreOfMass(crashed: false);

        // The rider gets back on a bike standing upright where it lay, and the lean frame holds it again.
        fallOverLeft = 0f;
        if (Simulates) StandUp();
        if (leanJoint) leanJoint!.Enabled = true;

        if (instantiatedRagdoll) GameObject.Destroy(instantiatedRagdoll!);
        instantiatedRagdoll = null;

        safeTime = RecoverySafeTime;
        lastV = null;
        lastSpeed = 0f;
        lastVelocity = Vector3.Zero;

        if (Simulates) CameraToBike();
    }

    /// <summary>Starts the riderless bike rolling onto the side it leans or steers toward (left when level).</summary>
    private void FallOver()
    {
        if (!rb) return;
        float roll = Rotations.ToEuler(Transform.Rotation).Z;
        if (roll > 180f) roll -= 360f;
        float steer = fisicaandamoto ? fisicaandamoto!.customSteerAxis : 0f;
        // A positive roll about the forward axis tips the bike to its left.
        fallSide = MathF.Abs(roll) > 1f ? MathF.Sign(roll) : steer > 0.05f ? -1f : 1f;
        fallOverLeft = FallOverTime;
        var heading = LevelHeading();
        var spin = rb!.AngularVelocity;
        float along = Vector3.Dot(spin, heading);
        if (along * fallSide < FallOverRate) rb.AngularVelocity = spin + heading * (fallSide * FallOverRate - along);
    }

    /// <summary>The bike's heading on level ground; when it points straight up (a wheelie) its belly gives it.</summary>
    private Vector3 LevelHeading()
    {
        var forward = Transform.Forward with { Y = 0f };
        if (forward.LengthSquared() < 0.01f) forward = -Transform.Up with { Y = 0f };
        return forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
    }

    protected override void OnPhysicsStep()
    {
        if (fallOverLeft <= 0f) return;
        fallOverLeft -= Context.Clock.DeltaTime;
        if (!Simulates || !dislodged.Value || !rb)
        {
            fallOverLeft = 0f;
            return;
        }
        // Once it leans past 40° gravity finishes the fall on its own.
        if (Vector3.Dot(Transform.Up, Vector3.UnitY) < 0.766f) return;
        rb!.AddTorque(LevelHeading() * (fallSide * FallOverPush), ForceMode.Acceleration);
    }

    /// <summary>Puts the bike upright on its wheels at the spot it lay, heading as it was, every body at rest.</summary>
    private void StandUp()
    {
        float yaw = Rotations.ToEuler(Transform.Rotation).Y;
        var position = Transform.Position;
        if (BikeProbes.Ray(position + Vector3.UnitY * 0.5f, -Vector3.UnitY, 2f, out var hit)) position = hit.Point;
        Transform.SetPositionAndRotation(position + Vector3.UnitY * 0.05f, Rotations.FromEuler(0f, yaw, 0f));
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void SetWheelColliders(bool enabled)
    {
        var geometry = fisicaandamoto ? fisicaandamoto!.motoGeometry : null;
        SetWheelCollider(geometry?.fPhysicsWheel, "front", enabled);
        SetWheelCollider(geometry?.rPhysicsWheel, "rear", enabled);
    }

    private void SetWheelCollider(GameObject? wheel, string which, bool enabled)
    {
        var sphere = wheel ? wheel!.GetComponent<SphereCollider>() : null;
        if (sphere is null)
        {
            Context.Log.Error($"mlkcaido on '{GameObject.Name}': the {which} physics wheel or its sphere collider is missing; its collider was left as it is.");
            return;
        }
        sphere.Enabled = enabled;
    }

    private void SetCentreOfMass(bool crashed)
    {
        if (!rb)
        {
            Context.Log.Error($"mlkcaido on '{GameObject.Name}': the bike body has no rigid body; its centre of mass was left as it is.");
            return;
        }
        if (crashed)
        {
            var box = fisicaandamoto ? fisicaandamoto!.GetComponent<BoxCollider>() : GetComponent<BoxCollider>();
            if (box is null)
            {
                Context.Log.Error($"mlkcaido on '{GameObject.Name}': the bike body has no box collider; its centre of mass was left as it is.");
                return;
            }
            rb!.CenterOfMass = box.Center;
        }
        else if (fisicaandamoto)
        {
            rb!.CenterOfMass = fisicaandamoto!.centerOfMassOffset;
        }
    }

    private void CameraToRagdoll()
    {
        var ragdoll = instantiatedRagdoll;
        if (!ragdoll) return;
        var holder = ragdoll!.GetComponent<CameraHolder>();
        var switcher = FindCameraSwitch();
        if (switcher is null || switcher.isCamera1Active)
        {
            // The chase camera hands over to the ragdoll with its own damping and pull-in; the ragdoll's camera
            // stays off, or it would take the screen from the chase.
            var chase = ChaseCamera(switcher);
            if (chase is not null && ragdoll.Transform.ChildCount > 0) chase.target = ragdoll.Transform.GetChild(0);
        }
        else
        {
            // Through the rider's eyes: the view moves to the thrown rider's head.
            if (switcher.camera2) switcher.camera2!.SetActive(false);
            if (holder is not null && holder.camera) holder.camera!.SetActive(true);
        }
    }

    private void CameraToBike()
    {
        var switcher = FindCameraSwitch();
        if (switcher is null || switcher.isCamera1Active)
        {
            var chase = ChaseCamera(switcher);
            if (chase is not null) chase.target = rb ? rb!.Transform : Transform;
        }
        else if (switcher.camera2)
        {
            switcher.camera2!.SetActive(true);
        }
    }

    private ICameraSwitch? FindCameraSwitch()
    {
        var canvas = Transform.Find(CameraCanvasName);
        return canvas?.GameObject.GetComponent<ICameraSwitch>();
    }

    /// <summary>The chase camera on the switcher's first camera; without a switcher, the one on the main camera.</summary>
    private filmagens? ChaseCamera(ICameraSwitch? switcher)
    {
        if (switcher is not null) return switcher.camera1 ? switcher.camera1!.GetComponent<filmagens>() : null;
        return Context.Objects.FindWithTag(Camera.MainCameraTag)?.GetComponent<filmagens>();
    }

    /// <summary>
    /// Whether a knock from <paramref name="before"/> to <paramref name="after"/> was running into something head-on:
    /// above <see cref="knockSpeed"/> along the heading, that speed lost at once, and a wall, tree or building
    /// standing across the bike's front. A ramp's lip, a kerb or a hard landing can take as much speed in one frame,
    /// but nothing steep stands in front of the bike then.
    /// </summary>
    public bool IsHeadOn(Vector3 before, Vector3 after, Quaternion rotation)
    {
        var heading = LevelHeading(rotation);
        if (heading == Vector3.Zero) return false;
        float along = Vector3.Dot(before, heading);
        float lost = along - Vector3.Dot(after, heading);
        return along > knockSpeed && lost > impactThreshold && SteepAhead(heading);
    }

    private static Vector3 LevelHeading(Quaternion rotation)
    {
        var forward = Rotations.Forward(rotation);
        var heading = new Vector3(forward.X, 0f, forward.Z);
        return heading.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(heading);
    }

    private static readonly float[] AheadHeights = [0.45f, 0.9f];
    private static readonly float[] AheadSides = [-0.3f, -0.15f, 0f, 0.15f, 0.3f];

    /// <summary>True when a steep surface (a wall, a trunk, a pole) lies within <see cref="knockReach"/> ahead along <paramref name="heading"/>.</summary>
    private bool SteepAhead(Vector3 heading)
    {
        var side = new Vector3(heading.Z, 0f, -heading.X);
        var at = Transform.Position;
        foreach (float h in AheadHeights)
            foreach (float s in AheadSides)
                if (BikeProbes.Ray(at + new Vector3(0f, h, 0f) + side * s, heading, knockReach, out var hit) && IsSteepScenery(hit))
                    return true;
        return false;
    }

    // Walls, trunks, poles and buildings: fixed and steep. Walkers (run over by their own rule) and loose bodies are not.
    private static bool IsSteepScenery(in RaycastHit hit) =>
        hit.Normal.Y < SteepNormal && hit.Rigidbody is null && hit.Collider is not CharacterController;

    /// <summary>A surface whose normal points up less than this is steep: about 60° from the ground or more.</summary>
    private const float SteepNormal = 0.5f;

    /// <summary>Switches the controller on or off a quarter of a second from now.</summary>
    public IEnumerator ControladorDaMotoToggle(bool toggle)
    {
        yield return new WaitSeconds(0.25f);
        if (fisicaandamoto) fisicaandamoto!.Enabled = toggle;
    }

    /// <summary>Puts the bike on its side stand as the rider gets off (true), or takes it off as the rider gets on.</summary>
    public void Park(bool park)
    {
        StopRoutine(nameof(BikeStand));
        StartRoutine(BikeStand(park ? 0 : 1), nameof(BikeStand));
    }

    /// <summary>The side stand: 0 puts the bike on it, 1 takes it off, anything else does nothing.</summary>
    public IEnumerator BikeStand(int instruction)
    {
        var controller = fisicaandamoto;
        if (instruction == 0)
        {
            for (float t = 0f; t <= 1f;)
            {
                t += 5f * Context.Clock.DeltaTime;
                if (controller) controller!.customSteerAxis = -t;
                yield return null;
            }
            if (controller) controller!.Enabled = false;
            yield return new WaitSeconds(1f);
            for (float l = 0f; l <= 1f;)
            {
                l += 5f * Context.Clock.DeltaTime;
                var e = Rotations.ToEuler(Transform.Rotation);
                Transform.Rotation = Rotations.FromEuler(e.X, e.Y, 5f * l);
                yield return null;
            }
            var end = Rotations.ToEuler(Transform.Rotation);
            Transform.Rotation = Rotations.FromEuler(end.X, end.Y, 5f);
            if (rb) rb!.Constraints = RigidbodyConstraints.FreezeAll;
        }
        else if (instruction == 1)
        {
            for (float t = 0f; t <= 1f;)
            {
                t += 5f * Context.Clock.DeltaTime;
                var e = Rotations.ToEuler(Transform.Rotation);
                Transform.Rotation = Rotations.Lerp(Transform.Rotation, Rotations.FromEuler(e.X, e.Y, 0f), t);
                yield return null;
            }
            if (controller) controller!.Enabled = true;
            if (rb) rb!.Constraints = RigidbodyConstraints.None;
        }
    }

    /// <summary>Asks the server to spawn a networked ragdoll at a pose, owned by this bike's owner.</summary>
    public void SpawnRagdollServerRpc(Vector3 pos, Quaternion rot, int clientID) =>
        CallServerRpc(nameof(SpawnRagdollServerRpc), pos, rot, clientID);

    /// <summary>Asks the server to remove every ragdoll whose owner id is <paramref name="clientID"/>.</summary>
    public void DespawnRagdollServerRpc(int clientID) => CallServerRpc(nameof(DespawnRagdollServerRpc), clientID);

    private void OnSpawnRagdollServer(Vector3 pos, Quaternion rot, int clientID, ServerCallInfo call)
    {
        if (!InWorld(pos) || !(rot.LengthSquared() > 1e-6f))
        {
            Context.Log.Warning($"SpawnRagdollServerRpc from client {call.CallerClientId} ignored: the pose {pos} {rot} is not a place in the world.");
            return;
        }
        rot = Quaternion.Normalize(rot);
        if (RagdollOf(OwnerClientId) is not null)
        {
            Context.Log.Warning($"SpawnRagdollServerRpc from client {call.CallerClientId} ignored: its rider's ragdoll is still in the ride.");
            return;
        }
        if (ragdollTemplate is null)
        {
            Context.Log.Error($"SpawnRagdollServerRpc on '{GameObject.Name}': no ragdoll template.");
            return;
        }
        var root = Context.Instantiate(ragdollTemplate, pos, rot);
        var networked = root.GetComponent<NetworkObject>();
        if (networked is null || string.IsNullOrEmpty(RegisteredIdOf(ragdollTemplate)))
        {
            Context.Log.Error($"SpawnRagdollServerRpc on '{GameObject.Name}': the ragdoll template is not a registered networked template.");
            GameObject.Destroy(root);
            return;
        }
        networked.TemplateId = RegisteredIdOf(ragdollTemplate)!;
        var follow = root.GetComponent<foiprochao2>();
        if (follow is not null) follow.OwnerClientId = OwnerClientId;
        networked.SpawnWithOwnership(OwnerClientId);
    }

    private void OnDespawnRagdollServer(int clientID, ServerCallInfo call)
    {
        // A caller removes its own rider's ragdolls only.
        if (clientID < 0 || (ulong)clientID != call.CallerClientId)
        {
            Context.Log.Warning($"DespawnRagdollServerRpc from client {call.CallerClientId} ignored: it asked for client {clientID}'s ragdolls.");
            return;
        }
        foreach (var ragdoll in Context.Objects.FindObjectsOfType<foiprochao2>())
        {
            if (ragdoll.OwnerClientId != call.CallerClientId) continue;
            var networked = ragdoll.GetComponent<NetworkObject>();
            if (networked is not null && networked.IsSpawned) networked.Despawn(true);
            else GameObject.Destroy(ragdoll.GameObject);
        }
    }

    /// <summary>The networked ragdoll the server spawned for a client's rider, while it is in the ride.</summary>
    private foiprochao2? RagdollOf(ulong client)
    {
        foreach (var ragdoll in Context.Objects.FindObjectsOfType<foiprochao2>())
            if (ragdoll.OwnerClientId == client && ragdoll.GetComponent<NetworkObject>() is { IsSpawned: true }) return ragdoll;
        return null;
    }

    private const float WorldLimit = 100_000f;

    private static bool InWorld(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= WorldLimit && MathF.Abs(p.Y) <= WorldLimit && MathF.Abs(p.Z) <= WorldLimit;

    private string? RegisteredIdOf(SpawnTemplate template)
    {
        foreach (var id in Context.Templates.Ids)
            if (ReferenceEquals(Context.Templates.Get(id), template)) return id;
        return null;
    }
}
