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
    public readonly NetworkVariable<float> fSuspensionElevation = new NetworkVariable<float>(0f).InRange(0f, 5f);
    public readonly NetworkVariable<float> rSuspensionAngle = new NetworkVariable<float>(0f).InRange(0f, 180f);
    public Vector3 fSuspensionInitialPos;
    public Vector3 initialSpringScale;

    private NetworkManager? subscribedTo;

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
                rear.AngularXMotion = ConfigurableJointMotion.Free;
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
        if (!IsSpawned || IsOwner) return;
        if (rSuspension)
            rSuspension!.Transform.LocalRotation = rSuspensionAngleInitialRot * Rotations.FromAxisAngle(Vector3.UnitX, rSuspensionAngle.Value);
        if (fSuspension)
            fSuspension!.Transform.LocalPosition = fSuspensionInitialPos + fSuspensionDirection * fSuspensionElevation.Value;
    }
}
