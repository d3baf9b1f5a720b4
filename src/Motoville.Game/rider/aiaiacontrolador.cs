using System.Collections;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Routines;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Net;

namespace Motoville.Game.rider;

/// <summary>
/// The rider's animation: feeds the animation controller with the bike's speed and air state, blends the left foot
/// between the peg and the ground as the riding clips change, hides the rider while it lies as a ragdoll and brings
/// it back on respawn, and swaps in the standing character when the player gets off or on with Return.
/// </summary>
public sealed class aiaiacontrolador : NetworkBehaviour
{
    public const string SpeedParameter = "Speed";
    public const string AirborneParameter = "isAirborne";
    public const string OnBikeState = "OnBike";
    public const string OffBikeState = "OffBike";
    public const string IdleClip = "MotoIdle";
    public const string StartClip = "MotoIdleToStart";
    public const string ReverseClip = "MotoReverse";

    public fisicaandamoto? fisicaandamoto;
    public Animator? anim;
    public string clipInfoCurrent = "";
    public string? clipInfoLast;
    public float speed;
    public bool isAirborne;
    public GameObject? hipIK;
    public GameObject? chestIK;
    public GameObject? leftFootIK;
    public GameObject? leftFootIdleIK;
    public GameObject? headIK;
    public mlkcaido? mlkcaido;
    public Rig? rig;
    public bool onOffBike;
    public GameObject? characterGeometry;
    public GameObject? helmet;
    public GameObject? externalCharacter;
    public float waitTime;
    public bool deactivate;
    public readonly NetworkVariable<bool> isSpeedHigh = new(false);

    /// <summary>Keys of getting off or on and of getting up after a fall (the player may remap them).</summary>
    public KeyCode getOffKey = KeyCode.Return;
    public KeyCode respawnKey = KeyCode.R;

    private CapsuleCollider? capsule;
    private TwoBoneIK? footRide;
    private TwoBoneIK? footStand;

    // Where the standing rider was put down: it stays there in the world while the bike stands on its stand.
    private bool standingPlaced;
    private Vector3 standingPosition;
    private Quaternion standingRotation = Quaternion.Identity;

    /// <summary>How far the left foot is on its peg, and on the road beside the bike (the two blend as the bike pulls away).</summary>
    public float RideFootWeight => footRide?.Weight ?? 0f;
    public float StandFootWeight => footStand?.Weight ?? 0f;

    public aiaiacontrolador()
    {
        RegisterVariable("isSpeedHigh", isSpeedHigh);
    }

    protected override void OnStart()
    {
        var parent = Transform.Parent?.GameObject;
        fisicaandamoto = parent?.GetComponent<fisicaandamoto>();
        mlkcaido = parent?.GetComponent<mlkcaido>();
        rig = hipIK?.Transform.Parent?.GameObject.GetComponent<Rig>();
        anim = GetComponent<Animator>();
        capsule = GetComponent<CapsuleCollider>();
        footRide = leftFootIK?.GetComponent<TwoBoneIK>();
        footStand = leftFootIdleIK?.GetComponent<TwoBoneIK>();

        if (mlkcaido)
        {
            onOffBike = mlkcaido!.onBike;
            if (characterGeometry) characterGeometry!.SetActive(onOffBike);
            if (helmet) helmet!.SetActive(onOffBike);
            if (externalCharacter) externalCharacter!.SetActive(!onOffBike);
        }
        if (footRide is not null) footRide.Weight = 0f;
    }

    protected override void OnFrame()
    {
        var bike = fisicaandamoto.Alive();
        var crash = mlkcaido.Alive();
        var input = Context.Input;
        float dt = Context.Clock.DeltaTime;
        bool owner = Simulates;

        // Get off or on. Only the rider this peer rides reacts: the flag is not shared, so toggling other riders'
        // copies would show them standing beside bikes that are still being ridden.
        // Not in the air, and not while thrown off: the respawn puts that rider back.
        if (owner && characterGeometry && externalCharacter && input.GetKeyDown(getOffKey)
            && ForwardSpeed(bike) <= 0.1f && waitTime == 0f && !(bike?.isAirborne ?? false) && !(crash?.dislodged.Value ?? false))
        {
            waitTime = 1.5f;
            PlaceExternalCharacter();
            bool wasOn = crash?.onBike ?? true;
            if (crash is not null)
            {
                crash.onBike = !crash.onBike;
                // The bike goes onto its side stand while nobody sits on it, so it neither rolls off nor falls over.
                crash.Park(wasOn);
            }
            standingPlaced = false;
            anim?.Play(wasOn ? OffBikeState : OnBikeState);
            StopRoutine(nameof(AdjustRigWeight));
            StartRoutine(AdjustRigWeight(wasOn ? 1 : 0), nameof(AdjustRigWeight));
        }
        HoldStandingRider(crash);

        waitTime = MathX.Clamp(waitTime - dt, 0f, 1.5f);

        if (owner)
        {
            speed = ForwardSpeed(bike);
            anim?.SetParameter(SpeedParameter, speed);
        }

        isAirborne = bike is not null && bike.isAirborne;
        anim?.SetParameter(AirborneParameter, isAirborne);

        if (crash is not null)
        {
            if (crash.dislodged.Value)
            {
                ShowBody(false);
                if (owner && capsule is not null) capsule.Enabled = false;
                if (owner && input.GetKeyDown(respawnKey)) Respawn();
            }
            else if (!isAirborne && crash.onBike)
            {
                FootCheck();
            }
        }
        else if (!isAirborne)
        {
            FootCheck();
        }

        if (owner)
        {
            isSpeedHigh.Value = speed > 3f;
        }
        else
        {
            if (crash is null || !crash.dislodged.Value) ShowBody(true);
            anim?.SetParameter(SpeedParameter, isSpeedHigh.Value ? 4f : 0f);
        }
    }

