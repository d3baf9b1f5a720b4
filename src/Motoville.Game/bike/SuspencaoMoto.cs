using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Net;

namespace Motoville.Game.bike;

/// <summary>
/// Front fork and rear swing arm. Configures both joints at start; on the owner the physics moves them and every
/// network tick their travel is published, and the other peers pose their copy from those values. On every peer the
/// visible front suspension turns with the handlebar and the rear spring squashes as the swing arm rises.
/// </summary>
public sealed class SuspencaoMoto : NetworkBehaviour
{
    /// <summary>The network-tick handler that publishes the travel (kept to unsubscribe it).</summary>
    public Action? t;
    public bool enable = true;
    public GameObject? fSuspension;
    public GameObject? rSuspension;
    public float frontSpring;
    public float frontDamper;
    public float rearSpring;
    public float rearDamper;
    public GameObject? frontSuspensionMesh;
    public GameObject? spring;
    public fisicaandamoto? fisicaandamoto;
    public JointDrive fDrive;
    public JointDrive rDrive;
    public SoftJointLimit fLimit;
    public SoftJointLimitSpring fSpring;
    public Vector3 fSuspensionDirection = Vector3.UnitY;
    public Quaternion rSuspensionAngleInitialRot = Quaternion.Identity;
    // Fork travel in metres and swing arm angle in degrees, as far as the joints could ever take them.
    public readonly NetworkVariable<float> fSuspensionElevation = new NetworkVariable<float>(0f).InRange(0f, 5f).FollowsPlayback();
    public readonly NetworkVariable<float> rSuspensionAngle = new NetworkVariable<float>(0f).InRange(0f, 180f).FollowsPlayback();
    public Vector3 fSuspensionInitialPos;
    public Vector3 initialSpringScale;

    /// <summary>
    /// Rear preload, degrees: the limit spring holds the arm this far below its built angle, so that with the
    /// bike's weight on it the arm settles where it was built and the bike keeps its stance.
    /// </summary>
    public float rearPreload = 6f;

    /// <summary>Working copies for the swing arm's limits and limit spring.</summary>
    public SoftJointLimit rLimit;
    public SoftJointLimitSpring rSpring;

    private NetworkManager? subscribedTo;
    private Vector3 frontAxleOnFork;
    private Vector3 rearAxleOnArm;

    public SuspencaoMoto()
    {
        RegisterVariable("fSuspensionElevation", fSuspensionElevation);
        RegisterVariable("rSuspensionAngle", rSuspensionAngle);
    }

    protected override void OnStart()
    {
        t = Tick;
        Subscribe();
        fisicaandamoto = GetComponent<fisicaandamoto>();

        var front = fSuspension?.GetComponent<ConfigurableJoint>();
        var rear = rSuspension?.GetComponent<ConfigurableJoint>();
        if (enable)
        {
            if (front is not null)
            {
                front.YMotion = ConfigurableJointMotion.Limited;
                fLimit = new SoftJointLimit(0.01f, 0f, 0f);
                front.LinearLimit = fLimit;
                fSpring = new SoftJointLimitSpring(10000f, 500f);
                front.LinearLimitSpring = fSpring;
                fDrive = new JointDrive(frontSpring, frontDamper, float.MaxValue, false);
                front.YDrive = fDrive;
            }
            if (rear is not null)
            {
                // The arm carries the rear wheel. An angular drive is only as stiff as the light arm's own inertia
                // lets it be at the fixed step, far too soft to hold the bike up, so the arm works against a limit
                // spring with the rear spring and damper, as the fork does.
                rear.AngularXMotion = ConfigurableJointMotion.Limited;
                rLimit = new SoftJointLimit(-rearPreload, 0f, 0f);
                rear.LowAngularXLimit = rLimit;
                rear.HighAngularXLimit = rLimit;
                rSpring = new SoftJointLimitSpring(rearSpring, rearDamper);
                rear.AngularXLimitSpring = rSpring;
                rDrive = new JointDrive(rearSpring, rearDamper, float.MaxValue, false);
                rear.AngularXDrive = rDrive;
            }
        }
        else
        {
            if (front is not null) front.YMotion = ConfigurableJointMotion.Locked;
            if (rear is not null) rear.AngularXMotion = ConfigurableJointMotion.Locked;
        }

        IgnoreOwnColliders(fSuspension);
        IgnoreOwnColliders(rSuspension);

        if (spring) initialSpringScale = spring!.Transform.LocalScale;
        if (fSuspension) fSuspensionInitialPos = fSuspension!.Transform.LocalPosition;
        if (rSuspension) rSuspensionAngleInitialRot = rSuspension!.Transform.LocalRotation;

        // The wheels hang on the fork and the swing arm: their visible wheels keep their place on them.
        var g = fisicaandamoto?.motoGeometry;
        if (g is not null && fSuspension && g.fVisualWheel) frontAxleOnFork = fSuspension!.Transform.InverseTransformPoint(g.fVisualWheel!.Transform.Position);
        if (g is not null && rSuspension && g.rVisualWheel) rearAxleOnArm = rSuspension!.Transform.InverseTransformPoint(g.rVisualWheel!.Transform.Position);
    }

