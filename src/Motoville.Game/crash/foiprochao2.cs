using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.customization;
using Motoville.Game.rider;
using Motoville.Net;

namespace Motoville.Game.crash;

/// <summary>
/// On the root of a rider ragdoll: places it where the rider sat, launches its bones with the bike's velocity and
/// gives every joint a follower that pulls it toward the animated copy's bone of the same name.
/// </summary>
public sealed class foiprochao2 : Behaviour
{
    public const string HipsName = "mixamorig:Hips";

    public string limbTag = "TrackedLimb";
    public GameObject? CharacterCopyPosition;
    public GameObject? CharacterCopyAnimations;
    public fisicaandamoto? fisicaandamoto;
    public Transform? animRoot;
    public int bodyPartMass = 1;
    public float jointAngularDamping = 100f;
    public float Stiffness = 1000f;
    public float launchVelocityMultiplier = 1f;
    public List<Transform> allAnimTrans = new();
    public List<ConfigurableJoint> confJoints = new();
    public ulong OwnerClientId;

    private bool posed;

    protected override void OnStart()
    {
        // A copy that arrived through a server spawn carries its rider's owner in the spawn, not in this field.
        var networked = GetComponent<NetworkObject>();
        if (networked is { IsSpawned: true }) OwnerClientId = networked.OwnerClientId;
        if (!posed) TakeRiderPose();

        Populate();
        AddFollowers();
        IgnoreBikeContacts();
    }

    /// <summary>
    /// Places the ragdoll where its rider sits and gives it the rider's pose. The crash calls this as soon as it made
    /// the ragdoll, so its first drawn frame already shows the rider rather than the bind pose; otherwise it runs
    /// at start, before the first physics step.
    /// </summary>
    public void TakeRiderPose()
    {
        posed = true;
        fisicaandamoto = FindBike();
        var rider = fisicaandamoto ? fisicaandamoto!.GameObject.GetComponentInChildren<aiaiacontrolador>(true) : null;
        CharacterCopyPosition = rider?.GameObject;

        if (CharacterCopyPosition)
        {
            var at = CharacterCopyPosition!.Transform;
            float y = fisicaandamoto!.rb ? fisicaandamoto.rb!.Position.Y : fisicaandamoto.Transform.Position.Y;
            Transform.Position = new Vector3(at.Position.X, y, at.Position.Z);
            Transform.Rotation = at.Rotation;
        }
        else
        {
            Context.Log.Warning($"foiprochao2 on '{GameObject.Name}': no bike rider owned by client {OwnerClientId}; the ragdoll falls where it was made.");
        }

        // The followers repeat the pose copy after the first frame.
        CopyInitialPositions();
        AlignHipsWithRider();
        // The thrown rider wears what the rider wore.
        fisicaandamoto.Alive()?.GetComponent<SkinController>()?.DressCopy(GameObject);
    }

    /// <summary>Moves the whole ragdoll so its pelvis is where the rider's pelvis is (the rider may pivot at the seat).</summary>
    private void AlignHipsWithRider()
    {
        var rider = CharacterCopyPosition.Alive();
        if (rider is null) return;
        var riderHips = FindNamed(rider.Transform, HipsName);
        var myHips = Transform.Find(HipsName) ?? FindNamed(Transform, HipsName);
        if (riderHips is null || myHips is null) return;
        Transform.Position += riderHips.Position - myHips.Position;
    }

    private readonly List<(Collider, Collider)> ignoredPairs = new();

    // The ragdoll appears where the rider sat, inside the bike's own volumes; it falls off the bike, not out of it.
    private void IgnoreBikeContacts()
    {
        if (!fisicaandamoto) return;
        var bikeColliders = fisicaandamoto!.GameObject.GetComponentsInChildren<Collider>(true);
        foreach (var mine in GameObject.GetComponentsInChildren<Collider>(true))
            foreach (var theirs in bikeColliders)
            {
                Physics.IgnoreCollision(mine, theirs);
                ignoredPairs.Add((mine, theirs));
            }
    }

    protected override void OnDestroyed()
    {
        foreach (var (a, b) in ignoredPairs) Physics.IgnoreCollision(a, b, false);
        ignoredPairs.Clear();
    }

