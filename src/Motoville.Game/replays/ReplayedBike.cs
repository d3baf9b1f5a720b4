using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.customization;
using Motoville.Game.rider;
using Motoville.Game.rider.stunts;

namespace Motoville.Game.Replays;

/// <summary>
/// A bike of a replay as it is shown: the body posed from each sample with its wheels turning at the recorded spin,
/// and the rider on it posed as a remote rider
/// is, from the recorded lean, animation speed, feet, rig weight, stunt pose and handlebar turn. The rider is hidden
/// while thrown off, stands beside the bike while off it, and wears the recorded clothes.
/// </summary>
public sealed class ReplayedBike : Behaviour, IRiderSeat
{
    public duralperso? body;
    public aiaiacontrolador? animation;
    public Animator? animator;
    public Rig? rig;
    public fazacrobacias? stunts;
    public SkinController? skin;
    public TwoBoneIK? rideFoot;
    public TwoBoneIK? standFoot;
    public Transform? handles;
    public Quaternion handlesRest = Quaternion.Identity;

    /// <summary>The drawn wheels, turned about their axles from where they were built.</summary>
    public Transform? frontWheel, rearWheel;
    public Quaternion frontWheelRest = Quaternion.Identity, rearWheelRest = Quaternion.Identity;

    /// <summary>Longest step of replay time the wheels turn through at once (a seek jumps, it does not spin).</summary>
    public const float MaxSpinStep = 0.1f;

    /// <summary>The packed clothes to wear (empty: as built).</summary>
    public string clothes = string.Empty;

    private ReplaySample current = ReplaySample.Seated;
    private bool dressed;
    private float wheelAngle, shownAt = float.NaN;

    float IRiderSeat.Lean => current.Lean;
    float IRiderSeat.PickUp => current.EngineLoad;
    Quaternion IRiderSeat.BodyRotation => Transform.Rotation;

    /// <summary>The sample shown last.</summary>
    public ReplaySample Current => current;

    /// <summary>True while the rider sits on the bike (not thrown off, not standing beside it).</summary>
    public bool RiderSeated => animation.Alive()?.characterGeometry.Alive() is { ActiveSelf: true };

    /// <summary>True while the rider stands beside the bike.</summary>
    public bool RiderStanding => animation.Alive()?.externalCharacter.Alive() is { ActiveSelf: true };

    protected override void OnStart()
    {
        if (body.Alive() is { } b) b.seat = this;
    }

    protected override void OnFrame()
    {
        if (dressed) return;
        dressed = true;
        if (clothes.Length > 0) skin.Alive()?.Dress(clothes);
    }

    /// <summary>
    /// Poses the bike and its rider as <paramref name="sample"/> (taken at replay time <paramref name="time"/>) has
    /// them, with the body at <paramref name="position"/> and <paramref name="rotation"/>.
    /// </summary>
    public void Show(in ReplaySample sample, Vector3 position, Quaternion rotation, float time)
    {
        current = sample;
        Transform.SetPositionAndRotation(position, rotation);
        float step = float.IsNaN(shownAt) ? 0f : Math.Clamp(time - shownAt, -MaxSpinStep, MaxSpinStep);
        shownAt = time;
        wheelAngle = (wheelAngle + sample.WheelSpin * step * Rotations.RadiansToDegrees) % 360f;
        var spin = Rotations.FromAxisAngle(Vector3.UnitX, wheelAngle);
        if (frontWheel.Alive() is { } fw) fw.LocalRotation = frontWheelRest * spin;
        if (rearWheel.Alive() is { } rw) rw.LocalRotation = rearWheelRest * spin;
        var flags = sample.Flags;
        bool thrown = (flags & ReplayFlags.Crashed) != 0;
        bool off = !thrown && (flags & ReplayFlags.OffBike) != 0;
        if (animation.Alive() is { } anim)
        {
            SetActive(anim.characterGeometry, !thrown && !off);
            SetActive(anim.helmet, !thrown && !off);
            SetActive(anim.externalCharacter, off);
            anim.speed = sample.RiderSpeed;
        }
        if (body.Alive() is { } b)
        {
            b.leanFowardAngle.Value = Math.Clamp(sample.LeanForward, -180f, 180f);
            b.leanSidewaysAngle.Value = Math.Clamp(sample.LeanSideways, -180f, 180f);
            b.isOnWheelie.Value = (flags & ReplayFlags.RiderWheelie) != 0;
            b.turnAngleXNV.Value = Math.Clamp(sample.BodyPitch, -180f, 180f);
            b.wheelieFactorNV.Value = Math.Clamp(sample.WheelieReach, -10f, 10f);
            b.stuntModeBodyNV.Value = Math.Clamp(sample.StuntHold, 0f, 1f);
        }
        if (animator.Alive() is { } a)
        {
            a.SetParameter(aiaiacontrolador.SpeedParameter, sample.RiderSpeed);
            a.SetParameter(aiaiacontrolador.AirborneParameter, (flags & ReplayFlags.Airborne) != 0);
        }
        if (rideFoot.Alive() is { } ride) ride.Weight = Math.Clamp(sample.RideFoot, 0f, 1f);
        if (standFoot.Alive() is { } stand) stand.Weight = Math.Clamp(sample.StandFoot, 0f, 1f);
        if (rig.Alive() is { } r) r.Weight = Math.Clamp(sample.RigWeight, 0f, 1f);
        if (handles.Alive() is { } h) h.LocalRotation = handlesRest * sample.Handlebar;
        if (stunts.Alive() is { } st)
        {
            int pose = sample.Pose >= 0 && sample.Pose < st.manobras.Count ? sample.Pose : -1;
            st.active.Value = pose;
            if (pose >= 0 && st.manobras[pose].Alive() is { } m) m.progress.Value = Math.Clamp(sample.PoseProgress, 0f, 1f);
        }
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Alive() is { } g && g.ActiveSelf != on) g.SetActive(on);
    }
}