    protected override void OnNetworkSpawn() => Subscribe();

    // The fork and swing arm sit inside the wheels and the body; they must not rub against the bike's own parts.
    private void IgnoreOwnColliders(GameObject? part)
    {
        if (!part) return;
        var own = part!.GetComponentsInChildren<Collider>(true);
        foreach (var other in GameObject.GetComponentsInChildren<Collider>(true))
            foreach (var c in own)
                if (c != other && !other.IsTrigger) Physics.IgnoreCollision(c, other);
    }

    private void Subscribe()
    {
        if (t is null || subscribedTo is not null) return;
        var manager = NetworkManager.Singleton;
        if (manager is null) return;
        manager.OnNetworkTick += t;
        subscribedTo = manager;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo is not null && t is not null) subscribedTo.OnNetworkTick -= t;
        subscribedTo = null;
    }

    /// <summary>Owner: publishes the fork travel and the swing arm angle.</summary>
    public void Tick()
    {
        if (IsDestroyed || !IsSpawned || !IsOwner) return;
        if (fSuspension) fSuspensionElevation.Value = Vector3.Distance(fSuspension!.Transform.LocalPosition, fSuspensionInitialPos);
        if (rSuspension) rSuspensionAngle.Value = Rotations.Angle(rSuspensionAngleInitialRot, rSuspension!.Transform.LocalRotation);
    }

    protected override void OnFrame()
    {
        if (enable)
        {
            var handles = fisicaandamoto?.motoGeometry.handles;
            if (frontSuspensionMesh && handles) frontSuspensionMesh!.Transform.Rotation = handles!.Transform.Rotation;
            if (spring && rSuspension)
            {
                float pitch = rSuspension!.Transform.EulerAngles.X;
                if (pitch > 0f && pitch < 20f)
                    spring!.Transform.LocalScale = new Vector3(initialSpringScale.X, initialSpringScale.Y - MathX.Clamp01(pitch / 20f), initialSpringScale.Z);
            }
        }
        if (IsSpawned && !IsOwner)
        {
            if (rSuspension)
                rSuspension!.Transform.LocalRotation = rSuspensionAngleInitialRot * Rotations.FromAxisAngle(Vector3.UnitX, rSuspensionAngle.Shown);
            if (fSuspension)
                fSuspension!.Transform.LocalPosition = fSuspensionInitialPos + fSuspensionDirection * fSuspensionElevation.Shown;
        }
        FollowWheels();
    }

    /// <summary>Puts the visible wheels where the fork and the swing arm hold the axles this frame.</summary>
    private void FollowWheels()
    {
        var g = fisicaandamoto?.motoGeometry;
        if (g is null) return;
        if (fSuspension && g.fVisualWheel) g.fVisualWheel!.Transform.Position = fSuspension!.Transform.TransformPoint(frontAxleOnFork);
        if (rSuspension && g.rVisualWheel) g.rVisualWheel!.Transform.Position = rSuspension!.Transform.TransformPoint(rearAxleOnArm);
    }
}
