using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.rider;
using Motoville.Game.crash;
using Motoville.Game.menus.texts;
using Motoville.Game.rider.stunts;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.stunts;

/// <summary>
/// Fits a bike template with its stunt selector, the shipped stunt poses and the rider's hands, and builds the
/// ride's stunt buttons.
/// </summary>
public static class StuntContent
{
    public const string ButtonsName = "Manobras";
    public const string NoneButtonName = "ManobraNenhuma";
    public const string MarkerPrefix = "Marcador";

    private const float LabelFontSize = 24f;

    /// <summary>
    /// For a bike template, after <see cref="CoreLoopContent.Equip"/>: <c>fazacrobacias</c> on the body and one
    /// <c>Manobra</c> per shipped pose on a child object, with their markers; <c>tovikcontrole</c> on both hands.
    /// Throws when the bike carries no rider.
    /// </summary>
    public static fazacrobacias Equip(GameObject bikeRoot)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        var ctx = bikeRoot.Context;
        var body = bikeRoot.Transform;
        var rider = body.Find(RiderContent.RiderName) ?? throw new InvalidOperationException($"'{bikeRoot.Name}' has no rider to pose; fit it first.");
        var rig = Need(rider, "Rig");
        var seat = rider.LocalPosition;

        var leftHand = Hand(Need(rider, HumanoidSkeleton.Prefix + "LeftHand"));
        Hand(Need(rider, HumanoidSkeleton.Prefix + "RightHand"));

        var leftGrip = Need(body, "LeftGripTarget");
        var rightGrip = Need(body, "RightGripTarget");
        var leftPeg = Need(body, "LeftPeg");
        var rightPeg = Need(body, "RightPeg");
        var hipTarget = Need(rider, "HipTarget");
        var chestTarget = Need(rider, "ChestTarget");
        var leftHandIK = Need(rig, "LeftHandIK").GameObject.GetComponent<TwoBoneIK>();
        var rightHandIK = Need(rig, "RightHandIK").GameObject.GetComponent<TwoBoneIK>();
        var leftFootIK = Need(rig, "LeftFootIK").GameObject.GetComponent<TwoBoneIK>();
        var rightFootIK = Need(rig, "RightFootIK").GameObject.GetComponent<TwoBoneIK>();
        var hipIK = Need(rig, "HipIK").GameObject.GetComponent<MultiParent>();
        // The rider body sets the chest and hip weights every frame while it runs; the poses take them over while posed.
        var chestIK = Need(rig, "ChestIK").GameObject.GetComponent<TwoBoneIK>();

        var poses = new List<Manobra>();

        // One hand off the bar, raised out to the side.
        var oneHand = Pose(ctx, body, StuntPoses.OneHand, StuntPoses.Always);
        oneHand.members.Add(Move(rightGrip, Marker(ctx, oneHand, "Mao", seat + StuntPoses.RaisedHand, Euler(0f, 0f, -70f)), rightHandIK, leaveParent: true));
        poses.Add(oneHand);

        // Both legs off the pegs, swung wide, while the front wheel is up. The left foot's constraint is left to
        // the rider animation, which blends it with the standing foot.
        var legsOut = Pose(ctx, body, StuntPoses.LegsOut, StuntPoses.WithWheelie(8f, 30f));
        legsOut.members.Add(Move(leftPeg.GameObject, Marker(ctx, legsOut, "PeEsquerdo", leftPeg.LocalPosition + StuntPoses.LeftLegOut, Euler(0f, -20f, 0f))));
        legsOut.members.Add(Move(rightPeg.GameObject, Marker(ctx, legsOut, "PeDireito", rightPeg.LocalPosition + StuntPoses.RightLegOut, Euler(0f, 20f, 0f)), rightFootIK));
        poses.Add(legsOut);

        // Hanging off the left side with the left hand down on the road and the right one on the tank; the bar holds a
        // slight turn on its own.
        // The standing rider's feet mark the road under the bike.
        float groundY = Need(body, RiderContent.StandingName).LocalPosition.Y;
        var handDown = Pose(ctx, body, StuntPoses.HandDown, StuntPoses.Always);
        var palm = new Vector3(seat.X + StuntPoses.GroundHandSideForward.X, groundY + StuntPoses.PalmHeight, seat.Z + StuntPoses.GroundHandSideForward.Y);
        var ground = Move(leftGrip, Marker(ctx, handDown, "MaoNoChao", palm, Quaternion.Identity), leftHandIK, leaveParent: true);
        ground.willTouchGround = true;
        ground.distanceFromGround = StuntPoses.PalmHeight;
        ground.hand = leftHand;
        handDown.members.Add(ground);
        handDown.members.Add(Move(rightGrip, Marker(ctx, handDown, "MaoNoTanque", seat + StuntPoses.TankHand, Euler(0f, 0f, 90f)), rightHandIK, leaveParent: true));
        handDown.members.Add(Move(hipTarget.GameObject, Marker(ctx, handDown, "Quadril", seat + StuntPoses.HangingHips, Quaternion.Identity), rig2: hipIK, leaveParent: true));
        handDown.members.Add(Move(chestTarget.GameObject, Marker(ctx, handDown, "Peito", seat + StuntPoses.LeanedChest, Euler(30f, 0f, 55f)), chestIK, leaveParent: true));
        handDown.DeactivateHandles = true;
        handDown.HandleRotation = StuntPoses.HandDownBarTurn;
        poses.Add(handDown);

