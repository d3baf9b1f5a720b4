/*
 * Poses the rider's chest and hip targets, and the rider object itself, from the bike's rotation
 * and the lean input. OnStart finds the constraints through aiaiacontrolador and records how the
 * targets rest; OnFrame adds each frame's lean to those rest values and hands the result to
 * PoseTargets. The owner works from plain fields and copies them into the network variables, from
 * which remote copies pose with their own factors. Manobra disables this component while a stunt
 * pose places the limb targets itself.
 */
using System.Numerics;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.bike;
using Motoville.Net;

namespace Motoville.Game.rider;

/// <summary>
/// The rider's body lean. Every frame it bends the hip and chest IK targets with the bike and the lean input, sets
/// the chest, hip and head constraint weights, and tilts and slides the whole rider on the seat. The owner computes
/// from its own values and publishes what remote copies cannot compute; remote copies pose from those values.
/// </summary>
public sealed class duralperso : NetworkBehaviour, IRiderLean
{
    public fisicaandamoto? fisicaandamoto;
    public aiaiacontrolador? aiaiacontrolador;
    public GameObject? hipIKTarget;
    public GameObject? chestIKTarget;
    /// <summary>
    /// For both ranges X is the lowest and Y the highest weight, so X must not exceed Y.
    /// </summary>
    public Vector2 chestIKRange;
    public Vector2 headIKRange;
    public TwoBoneIK? chestRange;
    public MultiParent? hipRange;
    public Aim? headRange;
    /// <summary>
    /// Local rest positions of the targets, read once in OnStart. OnFrame offsets from these rather
    /// than from the current position, so the lean does not add up over frames.
    /// </summary>
    public Vector3 hipOffset;
    public Vector3 chestOffset;
    /// <summary>
    /// World pitch of each target at start, in degrees; the bike's pitch is added to it each frame.
    /// </summary>
    public float initialChestRotationX;
    public float initialHipRotationX;
    // Angles in degrees, weights 0…1, the impact direction a direction (about unit length).
    public readonly NetworkVariable<float> leanFowardAngle = new NetworkVariable<float>(0f).InRange(-180f, 180f).FollowsPlayback();
    public readonly NetworkVariable<float> leanSidewaysAngle = new NetworkVariable<float>(0f).InRange(-180f, 180f).FollowsPlayback();
    public readonly NetworkVariable<bool> isOnWheelie = new NetworkVariable<bool>(false).FollowsPlayback();
    public Vector3 impactDirection = new(0f, 0f, 1f);
    public readonly NetworkVariable<Vector3> impactDirectionNV = new NetworkVariable<Vector3>(new Vector3(0f, 0f, 1f)).WithinBox(10f);
    /// <summary>
    /// The owner's working values. OnFrame overwrites the network variables of the same names from
    /// them, so a change on the owner belongs in the plain field.
    /// </summary>
    public float turnAngleX;
    public float stuntModeBody;
    public float wheelieFactor;
    public readonly NetworkVariable<float> turnAngleXNV = new NetworkVariable<float>(0f).InRange(-180f, 180f).FollowsPlayback();
    public readonly NetworkVariable<float> stuntModeBodyNV = new NetworkVariable<float>(0f).InRange(0f, 1f).FollowsPlayback();
    public readonly NetworkVariable<float> wheelieFactorNV = new NetworkVariable<float>(0f).InRange(-10f, 10f).FollowsPlayback();
    /// <summary>
    /// Distances the rider slides toward negative Z on the seat: X during a wheelie, Y otherwise.
    /// </summary>
    public Vector2 MaxMin;
    public Vector3 rotationOffset;

    /// <summary>What the rider follows when it sits on no ridden bike (a bike played back from a recording).</summary>
    public IRiderSeat? seat;

    public duralperso()
    {
        RegisterVariable("leanFowardAngle", leanFowardAngle);
        RegisterVariable("leanSidewaysAngle", leanSidewaysAngle);
        RegisterVariable("isOnWheelie", isOnWheelie);
        RegisterVariable("impactDirectionNV", impactDirectionNV);
        RegisterVariable("turnAngleXNV", turnAngleXNV);
        RegisterVariable("stuntModeBodyNV", stuntModeBodyNV);
        RegisterVariable("wheelieFactorNV", wheelieFactorNV);
    }

    float IRiderLean.leanFowardAngle { get => leanFowardAngle.Value; set => leanFowardAngle.Value = value; }
    float IRiderLean.leanSidewaysAngle { get => leanSidewaysAngle.Value; set => leanSidewaysAngle.Value = value; }
    bool IRiderLean.isOnWheelie { get => isOnWheelie.Value; set => isOnWheelie.Value = value; }

    protected override void OnStart()
    {
        fisicaandamoto = Transform.Parent?.GameObject.GetComponent<fisicaandamoto>();
        aiaiacontrolador = GetComponent<aiaiacontrolador>();

        var anim = aiaiacontrolador;
        hipRange = anim?.hipIK?.GetComponent<MultiParent>();
        // Stays null when the constraint is missing or has no sources; PoseTargets then skips the
        // hip.
        hipIKTarget = hipRange is { Sources.Count: > 0 } ? hipRange.Sources[0].Transform?.GameObject : null;
        chestRange = anim?.chestIK?.GetComponent<TwoBoneIK>();
        chestIKTarget = chestRange?.Target?.GameObject;
        headRange = anim?.headIK?.GetComponent<Aim>();

        if (hipIKTarget)
        {
            hipOffset = hipIKTarget!.Transform.LocalPosition;
            initialHipRotationX = Rotations.ToEuler(hipIKTarget.Transform.Rotation).X;
        }
        if (chestIKTarget)
        {
            chestOffset = chestIKTarget!.Transform.LocalPosition;
            initialChestRotationX = Rotations.ToEuler(chestIKTarget.Transform.Rotation).X;
        }
    }

