using System.Collections.Concurrent;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Game.content.figures;
using Motoville.Game.pedestrians;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.pedestrians;

/// <summary>
/// The body a knocked-down pedestrian becomes: the walker's skeleton and clothes with a rigid body and capsule on the
/// main bones, each jointed freely to the nearest body above it, so it falls limp under its own weight. It lies on the
/// walkers' layer and is no obstacle to them, and clears itself away after <see cref="LyingTime"/> seconds.
/// </summary>
public static class PedestrianRagdollTemplates
{
    public const string RootName = "PedestreRagdoll";

    /// <summary>Seconds a body lies on the street.</summary>
    public const float LyingTime = 20f;

    private const string P = HumanoidSkeleton.Prefix;

    private static readonly ConcurrentDictionary<string, SpawnTemplate> cache = new();

    /// <summary>Bones that carry a body with the capsule radius of its limb at 1.75 m, and the bone its capsule reaches to.</summary>
    private static readonly (string Bone, string End, float Radius, float Mass)[] Bodies =
    [
        (P + "Hips", P + "Spine", 0.13f, 12f), (P + "Spine1", P + "Neck", 0.15f, 14f), (P + "Head", P + "Head", 0.11f, 5f),
        (P + "LeftArm", P + "LeftForeArm", 0.055f, 2f), (P + "LeftForeArm", P + "LeftHand", 0.045f, 1.5f),
        (P + "RightArm", P + "RightForeArm", 0.055f, 2f), (P + "RightForeArm", P + "RightHand", 0.045f, 1.5f),
        (P + "LeftUpLeg", P + "LeftLeg", 0.08f, 7f), (P + "LeftLeg", P + "LeftFoot", 0.06f, 4f),
        (P + "RightUpLeg", P + "RightLeg", 0.08f, 7f), (P + "RightLeg", P + "RightFoot", 0.06f, 4f),
    ];

    /// <summary>The ragdoll of a pedestrian dressed as <paramref name="look"/>; one template per look.</summary>
    public static SpawnTemplate For(WalkerLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        return cache.GetOrAdd(look.Key + "|" + look.Height.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => new SpawnTemplate(RootName, ctx => Build(ctx, look)));
    }

    public static GameObject Build(EngineContext ctx, WalkerLook look)
    {
        PedestrianLayers.Apply(ctx);
        float scale = look.Height / HumanoidSkeleton.ReferenceHeight;
        var root = new GameObject(ctx, RootName) { Layer = PedestrianLayers.Walker };
        var bones = HumanoidSkeleton.Build(root, look.Height, fingers: false);

        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var (name, end, radius, mass) in Bodies)
        {
            var bone = bones[name];
            var rb = bone.GameObject.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.Drag = 0.1f;
            rb.AngularDrag = 1.5f;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            // Its joint drives keep a lying body trembling a little; that is rest, not motion.
            rb.SleepThreshold = ragdoll.RagdollContent.RagdollRestSpeed;
            AddLimbCollider(bone, bones[end], radius * scale, scale);
            bodies[name] = rb;
        }
        foreach (var (name, _, _, _) in Bodies)
        {
            if (name == HumanoidSkeleton.Hips) continue;
            var joint = bones[name].GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = NearestBodyAbove(bones[name], bodies);
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
        }

        // One figure on the hips, so its bounds go where the body goes rather than staying where it fell from.
        var hips = bones[HumanoidSkeleton.Hips];
        HumanoidFigure.Attach(hips.GameObject, WalkerMeshes.Figure(look, bones, hips, "lying"), bones, Palette.Shared.VertexLit,
            PedestrianTemplates.LowDetailFrom, PedestrianTemplates.CullDistance);

        SetLayerRecursively(root, PedestrianLayers.Walker);
        Motoville.Game.common.GroundShadow.Add(root, hips, Vector3.Zero, restHeight: 0.15f, radius: 0.6f, length: 0.6f, strength: 0.7f);
        // Walkers' sensors let them step past a body lying on the pavement instead of waiting behind it.
        foreach (var c in root.GetComponentsInChildren<Collider>()) c.GameObject.Tag = PedestrianTags.IgnoreObstacle;
        root.AddComponent<RagdollLifetime>().seconds = LyingTime;
        return root;
    }

    private static void AddLimbCollider(Transform bone, Transform end, float radius, float scale)
    {
        var capsule = bone.GameObject.AddComponent<CapsuleCollider>();
        bool head = ReferenceEquals(bone, end);
        // Bone-local, so the capsule turns with the bone.
        var along = head ? new Vector3(0f, 0.2f * scale, 0f) : bone.InverseTransformPoint(end.Position);
        capsule.Radius = radius;
        capsule.Height = MathF.Max(along.Length() + radius, 2f * radius + 0.01f);
        capsule.Center = head ? new Vector3(0f, 0.09f * scale, 0f) : along * 0.5f;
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
