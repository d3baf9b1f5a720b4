using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.content.figures;
using Motoville.Game.rider;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.rider;

/// <summary>
/// Seats a rider on a bike template: the humanoid with its visible body and helmet, its capsule, the animation
/// controller, the rig (chest, hip, head, hands and feet) with its targets on the bike, the rider body and
/// animation components, and the standing character shown while the player is off the bike.
/// </summary>
public static class RiderContent
{
    public const string RiderName = "Rider";
    public const string BodyName = "Body";
    public const string HelmetName = "Helmet";
    public const string StandingName = "StandingRider";

    /// <summary>Metres (at the high quality level) from which a rider is drawn as boxes, and past which not at all.</summary>
    public const float LowDetailFrom = 45f;
    public const float CullDistance = 300f;

    // Metres the limbs reach past the pose the figure is built in.
    private const float Reach = 0.5f;

    /// <summary>Height of the hips above the seat point.</summary>
    public const float HipsAboveSeat = 0.08f;

    /// <summary>
    /// Where the rider meets a bike, in the bike body's frame as it is when the rider is attached (right-hand side;
    /// the left is mirrored). A template that moves its body's origin afterwards calls <see cref="FollowBodyOrigin"/>.
    /// </summary>
    public sealed record Fit
    {
        public Vector3 Seat { get; init; } = new(0f, 0.70f, -0.24f);
        public Vector3 RightPeg { get; init; } = new(0.2f, 0.16f, -0.06f);
        public Vector3 LeftGround { get; init; } = new(-0.36f, -0.27f, 0.06f);

        /// <summary>Grip in the handlebar's frame.</summary>
        public Vector3 RightGrip { get; init; } = new(0.3f, 0.1f, -0.1f);

        public static Fit Default { get; } = new();
    }

    /// <summary>
    /// Adds the rider under <paramref name="bikeRoot"/> (the bike body) and returns the rider object. The hands hold
    /// <paramref name="handlebar"/>, by default the controller's handlebar, else the bike's "Handles" child.
    /// </summary>
    public static GameObject AttachRider(GameObject bikeRoot, RiderLook? look = null, Fit? fit = null, Transform? handlebar = null)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        var ctx = bikeRoot.Context;
        look ??= RiderLook.Default;
        fit ??= Fit.Default;
        handlebar ??= bikeRoot.GetComponent<fisicaandamoto>()?.motoGeometry.handles?.Transform ?? bikeRoot.Transform.Find("Handles") ?? bikeRoot.Transform;
        int layer = BikeLayers.Bike;

        var rider = Node(ctx, bikeRoot.Transform, RiderName, fit.Seat);
        rider.Layer = layer;
        var bones = HumanoidSkeleton.Build(rider, fingers: true);
        var hips = bones[HumanoidSkeleton.Hips];
        hips.LocalPosition = new Vector3(0f, HipsAboveSeat, 0f);

        // Visible body and helmet follow the bones from their own objects, so they can be hidden on their own.
        var body = Node(ctx, rider.Transform, BodyName, Vector3.Zero);
        var helmet = Node(ctx, rider.Transform, HelmetName, Vector3.Zero);
        // Skin shows at the neck; everything else the rider wears is a clothes piece of its own.
        foreach (var piece in RiderMeshes.Pieces(look))
        {
            if (piece.Bone != HumanoidSkeleton.Prefix + "Neck") continue;
            var r = Visual(ctx, body.Transform, piece.Bone.Replace(HumanoidSkeleton.Prefix, ""), piece.Mesh, Palette.Shared.VertexLit, Vector3.Zero);
            r.GameObject.AddComponent<BoneSegment>().bone = bones[piece.Bone];
        }
        Motoville.Game.content.customization.RiderClothes.Dress(body.Transform, helmet.Transform, bones);