    private fisicaandamoto? FindBike()
    {
        fisicaandamoto? found = null;
        foreach (var bike in Context.Objects.FindObjectsOfType<fisicaandamoto>(true))
            if (bike.OwnerClientId == OwnerClientId) found = bike;
        return found;
    }

    private void Populate()
    {
        allAnimTrans.Clear();
        confJoints.Clear();
        animRoot = CharacterCopyAnimations ? CharacterCopyAnimations!.Transform.Find(HipsName) : null;
        if (animRoot is not null) CollectTagged(animRoot);
        else Context.Log.Warning($"foiprochao2 on '{GameObject.Name}': the animated copy has no child \"{HipsName}\"; the joints keep their rest pose.");

        var launch = fisicaandamoto && fisicaandamoto!.rb ? fisicaandamoto.rb!.Velocity * launchVelocityMultiplier : Vector3.Zero;
        CollectJoints(Transform, launch);
    }

    private void CollectTagged(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.Tag == limbTag) allAnimTrans.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectTagged(t.GetChild(i));
    }

    private void CollectJoints(Transform t, Vector3 launch)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var joint = t.GameObject.GetComponent<ConfigurableJoint>();
        if (joint is not null)
        {
            confJoints.Add(joint);
            joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
            joint.ProjectionDistance = 5f;
            joint.ProjectionAngle = 5f;
            joint.EnablePreprocessing = false;
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.SolverIterations = 4;
                body.Mass = bodyPartMass;
                body.Velocity = launch;
                body.MaxAngularVelocity = float.PositiveInfinity;
            }
        }
        else if (t.GameObject.GetComponent<Rigidbody>() is { } unjointed)
        {
            // The pelvis has no joint of its own; launched with the limbs, so they do not yank it from rest.
            unjointed.Velocity = launch;
        }
        for (int i = 0; i < t.ChildCount; i++) CollectJoints(t.GetChild(i), launch);
    }

    private void AddFollowers()
    {
        foreach (var joint in confJoints)
        {
            var follower = joint.GameObject.AddComponent<ranguld>();
            follower.ragdollJointImitation = this;
            if (joint.ConnectedBody) joint.ConnectedBody!.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            foreach (var pose in allAnimTrans)
            {
                if (pose.GameObject.Name != joint.GameObject.Name) continue;
                follower.torqueForce = Stiffness;
                follower.angularDamping = jointAngularDamping;
                follower.target = pose;
            }
        }
    }

    /// <summary>Gives the ragdoll the rider's pose of this moment, and the animated copy the ragdoll's.</summary>
    public void CopyInitialPositions()
    {
        var rider = CharacterCopyPosition.Alive();
        if (rider is not null) CopyFrom(Transform, rider.Transform);
        if (CharacterCopyAnimations) CopyTo(Transform, CharacterCopyAnimations!.Transform);
    }

    private void CopyFrom(Transform ragdollPose, Transform riderRoot)
    {
        var go = ragdollPose.GameObject;
        if (go.GetComponent<ConfigurableJoint>() is not null || go.Name == HipsName)
        {
            var same = FindNamed(riderRoot, go.Name);
            if (same is not null) ragdollPose.LocalRotation = same.LocalRotation;
        }
        for (int i = 0; i < ragdollPose.ChildCount; i++) CopyFrom(ragdollPose.GetChild(i), riderRoot);
    }

    private void CopyTo(Transform ragdollPose, Transform animatedRoot)
    {
        var go = ragdollPose.GameObject;
        if (go.GetComponent<ConfigurableJoint>() is not null)
        {
            var same = FindNamed(animatedRoot, go.Name);
            if (same is not null) same.LocalRotation = ragdollPose.LocalRotation;
        }
        for (int i = 0; i < ragdollPose.ChildCount; i++) CopyTo(ragdollPose.GetChild(i), animatedRoot);
    }

    /// <summary>The first pose of that name in a subtree, itself included, in hierarchy order.</summary>
    private static Transform? FindNamed(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var hit = FindNamed(root.GetChild(i), name);
            if (hit is not null) return hit;
        }
        return null;
    }
}
