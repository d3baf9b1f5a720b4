using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.content.customization;
using Motoville.Game.content.rider;
using Motoville.Game.crash;
using Motoville.Net;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.ragdoll;

/// <summary>
/// The rider ragdoll: jointed bones with rigid bodies named like the rider's, an invisible animated copy playing a
/// falling animation whose tagged bones the joints follow, the camera focus as the root's first child, and the
/// ragdoll's own camera object.
/// </summary>
public static class RagdollContent
{
    public const string TemplateId = "RiderRagdoll";
    public const string CopyName = "CharacterCopy";
    public const string FocusName = "CameraFocus";

    /// <summary>Below this speed (m/s, rad/s) a lying ragdoll's group of bones may go to sleep.</summary>
    public const float RagdollRestSpeed = 1f;

    private const string P = HumanoidSkeleton.Prefix;

    // A thrown body's limbs fold every way about its hips.
    private const float ThrownReach = 0.8f;

    /// <summary>Bones that carry a body, each with the capsule radius of its limb; each is jointed to the nearest body above it.</summary>
    private static readonly (string Bone, float Radius)[] Bodies =
    [
        (P + "Hips", 0.13f), (P + "Spine1", 0.15f), (P + "Head", 0.13f),
        (P + "LeftArm", 0.055f), (P + "LeftForeArm", 0.05f), (P + "RightArm", 0.055f), (P + "RightForeArm", 0.05f),
        (P + "LeftUpLeg", 0.08f), (P + "LeftLeg", 0.065f), (P + "RightUpLeg", 0.08f), (P + "RightLeg", 0.065f),
    ];

    private static readonly Dictionary<string, string> SegmentEnd = new()
    {
        [P + "Hips"] = P + "Spine",
        [P + "Spine1"] = P + "Neck",
        [P + "Head"] = P + "Head",
        [P + "LeftArm"] = P + "LeftForeArm",
        [P + "LeftForeArm"] = P + "LeftHand",
        [P + "RightArm"] = P + "RightForeArm",
        [P + "RightForeArm"] = P + "RightHand",
        [P + "LeftUpLeg"] = P + "LeftLeg",
        [P + "LeftLeg"] = P + "LeftFoot",
        [P + "RightUpLeg"] = P + "RightLeg",
        [P + "RightLeg"] = P + "RightFoot",
    };

    public static SpawnTemplate Template { get; } = new(TemplateId, Build);

    /// <summary>Makes the ragdoll known under <see cref="TemplateId"/>, so its server spawn can build it on every peer.</summary>
    public static void Register(EngineContext context) => context.Templates.Register(TemplateId, Template);

    public static GameObject Build(EngineContext ctx) => Build(ctx, RiderLook.Default);

    public static GameObject Build(EngineContext ctx, RiderLook look)
    {
        // The ragdoll spawns at the bike body's origin, on the ground under the rear axle, while the seat is fitted
        // above the axles: start the hips at seat height over the ground.
        float hipsHeight = RiderContent.Fit.Default.Seat.Y + RiderContent.HipsAboveSeat
            - BikeTemplateBuilder.OriginInAxleLayout(BikeCatalog.StreetBike).Y;
        var root = new GameObject(ctx, "RiderRagdoll") { Layer = BikeLayers.Bike };

        // First child: what the owner's chase camera follows.
        var focus = Node(ctx, root.Transform, FocusName, new Vector3(0f, hipsHeight, 0f));

        var bones = HumanoidSkeleton.Build(root, fingers: false);
        bones[HumanoidSkeleton.Hips].LocalPosition = new Vector3(0f, hipsHeight, 0f);
        focus.AddComponent<RagdollCameraFocus>().follow = bones[HumanoidSkeleton.Hips];

        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var (name, radius) in Bodies)
        {
            var bone = bones[name];
            var rb = bone.GameObject.AddComponent<Rigidbody>();
            rb.Mass = name == HumanoidSkeleton.Hips ? 2f : 1f;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.5f;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            // Its joint drives keep a lying body trembling a little; that is rest, not motion.
            rb.SleepThreshold = RagdollRestSpeed;
            AddLimbCollider(bone, bones[SegmentEnd[name]], radius);
            bodies[name] = rb;
        }
        foreach (var (name, _) in Bodies)
        {
            if (name == HumanoidSkeleton.Hips) continue;
            var bone = bones[name];
            var joint = bone.GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = NearestBodyAbove(bone, bodies);
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
        }

