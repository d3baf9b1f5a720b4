/*
 * Builds a jointed humanoid for tests that need many linked bodies. The local function Bone makes
 * a capsule with a 1 kg body and, when given a parent, joins it to that parent. Bones are
 * therefore made from the hips outwards, and the returned list keeps that order, hips first.
 * Positions are written for a standing figure, and Bone remaps them when the figure is to lie
 * down.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

/// <summary>A 15-bone humanoid on configurable joints with slerp drives, as the crash ragdoll is set up.</summary>
public static class Ragdoll
{
    /// <summary>Builds the ragdoll at <paramref name="at"/>, standing, or lying on its back along +Z when <paramref name="lying"/>.</summary>
    public static List<Rigidbody> Build(Vector3 at, string prefix = "", bool lying = false)
    {
        var bones = new List<Rigidbody>();
        Rigidbody Bone(string name, Rigidbody? parent, Vector3 pos, float radius, float height, int dir)
        {
            var go = new GameObject(prefix + name);
            // Lying down turns height into Z: the head at (0, 0.9, 0) goes to (0, 0, 0.9) from at.
            // Positions are relative to the hips, so a standing figure has its lower legs centred
            // 0.75 m below at.
            go.Transform.Position = at + (lying ? new Vector3(pos.X, 0f, pos.Y) : pos);
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = radius;
            cap.Height = height;
            // No bone is rotated. An upright capsule (1, Y) is laid along Z (2) instead, while
            // those along X keep their direction in both poses.
            cap.Direction = lying && dir == 1 ? 2 : dir;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1f;
            rb.SolverIterations = 4;
            // Lifts the cap on spin, so the drives and joints alone must keep it in check.
            rb.MaxAngularVelocity = float.PositiveInfinity;
            // The hips have no parent and so no joint; they are the free root that the other bones
            // hang from.
            if (parent is not null)
            {
                var j = go.AddComponent<ConfigurableJoint>();
                j.ConnectedBody = parent;
                // Each joint sits at the bone's own centre, not at the end where it meets its
                // parent.
                j.Anchor = Vector3.Zero;
                j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
                // The turning axes are free, so only the slerp drive below resists bending.
                j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
                j.RotationDriveMode = RotationDriveMode.Slerp;
                j.SlerpDrive = new JointDrive(1000f, 100f, 2000f);
                j.ProjectionMode = JointProjectionMode.PositionAndRotation;
                j.ProjectionDistance = 5f;
                j.ProjectionAngle = 5f;
                j.SwapBodies = true;
                j.EnablePreprocessing = false;
            }
            bones.Add(rb);
            return rb;
        }
        // Arguments are name, parent, standing position, radius, height and capsule direction,
        // where 0 is X and 1 is Y.
        var hips = Bone("Hips", null, new Vector3(0, 0, 0), 0.15f, 0.3f, 0);
        var spine = Bone("Spine", hips, new Vector3(0, 0.25f, 0), 0.14f, 0.3f, 0);
        var chest = Bone("Chest", spine, new Vector3(0, 0.5f, 0), 0.16f, 0.35f, 0);
        var neck = Bone("Neck", chest, new Vector3(0, 0.72f, 0), 0.05f, 0.1f, 1);
        Bone("Head", neck, new Vector3(0, 0.9f, 0), 0.11f, 0.25f, 1);
        // Arms reach straight out to the sides, so their capsules lie along X; the leg capsules
        // further down run along Y.
        var lUpArm = Bone("LeftArm", chest, new Vector3(-0.3f, 0.55f, 0), 0.05f, 0.3f, 0);
        var lFore = Bone("LeftForeArm", lUpArm, new Vector3(-0.6f, 0.55f, 0), 0.045f, 0.28f, 0);
        Bone("LeftHand", lFore, new Vector3(-0.85f, 0.55f, 0), 0.04f, 0.15f, 0);
        var rUpArm = Bone("RightArm", chest, new Vector3(0.3f, 0.55f, 0), 0.05f, 0.3f, 0);
        var rFore = Bone("RightForeArm", rUpArm, new Vector3(0.6f, 0.55f, 0), 0.045f, 0.28f, 0);
        Bone("RightHand", rFore, new Vector3(0.85f, 0.55f, 0), 0.04f, 0.15f, 0);
        var lThigh = Bone("LeftUpLeg", hips, new Vector3(-0.1f, -0.3f, 0), 0.07f, 0.4f, 1);
        var lLeg = Bone("LeftLeg", lThigh, new Vector3(-0.1f, -0.75f, 0), 0.06f, 0.4f, 1);
        var rThigh = Bone("RightUpLeg", hips, new Vector3(0.1f, -0.3f, 0), 0.07f, 0.4f, 1);
        var rLeg = Bone("RightLeg", rThigh, new Vector3(0.1f, -0.75f, 0), 0.06f, 0.4f, 1);
        // Nothing hangs from the lower legs, so these locals have no other use.
        _ = lLeg; _ = rLeg;
        return bones;
    }
}
