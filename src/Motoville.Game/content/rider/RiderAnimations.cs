/*
 * Defines the rider's poses as bone angles and turns them into animation clips and state graphs.
 * Seated is the base pose; With and the derived arrays change single bones of it, Clip makes
 * looping clips with a breathing chest, and Sequence makes one-shot moves from timed poses. Both
 * write their keys through Pose. RiderGraph joins these clips with transitions driven by the speed
 * and airborne parameters, which have to be set from outside. FallingGraph stands apart, with one
 * hand-keyed clip for the ragdoll's copy.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Game.rider;

namespace Motoville.Game.content.rider;

/// <summary>
/// The rider's animation controller: idle with the left foot down, pulling away, riding, reversing, air time and
/// the get-off and get-on moves. The hands, the feet on the pegs and the chest are placed by the rig on top.
/// </summary>
public static class RiderAnimations
{
    /// <summary>
    /// The names serve both as clip names and as state names, and the transitions find their states
    /// by them.
    /// </summary>
    public const string RideClip = "MotoRide";
    public const string AirClip = "MotoAir";
    public const string FallingClip = "Falling";

    private const string P = HumanoidSkeleton.Prefix;

    /// <summary>A graph of its own for one rider (clips address the bones by name below the animator).</summary>
    public static AnimationGraph RiderGraph()
    {
        // Only the left leg differs from the seat: the thigh goes from -78 to -22 degrees and the
        // knee from 96 to 14, which nearly straightens it.
        var footDown = With(Seated, (P + "LeftUpLeg", new(-22f, 0f, -16f)), (P + "LeftLeg", new(14f, 0f, 0f)));
        var idle = Clip(aiaiacontrolador.IdleClip, 2.4f, true, footDown, breathe: 2f);
        // Begins in the idle pose and ends seated, with both feet up, so it bridges the idle and
        // ride clips without a jump at either end.
        var start = Sequence(aiaiacontrolador.StartClip, (0f, footDown), (0.6f, Seated));
        var ride = Clip(RideClip, 1.6f, true, Tucked, breathe: 1.5f);
        var reverse = Clip(aiaiacontrolador.ReverseClip, 1.2f, true, With(Seated,
            (P + "LeftUpLeg", new(-12f, 0f, -14f)), (P + "LeftLeg", new(22f, 0f, 0f)),
            (P + "RightUpLeg", new(-18f, 0f, 14f)), (P + "RightLeg", new(20f, 0f, 0f))), breathe: 3f);
        var air = Clip(AirClip, 1f, true, Standing, breathe: 0f);
        var aside = With(Seated, (P + "Spine", new(4f, 0f, 14f)), (P + "LeftUpLeg", new(-8f, 0f, -18f)), (P + "LeftLeg", new(6f, 0f, 0f)));
        var swing = With(aside, (P + "RightUpLeg", new(-95f, 0f, 30f)));
        // Getting off ends in the pose that getting on starts from, and both pass through the same
        // swing at 0.4 s, so one move is the other run backwards.
        var off = Sequence(aiaiacontrolador.OffBikeState, (0f, Seated), (0.4f, swing), (0.8f, aside));
        var on = Sequence(aiaiacontrolador.OnBikeState, (0f, aside), (0.4f, swing), (0.8f, Seated));

        var g = new AnimationGraph("Rider");
        g.AddFloat(aiaiacontrolador.SpeedParameter);
        g.AddBool(aiaiacontrolador.AirborneParameter);
        g.AddState(aiaiacontrolador.IdleClip, idle);
        g.AddState(aiaiacontrolador.StartClip, start);
        g.AddState(RideClip, ride);
        g.AddState(aiaiacontrolador.ReverseClip, reverse);
        g.AddState(AirClip, air);
        g.AddState(aiaiacontrolador.OnBikeState, on);
        g.AddState(aiaiacontrolador.OffBikeState, off);

        // All states must be added before this point: GetState is used without a null check, so a
        // missing name would throw.
        const string S = aiaiacontrolador.SpeedParameter;
        // Each pair of thresholds leaves a gap, so a speed hovering near a limit does not flip the
        // state. Idle leaves above 0.5 but start returns below 0.3, so at 0.4 either state stays;
        // start and ride do the same with 3.5 and 3.
        g.GetState(aiaiacontrolador.IdleClip)!.To(aiaiacontrolador.StartClip, 0.2f).When(S, ConditionMode.Greater, 0.5f);
        g.GetState(aiaiacontrolador.IdleClip)!.To(aiaiacontrolador.ReverseClip, 0.25f).When(S, ConditionMode.Less, -0.5f);
        g.GetState(aiaiacontrolador.ReverseClip)!.To(aiaiacontrolador.IdleClip, 0.25f).When(S, ConditionMode.Greater, -0.3f);
        g.GetState(aiaiacontrolador.StartClip)!.To(aiaiacontrolador.IdleClip, 0.25f).When(S, ConditionMode.Less, 0.3f);
        g.GetState(aiaiacontrolador.StartClip)!.To(RideClip, 0.4f).When(S, ConditionMode.Greater, 3.5f);
        g.GetState(RideClip)!.To(aiaiacontrolador.StartClip, 0.4f).When(S, ConditionMode.Less, 3f);
        // Air can be entered from any state, but landing leads to start alone. A rider landing at
        // speed 10 goes through start and on to ride, as 10 is above 3.5.
        g.AddAnyStateTransition(AirClip, 0.3f).WhenTrue(aiaiacontrolador.AirborneParameter);
        g.GetState(AirClip)!.To(aiaiacontrolador.StartClip, 0.3f).WhenFalse(aiaiacontrolador.AirborneParameter);
        // Getting on goes over to idle by exit time, not by speed. Getting off has no such way
        // out, and no transition here leads into either state, so they have to be entered from
        // outside the graph.
        g.GetState(aiaiacontrolador.OnBikeState)!.To(aiaiacontrolador.IdleClip, 0.2f).WithExitTime(1f);
        g.Validate();
        return g;
    }

    /// <summary>The ragdoll's animated copy: a loose, flailing fall the ragdoll's joints pull toward.</summary>
    public static AnimationGraph FallingGraph()
    {
        var c = AnimationClip.Create(FallingClip, 1.4f, loop: true);
        // The sign s flips halfway through the 1.4 s loop, so the legs kick in turn: the left
        // thigh goes from -55 to -15 degrees while the right goes from -15 to -55.
        foreach (var (t, s) in new[] { (0f, 1f), (0.7f, -1f) })
        {
            // Keyed directly and not through Pose, which would also key the hips at HipsRest and
            // override the height the ragdoll builder gives the copy's hips.
            c.Rotation(P + "Spine", t, new Vector3(-10f + 6f * s, 0f, 4f * s))
             .Rotation(P + "Neck", t, new Vector3(-15f, 0f, 0f))
             .Rotation(P + "LeftArm", t, new Vector3(0f, 20f * s, -35f + 15f * s))
             .Rotation(P + "RightArm", t, new Vector3(0f, 20f * s, 35f + 15f * s))
             .Rotation(P + "LeftForeArm", t, new Vector3(0f, 40f, 0f))
             .Rotation(P + "RightForeArm", t, new Vector3(0f, -40f, 0f))
             .Rotation(P + "LeftUpLeg", t, new Vector3(-35f - 20f * s, 0f, -12f))
             .Rotation(P + "RightUpLeg", t, new Vector3(-35f + 20f * s, 0f, 12f))
             .Rotation(P + "LeftLeg", t, new Vector3(50f + 15f * s, 0f, 0f))
             .Rotation(P + "RightLeg", t, new Vector3(50f - 15f * s, 0f, 0f));
        }
        var g = new AnimationGraph("RagdollCopy");
        g.AddState(FallingClip, c.Build());
        g.Validate();
        return g;
    }

    /// <summary>
    /// Makes a clip from one pose with two keys, at the start and at half the length. With 2.4 s
    /// and breathe 2, Spine1 is at 6 degrees at 0 s and 8 at 1.2 s; with breathe 0 both keys are
    /// alike.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, (string Bone, Vector3 Euler)[] pose, float breathe)
    {
        var c = AnimationClip.Create(name, length, loop);
        foreach (var t in new[] { 0f, length * 0.5f })
        {
            // A slow rise and fall of the chest keeps a waiting rider alive.
            float lift = t == 0f ? 0f : breathe;
            // This replaces the pose's own Spine1 angle, so a different value set there in a pose
            // has no effect in these clips.
            Pose(c, t, With(pose, (P + "Spine1", new(6f + lift, 0f, 0f))));
        }
        return c.Build();
    }

    private static AnimationClip Sequence(string name, params (float Time, (string Bone, Vector3 Euler)[] Pose)[] keys)
    {
        // The last key sets the clip's length, so keys must be in time order and there must be at
        // least one.
        var c = AnimationClip.Create(name, keys[^1].Time, loop: false);
        foreach (var (t, pose) in keys) Pose(c, t, pose);
        return c.Build();
    }

    /// <summary>
    /// Writes one full key frame at time t. A bone missing from the pose gets no key, apart from
    /// the hips and hands.
    /// </summary>
    private static void Pose(AnimationClipBuilder c, float t, (string Bone, Vector3 Euler)[] pose)
    {
        // The hips and hands are keyed at rest so every frame starts from the seat: the stunt poses' constraints
        // move them, and without a key they would stay wherever the last pose left them.
        c.Position(P + "Hips", t, HipsRest).Rotation(P + "Hips", t, Quaternion.Identity)
         .Rotation(P + "LeftHand", t, Quaternion.Identity).Rotation(P + "RightHand", t, Quaternion.Identity);
        foreach (var (bone, euler) in pose) c.Rotation(bone, t, euler);
    }

    private static readonly Vector3 HipsRest = new(0f, RiderContent.HipsAboveSeat, 0f);

    /// <summary>A pose with some bones replaced (or added).</summary>
    private static (string Bone, Vector3 Euler)[] With((string Bone, Vector3 Euler)[] pose, params (string Bone, Vector3 Euler)[] changes)
    {
        // Works on a copy, since the shared pose arrays are passed in here and must stay
        // unchanged. If two changes name the same bone, the later one wins.
        var result = pose.ToList();
        foreach (var change in changes)
        {
            int i = result.FindIndex(p => p.Bone == change.Bone);
            if (i >= 0) result[i] = change;
            else result.Add(change);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Angles in degrees; right limbs mirror the left by flipping Y and Z. The rider's clips all
    /// start from this pose, so they key the same bones. It must stay above Tucked and Standing,
    /// because static fields are initialised in textual order and both read it.
    /// </summary>
    private static readonly (string, Vector3)[] Seated =
    [
        (P + "Spine", new(8f, 0f, 0f)),
        (P + "Spine1", new(6f, 0f, 0f)),
        (P + "Spine2", new(4f, 0f, 0f)),
        (P + "Neck", new(-12f, 0f, 0f)),
        (P + "Head", new(-10f, 0f, 0f)),
        (P + "LeftArm", new(0f, 62f, 30f)),
        (P + "RightArm", new(0f, -62f, -30f)),
        (P + "LeftForeArm", new(0f, 28f, 0f)),
        (P + "RightForeArm", new(0f, -28f, 0f)),
        (P + "LeftUpLeg", new(-78f, 0f, -10f)),
        (P + "RightUpLeg", new(-78f, 0f, 10f)),
        (P + "LeftLeg", new(96f, 0f, 0f)),
        (P + "RightLeg", new(96f, 0f, 0f)),
        (P + "LeftFoot", new(-12f, 0f, 0f)),
        (P + "RightFoot", new(-12f, 0f, 0f)),
    ];

    /// <summary>
    /// The spine leans 8 degrees further (8 to 16) and the neck bends back by the same 8 (-12 to
    /// -20), so the head keeps its pitch.
    /// </summary>
    private static readonly (string, Vector3)[] Tucked = Seated
        .Select(p => p.Item1 == P + "Spine" ? (p.Item1, new Vector3(16f, 0f, 0f)) : p.Item1 == P + "Neck" ? (p.Item1, new Vector3(-20f, 0f, 0f)) : p)
        .ToArray();

    /// <summary>
    /// Straightens hips and knees: thighs from -78 to -52 with their sideways angle kept, knees
    /// from 96 to 62. The thigh test comes first because "LeftUpLeg" also ends in "Leg".
    /// </summary>
    private static readonly (string, Vector3)[] Standing = Seated
        .Select(p => p.Item1.EndsWith("UpLeg", StringComparison.Ordinal) ? (p.Item1, p.Item2 with { X = -52f }) : p.Item1.EndsWith("Leg", StringComparison.Ordinal) && !p.Item1.EndsWith("UpLeg", StringComparison.Ordinal) ? (p.Item1, new Vector3(62f, 0f, 0f)) : p)
        .Select(p => p.Item1 == P + "Spine" ? (p.Item1, new Vector3(20f, 0f, 0f)) : p)
        .ToArray();
}