        // Skin and clothes hang on the hips, so their bounds go where the body goes rather than staying where it was
        // thrown from. The clothes are the rider's own pieces under the same names: the crash dresses them as the
        // rider is dressed.
        var hips = bones[HumanoidSkeleton.Hips];
        RiderContent.AttachFigure(hips.GameObject, look, [RiderMeshes.Skin], "thrown", bones, ThrownReach);
        var body = Node(ctx, hips, RiderContent.BodyName, Vector3.Zero);
        var helmet = Node(ctx, hips, RiderContent.HelmetName, Vector3.Zero);
        RiderClothes.Dress(body.Transform, helmet.Transform, bones, pose: "thrown", reach: ThrownReach);

        // The animated copy: same bone names, no bodies, nothing drawn.
        var copy = Node(ctx, root.Transform, CopyName, Vector3.Zero);
        var copyBones = HumanoidSkeleton.Build(copy, fingers: false);
        copyBones[HumanoidSkeleton.Hips].LocalPosition = new Vector3(0f, hipsHeight, 0f);
        foreach (var b in copyBones.Values) b.GameObject.Tag = "TrackedLimb";
        copy.AddComponent<Animator>().Graph = RiderAnimations.FallingGraph();

        var cameraObject = Node(ctx, root.Transform, "RagdollCamera", new Vector3(0f, hipsHeight + 1.5f, -3.5f));
        // Draws over the hidden views when the crash happens outside the chase camera.
        var ragdollCamera = cameraObject.AddComponent<Camera>();
        ragdollCamera.Depth = 2f;
        ragdollCamera.FieldOfView = 60f;
        cameraObject.AddComponent<RagdollCameraLook>().target = bones[HumanoidSkeleton.Hips];
        cameraObject.SetActive(false);

        var follow = root.AddComponent<foiprochao2>();
        follow.CharacterCopyAnimations = copy;
        root.AddComponent<CameraHolder>().camera = cameraObject;
        root.AddComponent<NetworkObject>().TemplateId = TemplateId;

        SetLayerRecursively(root, BikeLayers.Bike);
        Motoville.Game.common.GroundShadow.Add(root, hips, Vector3.Zero, restHeight: 0.15f, radius: 0.6f, length: 0.6f, strength: 0.75f);
        return root;
    }

    private static void AddLimbCollider(Transform bone, Transform end, float radius)
    {
        var capsule = bone.GameObject.AddComponent<CapsuleCollider>();
        var along = ReferenceEquals(bone, end) ? new Vector3(0f, 0.22f, 0f) : end.Position - bone.Position;
        float length = along.Length();
        capsule.Radius = radius;
        capsule.Height = MathF.Max(length + radius, 2f * radius + 0.01f);
        capsule.Center = ReferenceEquals(bone, end) ? new Vector3(0f, 0.1f, 0f) : along * 0.5f;
        // Capsules lie along the limb's main axis.
        var a = Vector3.Abs(along);
        capsule.Direction = a.X > a.Y && a.X > a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }

    private static Rigidbody NearestBodyAbove(Transform bone, Dictionary<string, Rigidbody> bodies)
    {
        for (var t = bone.Parent; t is not null; t = t.Parent)
            if (bodies.TryGetValue(t.GameObject.Name, out var rb)) return rb;
        return bodies[HumanoidSkeleton.Hips];
    }
}