    protected override void OnFrame()
    {
        var bike = fisicaandamoto;
        float lean, pickUp;
        Quaternion bodyRotation;
        // A bike takes precedence over the seat. With neither, the method returns and the rider
        // keeps its last pose.
        if (bike)
        {
            // Shown with the pose on a remote copy: lean and engine load as they were at the pose's tick.
            lean = bike!.customLeanAxis.Shown;
            pickUp = bike.pickUpSpeed.Shown;
            bodyRotation = bike.Transform.Rotation;
        }
        else if (seat is not null)
        {
            lean = seat.Lean;
            pickUp = seat.PickUp;
            bodyRotation = seat.BodyRotation;
        }
        else return;
        var anim = aiaiacontrolador.Alive();

        if (chestRange) chestRange!.Weight = MathX.Clamp(pickUp, chestIKRange.X, chestIKRange.Y);
        if (hipRange) hipRange!.Weight = 0f;
        // Speed is negative when rolling backward, and the lower limit then holds the weight.
        if (headRange) headRange!.Weight = MathX.Clamp(anim?.speed ?? 0f, headIKRange.X, headIKRange.Y);

        bool owner = Simulates;
        if (owner)
        {
            // This sends the pitch computed in the preceding frame, because turnAngleX is only
            // recalculated further down.
            turnAngleXNV.Value = turnAngleX;
            stuntModeBodyNV.Value = stuntModeBody;
            wheelieFactorNV.Value = wheelieFactor;
            impactDirectionNV.Value = impactDirection;
        }

        float side = leanSidewaysAngle.Shown;
        bool wheelie = isOnWheelie.Shown;
        var bikeEuler = Rotations.ToEuler(bodyRotation);
        float yaw = bikeEuler.Y;
        // During a wheelie the chest loses its fixed pitch offset and points along the rider's up,
        // apart from roll.
        float rx = wheelie ? 0f : rotationOffset.X;

        if (owner)
        {
            // Folding the angle matters because it is halved below: 350° becomes −10° and adds −5°
            // to the chest, where the raw value would add 175°.
            turnAngleX = RiderPoseMaths.Signed(bikeEuler.X);
            // With lean 1 the chest's offset point and the hip both move 0.25 toward negative X,
            // and each target rolls 0.5°. The sideways angle adds to the chest's roll in full but
            // turns its position by only half.
            PoseTargets(
                RiderPoseMaths.ChestOffsetPoint(chestOffset, lean, 0.25f, wheelieFactor, impactDirection), rx, 0.5f * side,
                new Vector3(initialChestRotationX + 0.5f * turnAngleX, yaw - 0.1f * lean - side, 0.5f * lean + side),
                new Vector3(hipOffset.X - 0.25f * lean, hipOffset.Y, hipOffset.Z),
                new Vector3(initialHipRotationX + turnAngleX, yaw, 0.5f * lean),
                stuntModeBody);
        }
        else
        {
            // Remote copies use the received pitch in full and factors of their own, such as 0.35
            // for the chest's lean, so retuning the owner's branch does not change what other
            // players see.
            float pitch = turnAngleXNV.Shown;
            PoseTargets(
                RiderPoseMaths.ChestOffsetPoint(chestOffset, lean, 0.35f, wheelieFactorNV.Shown, impactDirectionNV.Value), rx, side,
                new Vector3(initialChestRotationX + pitch, yaw - 0.1f * lean + side, 0.5f * lean + side),
                new Vector3(hipOffset.X + 0.01f * lean, hipOffset.Y, hipOffset.Z),
                new Vector3(initialHipRotationX + pitch, yaw, 0.5f * lean),
                stuntModeBodyNV.Shown);
        }

        // Only a third of the sideways angle tilts the whole rider: 30° gives 10° here, while the
        // chest target takes its share separately.
        Transform.LocalRotation = RiderPoseMaths.RiderRotation(rotationOffset, leanFowardAngle.Value, side);
        var p = Transform.LocalPosition;
        // Each step covers 5 × frame time of the remaining gap. From Z 0 with a target of −0.2, a
        // 0.02 s frame moves it a tenth of the way, to −0.02.
        Transform.LocalPosition = p with { Z = RiderPoseMaths.SeatSlide(p.Z, wheelie, MaxMin, Context.Clock.DeltaTime) };
    }

    /// <summary>
    /// Positions are local to each target's parent, but the Euler angles are world rotations, which
    /// is why callers include the bike's yaw. A hold of 0 applies the computed rotation and 1 keeps
    /// the current one; positions are set regardless of hold.
    /// </summary>
    private void PoseTargets(Vector3 chestPoint, float chestPitch, float chestRoll, Vector3 chestEuler,
        Vector3 hipPosition, Vector3 hipEuler, float hold)
    {
        if (chestIKTarget)
        {
            var t = chestIKTarget!.Transform;
            // Only the length of chestPoint counts, while pitch and roll give the direction. A
            // point of (0.3, 0.4, 0) with both at 0 puts the target at (0, 0.5, 0).
            t.LocalPosition = RiderPoseMaths.ChestPosition(chestPoint, chestPitch, chestRoll);
            t.Rotation = Rotations.Lerp(Rotations.FromEuler(chestEuler), t.Rotation, hold);
        }
        if (hipIKTarget)
        {
            var t = hipIKTarget!.Transform;
            t.LocalPosition = hipPosition;
            t.Rotation = Rotations.Lerp(Rotations.FromEuler(hipEuler), t.Rotation, hold);
        }
    }
}
