using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Net;

namespace Motoville.Game.rider.stunts;

/// <summary>
/// The stunt selector on the bike body: the replicated <see cref="active"/> says which of the bike's stunt poses is
/// in use (−1 for none); every peer switches the poses on and off when it changes.
/// </summary>
public sealed class fazacrobacias : NetworkBehaviour, IStuntSelector
{
    /// <summary>Wheelie angle above which the standing poses hold the foot's rotation too.</summary>
    public const float RotationWeightAngle = 40f;

    /// <summary>The poses whose foot takes the target's rotation on a steep wheelie (left, right).</summary>
    public const int LeftRotationPose = 3;
    public const int RightRotationPose = 4;

    public List<Manobra> manobras = new();
    /// <summary>More poses than any bike carries; a selection the bike lacks within this shows no pose (and says so).</summary>
    public const int MaxPoses = 64;

    public readonly NetworkVariable<int> active = new NetworkVariable<int>(-1).InRange(-1, MaxPoses - 1);
    public mlkcaido? mlkcaido;
    public TwoBoneIK? twoBoneIKLeft;
    public TwoBoneIK? twoBoneIKRight;
    public bool AlterarPesoDoWeight;

    private bool subscribed;

    public fazacrobacias()
    {
        RegisterVariable("active", active);
    }

    int IStuntSelector.active => active.Value;

    /// <summary>True when <paramref name="index"/> names a pose of this bike or is −1 (none).</summary>
    public bool IsValidSelection(int index) => index == -1 || (index >= 0 && index < manobras.Count && manobras[index]);

    protected override void OnStart()
    {
        active.OnValueChanged += OnChange;
        subscribed = true;
        foreach (var pose in manobras)
            if (pose) pose.Enabled = false;
        OnChange(-1, active.Value);
    }

    protected override void OnDestroyed()
    {
        if (subscribed) active.OnValueChanged -= OnChange;
        subscribed = false;
    }

    /// <summary>Puts pose <paramref name="index"/>'s limb targets back (the crash calls this when the rider comes off or gets back on).</summary>
    public void ResetMember(int index)
    {
        var pose = PoseAt(index);
        if (pose) pose!.ResetMember();
    }

    /// <summary>Follows a change of the selection on this peer.</summary>
    public void OnChange(int last, int curr)
    {
        if (last == curr) return;
        var previous = PoseAt(last);
        var next = PoseAt(curr);
        if (last != -1 && previous is null)
            Context.Log.Warning($"Stunt pose {last} does not exist on '{GameObject.Name}'.");
        if (curr != -1 && next is null)
            Context.Log.Warning($"Stunt pose {curr} does not exist on '{GameObject.Name}'; no pose is shown.");

        if (previous)
        {
            if (previous!.progress.Value > 0f) previous.ResetMember();
            // A pose switched off no longer presses its hands down; left open they would lie flat on the bar.
            previous.ResetHands();
            previous.Enabled = false;
            // The pose that turned the bar gives it back; the next pose takes it again if it turns the bar too.
            if (previous.DeactivateHandles)
            {
                var controller = GetComponent<fisicaandamoto>();
                if (controller) controller!.DeactivateHandles = false;
            }
        }

        if (next is null)
        {
            var controller = GetComponent<fisicaandamoto>();
            var lean = GetComponentInChildren<duralperso>(true);
            if (lean) lean!.Enabled = true;
            if (controller) controller!.DeactivateHandles = false;
            if (previous)
            {
                foreach (var m in previous!.members)
                {
                    if (m.objectRig) m.objectRig!.Weight = 1f;
                    if (m.objectRig2) m.objectRig2!.Weight = 1f;
                }
                if (Simulates) previous.progress.Value = 0f;
            }
            return;
        }

        next.Enabled = true;
        if (next.progress.Value > 0f && next.DeactivateHandles)
        {
            var controller = GetComponent<fisicaandamoto>();
            if (controller) controller!.DeactivateHandles = true;
        }
    }

    private Manobra? PoseAt(int index) => index >= 0 && index < manobras.Count ? manobras[index].Alive() : null;

    protected override void OnFrame()
    {
        if (!AlterarPesoDoWeight || !mlkcaido) return;
        if (mlkcaido!.wheelieAngle > RotationWeightAngle)
        {
            if (active.Value == LeftRotationPose && twoBoneIKLeft) twoBoneIKLeft!.TargetRotationWeight = 1f;
            if (active.Value == RightRotationPose && twoBoneIKRight) twoBoneIKRight!.TargetRotationWeight = 1f;
        }
        else
        {
            if (twoBoneIKLeft) twoBoneIKLeft!.TargetRotationWeight = 0f;
            if (twoBoneIKRight) twoBoneIKRight!.TargetRotationWeight = 0f;
        }
    }
}