        var capsule = rider.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.45f, 0.05f);
        capsule.Radius = 0.22f;
        capsule.Height = 1.2f;
        // The rider's volume is for contacts with the world, not extra weight on the bike's handling.
        capsule.IsTrigger = true;

        var animator = rider.AddComponent<Animator>();
        animator.Graph = RiderAnimations.RiderGraph();

        // Targets on the bike itself stay put while the rider leans.
        var fixtures = Node(ctx, bikeRoot.Transform, "RiderFixtures", Vector3.Zero);
        var leftPeg = Node(ctx, fixtures.Transform, "LeftPeg", fit.RightPeg with { X = -fit.RightPeg.X });
        var rightPeg = Node(ctx, fixtures.Transform, "RightPeg", fit.RightPeg);
        var leftGround = Node(ctx, fixtures.Transform, "LeftFootGround", fit.LeftGround);
        var leftKnee = Node(ctx, fixtures.Transform, "LeftKneeHint", new Vector3(-0.3f, 0.7f, 0.6f));
        var rightKnee = Node(ctx, fixtures.Transform, "RightKneeHint", new Vector3(0.3f, 0.7f, 0.6f));
        var leftElbow = Node(ctx, fixtures.Transform, "LeftElbowHint", new Vector3(-0.6f, 0.9f, -0.1f));
        var rightElbow = Node(ctx, fixtures.Transform, "RightElbowHint", new Vector3(0.6f, 0.9f, -0.1f));
        var lookAt = Node(ctx, fixtures.Transform, "HeadLook", new Vector3(0f, 1.2f, 12f));
        var leftGrip = Node(ctx, handlebar, "LeftGripTarget", fit.RightGrip with { X = -fit.RightGrip.X }, Euler(0f, 0f, 0f));
        var rightGrip = Node(ctx, handlebar, "RightGripTarget", fit.RightGrip);

        // Targets the rider body poses, in the rider's own frame.
        var targets = Node(ctx, rider.Transform, "IKTargets", Vector3.Zero);
        var hipTarget = Node(ctx, targets.Transform, "HipTarget", hips.LocalPosition);
        var spine = bones[HumanoidSkeleton.Spine];
        var chestPivot = Node(ctx, targets.Transform, "ChestPivot", hips.LocalPosition + spine.LocalPosition);
        float chestLength = Vector3.Distance(spine.Position, bones[HumanoidSkeleton.Neck].Position);
        var chestTarget = Node(ctx, chestPivot.Transform, "ChestTarget", new Vector3(0f, chestLength, 0f));

        var rigObject = Node(ctx, rider.Transform, "Rig", Vector3.Zero);
        rigObject.AddComponent<Rig>();
        var hipIK = Node(ctx, rigObject.Transform, "HipIK", Vector3.Zero);
        hipIK.AddComponent<MultiParent>().Setup(hips, hipTarget.Transform).Weight = 0f;
        var chestIK = Node(ctx, rigObject.Transform, "ChestIK", Vector3.Zero);
        var chest = chestIK.AddComponent<TwoBoneIK>().Setup(spine, bones[HumanoidSkeleton.Spine2], bones[HumanoidSkeleton.Neck], chestTarget.Transform);
        chest.TargetRotationWeight = 0.5f;
        var headIK = Node(ctx, rigObject.Transform, "HeadIK", Vector3.Zero);
        var head = headIK.AddComponent<Aim>().Setup(bones[HumanoidSkeleton.Head], lookAt.Transform);
        head.MaxAngle = 50f;
        Limb(ctx, rigObject, "LeftHandIK", bones, "Left", "Arm", "ForeArm", "Hand", leftGrip.Transform, leftElbow.Transform, 1f, 0f);
        Limb(ctx, rigObject, "RightHandIK", bones, "Right", "Arm", "ForeArm", "Hand", rightGrip.Transform, rightElbow.Transform, 1f, 0f);
        var leftFootIK = Limb(ctx, rigObject, "LeftFootIK", bones, "Left", "UpLeg", "Leg", "Foot", leftPeg.Transform, leftKnee.Transform, 0f, 0f);
        var leftFootIdleIK = Limb(ctx, rigObject, "LeftFootIdleIK", bones, "Left", "UpLeg", "Leg", "Foot", leftGround.Transform, leftKnee.Transform, 1f, 0f);
        Limb(ctx, rigObject, "RightFootIK", bones, "Right", "UpLeg", "Leg", "Foot", rightPeg.Transform, rightKnee.Transform, 1f, 0f);

        var lean = rider.AddComponent<duralperso>();
        lean.chestIKRange = new Vector2(0.35f, 1f);
        lean.headIKRange = new Vector2(0.25f, 0.8f);
        lean.stuntModeBody = 0f;
        lean.wheelieFactor = 0.04f;
        lean.MaxMin = new Vector2(-fit.Seat.Z + 0.14f, -fit.Seat.Z);
        lean.rotationOffset = new Vector3(12f, 0f, 0f);
        rider.Transform.LocalRotation = Euler(lean.rotationOffset.X, lean.rotationOffset.Y, lean.rotationOffset.Z);

        var standing = BuildStandingCharacter(ctx, bikeRoot.Transform, look);
        standing.SetActive(false);

        var anim = rider.AddComponent<aiaiacontrolador>();
        anim.hipIK = hipIK;
        anim.chestIK = chestIK;
        anim.leftFootIK = leftFootIK;
        anim.leftFootIdleIK = leftFootIdleIK;
        anim.headIK = headIK;
        anim.characterGeometry = body;
        anim.helmet = helmet;
        anim.externalCharacter = standing;

        SetLayerRecursively(rider, layer);
        SetLayerRecursively(fixtures, layer);
        return rider;
    }

    /// <summary>
    /// The bike body's origin moved so that its children shifted by <paramref name="shift"/>: the seat slide, kept in
    /// the body's frame, moves with the seat.
    /// </summary>
    public static void FollowBodyOrigin(duralperso rider, Vector3 shift)
    {
        ArgumentNullException.ThrowIfNull(rider);
        rider.MaxMin -= new Vector2(shift.Z, shift.Z);
    }

    private static GameObject Limb(EngineContext ctx, GameObject rig, string name, Dictionary<string, Transform> bones, string side,
        string upper, string lower, string end, Transform target, Transform hint, float weight, float rotationWeight)
    {
        var go = Node(ctx, rig.Transform, name, Vector3.Zero);
        string p = HumanoidSkeleton.Prefix + side;
        var ik = go.AddComponent<TwoBoneIK>().Setup(bones[p + upper], bones[p + lower], bones[p + end], target, hint);
        ik.TargetRotationWeight = rotationWeight;
        ik.Weight = weight;
        return go;
    }

    /// <summary>The rider standing on the ground, arms down, shown while the player is off the bike.</summary>
    public static GameObject BuildStandingCharacter(EngineContext ctx, Transform? parent, RiderLook? look = null)
    {
        look ??= RiderLook.Default;
        var root = Node(ctx, parent, StandingName, new Vector3(-0.5f, -0.32f, 0.1f));
        var bones = HumanoidSkeleton.Build(root, fingers: false);
        const string P = HumanoidSkeleton.Prefix;
        bones[P + "LeftArm"].LocalRotation = Euler(0f, 8f, 72f);
        bones[P + "RightArm"].LocalRotation = Euler(0f, -8f, -72f);
        bones[P + "LeftForeArm"].LocalRotation = Euler(0f, 14f, 0f);
        bones[P + "RightForeArm"].LocalRotation = Euler(0f, -14f, 0f);
        bones[P + "LeftUpLeg"].LocalRotation = Euler(-4f, 0f, -3f);
        bones[P + "RightUpLeg"].LocalRotation = Euler(-4f, 0f, 3f);
        bones[P + "LeftLeg"].LocalRotation = Euler(6f, 0f, 0f);
        bones[P + "RightLeg"].LocalRotation = Euler(6f, 0f, 0f);
        foreach (var piece in RiderMeshes.Pieces(look))
            if (piece.Bone == P + "Neck" && bones.TryGetValue(piece.Bone, out var bone))
                Visual(ctx, bone, "Skin", piece.Mesh, Palette.Shared.VertexLit, Vector3.Zero);
        // The same clothes as on the bike, named as the riding pieces' twins so the rider is dressed alike on foot.
        var body = Node(ctx, root.Transform, BodyName, Vector3.Zero);
        var helmet = Node(ctx, root.Transform, HelmetName, Vector3.Zero);
        Motoville.Game.content.customization.RiderClothes.Dress(body.Transform, helmet.Transform, bones, Motoville.Game.customization.SkinController.TwinSuffix);
        return root;
    }

    /// <summary>
    /// Draws the rider's pieces in <paramref name="slots"/> as one figure on <paramref name="holder"/>, bound in the
    /// pose the skeleton stands in now (<paramref name="pose"/> names it, as figures are shared by look and pose).
    /// </summary>
    public static SkinnedMeshRenderer AttachFigure(GameObject holder, RiderLook look, IReadOnlyList<string> slots, string pose,
        IReadOnlyDictionary<string, Transform> bones, float reach = Reach)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(look);
        var model = HumanoidFigure.Model($"Rider {look}|{string.Join(",", slots)}|{pose}", RiderMeshes.For(look, slots), slots, bones, holder.Transform, reach);
        return HumanoidFigure.Attach(holder, model, bones, Palette.Shared.VertexLit, LowDetailFrom, CullDistance);
    }
}
