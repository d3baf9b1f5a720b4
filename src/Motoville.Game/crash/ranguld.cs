using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;

namespace Motoville.Game.crash;

/// <summary>
/// Added to every jointed bone of a ragdoll: drives its joint toward the rotation of the animated copy's bone of the
/// same name, so the falling body keeps pulling toward the falling animation.
/// </summary>
public sealed class ranguld : Behaviour
{
    public float torqueForce;
    public float angularDamping;
    public float maxForce;
    public float springForce;
    public float springDamping;
    public Vector3 targetVel;
    public Transform? target;
    public JointDrive drive;
    public SoftJointLimitSpring spring;
    public ConfigurableJoint? joint;
    public Quaternion startingRotation = Quaternion.Identity;
    public foiprochao2? ragdollJointImitation;
    public bool onAnimatorIK;

    protected override void OnStart()
    {
        joint = GetComponent<ConfigurableJoint>();
        maxForce = 2000f;
        springForce = 0f;
        springDamping = 0f;
        targetVel = Vector3.Zero;

        drive = new JointDrive(torqueForce, angularDamping, maxForce);
        spring = new SoftJointLimitSpring(springForce, springDamping);

        if (joint is not null)
        {
            joint.SlerpDrive = drive;
            joint.LinearLimitSpring = spring;
            joint.RotationDriveMode = RotationDriveMode.Slerp;
            joint.TargetAngularVelocity = targetVel;
            joint.ConfiguredInWorldSpace = false;
            joint.SwapBodies = true;

            bool allLimited = joint.AngularXMotion == ConfigurableJointMotion.Limited
                && joint.AngularYMotion == ConfigurableJointMotion.Limited
                && joint.AngularZMotion == ConfigurableJointMotion.Limited;
            if (!allLimited)
            {
                joint.AngularXMotion = ConfigurableJointMotion.Free;
                joint.AngularYMotion = ConfigurableJointMotion.Free;
                joint.AngularZMotion = ConfigurableJointMotion.Free;
            }
            joint.XMotion = ConfigurableJointMotion.Locked;
            joint.YMotion = ConfigurableJointMotion.Locked;
            joint.ZMotion = ConfigurableJointMotion.Locked;
        }

        // A joint without a tracked namesake has no target: its drive has no spring and the limb swings free.
        startingRotation = target ? Quaternion.Inverse(target!.LocalRotation) : Quaternion.Identity;
    }

    protected override void OnAfterFrame()
    {
        if (joint && target) joint!.TargetRotation = target!.LocalRotation * startingRotation;
        if (onAnimatorIK) return;
        onAnimatorIK = true;
        ragdollJointImitation.Alive()?.CopyInitialPositions();
    }
}