    /// <summary>Puts the rider back on the bike: shows the body, turns its collider on and clears the crash flag.</summary>
    public void Respawn()
    {
        ShowBody(true);
        capsule ??= GetComponent<CapsuleCollider>();
        if (capsule is not null) capsule.Enabled = true;
        var crash = mlkcaido.Alive() ?? Transform.Parent?.GameObject.GetComponent<mlkcaido>();
        if (crash is not null) crash.dislodged.Value = false;
    }

    private void FootCheck()
    {
        var current = anim?.GetCurrentClipName(0);
        if (current is null) return;
        clipInfoCurrent = current;
        var last = clipInfoLast;
        if (current == StartClip && last == IdleClip) StartRoutine(LeftFootIK(0), nameof(LeftFootIK));
        if (current == IdleClip && last == StartClip) StartRoutine(LeftFootIK(1), nameof(LeftFootIK));
        if (current == IdleClip && last == ReverseClip) StartRoutine(LeftFootIdleIK(0), nameof(LeftFootIdleIK));
        if (current == ReverseClip && last == IdleClip) StartRoutine(LeftFootIdleIK(1), nameof(LeftFootIdleIK));
        clipInfoLast = current;
    }

    /// <summary>Blends the left foot onto its riding target (offset 0) or off it (1), the ground target taking the rest.</summary>
    public IEnumerator LeftFootIK(int offset)
    {
        float t = 0f;
        while (true)
        {
            if (deactivate) yield break;
            t += 3f * Context.Clock.DeltaTime;
            float w = RiderPoseMaths.BlendWeight(t, offset);
            if (footRide is not null) footRide.Weight = w;
            if (footStand is not null) footStand.Weight = 1f - (footRide?.Weight ?? w);
            yield return null;
            if (t > 1f) yield break;
        }
    }

    /// <summary>Blends only the left foot's standing (ground) target in (offset 0) or out (1).</summary>
    public IEnumerator LeftFootIdleIK(int offset)
    {
        float t = 0f;
        while (true)
        {
            if (deactivate) yield break;
            t += 3f * Context.Clock.DeltaTime;
            if (footStand is not null) footStand.Weight = RiderPoseMaths.BlendWeight(t, offset);
            yield return null;
            if (t > 1f) yield break;
        }
    }

    /// <summary>The get-on (0) and get-off (1) body swap: the rig fades in or out, then the standing character takes over.</summary>
    public IEnumerator AdjustRigWeight(int offset)
    {
        StartRoutine(LeftFootIK(1), nameof(LeftFootIK));
        if (offset == 0)
        {
            ShowBody(true);
            if (externalCharacter) externalCharacter!.SetActive(false);
        }
        float t = 0f;
        while (true)
        {
            if (deactivate) break;
            t += 6f * Context.Clock.DeltaTime;
            if (rig) rig!.Weight = RiderPoseMaths.BlendWeight(t, offset);
            yield return null;
            if (t > 1f) break;
        }
        if (offset != 1) yield break;
        yield return new WaitSeconds(0.2f);
        // The helmet goes with the body: the standing rider wears its own.
        ShowBody(false);
        if (!externalCharacter) yield break;
        externalCharacter!.SetActive(true);
        PlaceExternalCharacter();
        var own = Rotations.ToEuler(externalCharacter.Transform.Rotation);
        float rootYaw = Rotations.ToEuler(RootOfGeometry().Rotation).Y;
        externalCharacter.Transform.Rotation = Rotations.FromEuler(own.X, rootYaw + 80f, own.Z);
        standingPosition = externalCharacter.Transform.Position;
        standingRotation = externalCharacter.Transform.Rotation;
        standingPlaced = true;
    }

    /// <summary>Keeps the standing rider where it was put down while the bike settles on its stand under it.</summary>
    private void HoldStandingRider(mlkcaido? crash)
    {
        if (!standingPlaced || !externalCharacter) return;
        if (crash is not null && crash.onBike) { standingPlaced = false; return; }
        if (!externalCharacter!.ActiveSelf) return;
        externalCharacter.Transform.SetPositionAndRotation(standingPosition, standingRotation);
    }

    private void PlaceExternalCharacter()
    {
        if (!externalCharacter) return;
        var p = RootOfGeometry().Position;
        externalCharacter!.Transform.Position = p - 0.5f * Transform.Right + 0.1f * Transform.Forward;
    }

    /// <summary>The top object of the hierarchy that holds the visible body: the bike.</summary>
    private Transform RootOfGeometry()
    {
        var t = characterGeometry ? characterGeometry!.Transform : Transform;
        while (t.Parent is not null) t = t.Parent;
        return t;
    }

    private void ShowBody(bool visible)
    {
        if (characterGeometry && characterGeometry!.ActiveSelf != visible) characterGeometry.SetActive(visible);
        if (helmet && helmet!.ActiveSelf != visible) helmet.SetActive(visible);
    }

    /// <summary>The bike's speed along its own forward axis (negative when rolling backward).</summary>
    private static float ForwardSpeed(fisicaandamoto? bike)
    {
        if (bike is null || !bike.rb) return 0f;
        return bike.Transform.InverseTransformDirection(bike.rb!.Velocity).Z;
    }
}