        // Standing on the pegs as the wheelie climbs: hips up off the seat, chest upright over them.
        var standing = Pose(ctx, body, StuntPoses.Standing, StuntPoses.WithWheelie(10f, 40f));
        standing.members.Add(Move(hipTarget.GameObject, Marker(ctx, standing, "Quadril", seat + StuntPoses.StandingHips, Quaternion.Identity), rig2: hipIK, leaveParent: true));
        standing.members.Add(Move(chestTarget.GameObject, Marker(ctx, standing, "Peito", seat + StuntPoses.StandingChest, Euler(-10f, 0f, 0f)), chestIK, leaveParent: true));
        poses.Add(standing);

        // The right foot up on the seat beside the hips.
        var footOnSeat = Pose(ctx, body, StuntPoses.FootOnSeat, StuntPoses.WithWheelie(15f, 45f));
        footOnSeat.members.Add(Move(rightPeg.GameObject, Marker(ctx, footOnSeat, "PeDireito", seat + StuntPoses.SeatFoot, Euler(-30f, 0f, 0f)), rightFootIK));
        poses.Add(footOnSeat);

        var selector = bikeRoot.AddComponent<fazacrobacias>();
        selector.manobras = poses;
        selector.mlkcaido = bikeRoot.GetComponent<mlkcaido>();
        selector.twoBoneIKLeft = leftFootIK;
        selector.twoBoneIKRight = rightFootIK;
        selector.AlterarPesoDoWeight = true;
        return selector;
    }

    /// <summary>
    /// For the ride scene: a stunt button per pose (keys 1…5) and one for no pose (0), on the touch controls canvas
    /// when the scene has one, else on a canvas of their own. The gamepad's north face button picks the first pose,
    /// the D-pad's up the standing pose, the east face button none.
    /// </summary>
    public static GameObject AddButtons(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var canvas = ctx.Objects.Find(content.scenes.RideControlsBuilder.CanvasName)?.Transform
            ?? UiFactory.CreateCanvas(ctx, "Canvas " + ButtonsName.ToUpperInvariant(), 11).Transform;
        var row = UiFactory.CreateObject(canvas, ButtonsName, new Vector2(0f, 0f));
        int count = StuntPoses.Names.Count + 1;
        const float size = 120f, gap = 14f;
        float width = count * size + (count - 1) * gap;
        row.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(width, size));

        for (int i = 0; i < count; i++)
        {
            bool none = i == count - 1;
            int index = none ? -1 : i;
            var button = UiFactory.CreateButton(row.Transform, none ? NoneButtonName : ButtonsName + StuntPoses.Names[i], string.Empty, size, ButtonStyle.Touch, size);
            // Six round buttons in a row: the touch style's title font would spill over their edges.
            var text = button.GameObject.GetComponentInChildren<TextLabel>();
            if (text is not null)
            {
                text.FontSize = LabelFontSize;
                LocalizedText.Bind(text, none ? StuntPoses.NoneLabelKey : StuntPoses.LabelKeys[i]);
            }
            button.GameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * (size + gap), 0f), new Vector2(size, size));
            var change = button.GameObject.AddComponent<ChangeManobra>();
            change.manobra = index;
            change.key = none ? KeyCode.Alpha0 : KeyCode.Alpha1 + i;
            change.pad = index switch
            {
                0 => GamepadButton.North,
                3 => GamepadButton.DpadUp,
                -1 => GamepadButton.East,
                _ => null,
            };
            button.OnClick.AddListener(change.SetManobra);
        }
        return row;
    }

    private static Manobra Pose(EngineContext ctx, Transform body, string name, ValueConfig driver)
    {
        var go = Node(ctx, body, name, Vector3.Zero);
        var pose = go.AddComponent<Manobra>();
        pose.valueAttached = driver;
        return pose;
    }

    private static Transform Marker(EngineContext ctx, Manobra pose, string name, Vector3 positionInBody, Quaternion rotationInBody) =>
        Node(ctx, pose.Transform, MarkerPrefix + name, positionInBody, rotationInBody).Transform;

    private static MemberConfig Move(Transform target, Transform marker, TwoBoneIK? rig = null, MultiParent? rig2 = null, bool leaveParent = false) =>
        Move(target.GameObject, marker, rig, rig2, leaveParent);

    private static MemberConfig Move(GameObject target, Transform marker, TwoBoneIK? rig = null, MultiParent? rig2 = null, bool leaveParent = false) =>
        new()
        {
            objectToMove = target,
            moveTo = marker,
            firstRotation = Quaternion.Identity,
            objectRig = rig,
            objectRig2 = rig2,
            willLeaveParent = leaveParent,
        };

    private static tovikcontrole Hand(Transform hand) =>
        hand.GameObject.GetComponent<tovikcontrole>() ?? hand.GameObject.AddComponent<tovikcontrole>();

    private static Transform Need(Transform root, string name) =>
        Descendant(root, name) ?? throw new InvalidOperationException($"'{root.GameObject.Name}' has no '{name}' to pose.");

    /// <summary>The first descendant of that name, depth-first.</summary>
    public static Transform? Descendant(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            var found = Descendant(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
