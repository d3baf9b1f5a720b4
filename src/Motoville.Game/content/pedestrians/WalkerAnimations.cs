using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Game.pedestrians;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.pedestrians;

/// <summary>
/// The pedestrians' animation controller: "Idle" (standing, arms down, breathing, glancing about) and "Walk"
/// (a looping stride with swinging arms), switched by the bool parameter "walk".
/// </summary>
public static class WalkerAnimations
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string IdleClip = "Idle";
    public const string WalkClip = "Walk";

    /// <summary>Seconds of one walk cycle (two steps); matched to <see cref="PedestrianTemplates.WalkSpeed"/>.</summary>
    public const float WalkCycle = 1.05f;

    private const string P = HumanoidSkeleton.Prefix;
    private const float ArmDown = 74f;

    private static readonly Lazy<AnimationGraph> graph = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One graph for every walker: graphs are read-only while playing.</summary>
    public static AnimationGraph Graph => graph.Value;

    private static AnimationGraph Build()
    {
        var g = new AnimationGraph("Pedestrian");
        g.AddBool(BotHuman.WalkParameter);
        var idle = g.AddState(IdleState, Idle());
        var walk = g.AddState(WalkState, Walk());
        idle.To(WalkState, 0.2f).WhenTrue(BotHuman.WalkParameter);
        walk.To(IdleState, 0.25f).WhenFalse(BotHuman.WalkParameter);
        g.Validate();
        return g;
    }

    private static AnimationClip Walk()
    {
        const int keys = 8;
        var b = AnimationClip.Create(WalkClip, WalkCycle, true);
        for (int i = 0; i < keys; i++)
        {
            float t = i * WalkCycle / keys;
            float phase = i / (float)keys;
            Leg(b, "Left", t, phase);
            Leg(b, "Right", t, phase + 0.5f);
            // Arms swing against the legs: the left arm is back while the left foot is forward.
            float swing = 20f * MathF.Cos(phase * MathF.Tau);
            b.Rotation(P + "LeftArm", t, Euler(swing, 0f, ArmDown));
            b.Rotation(P + "RightArm", t, Euler(-swing, 0f, -ArmDown));
            b.Rotation(P + "LeftForeArm", t, Euler(0f, 16f + MathF.Max(0f, -swing) * 0.8f, 0f));
            b.Rotation(P + "RightForeArm", t, Euler(0f, -16f - MathF.Max(0f, swing) * 0.8f, 0f));
            float twist = 5f * MathF.Cos(phase * MathF.Tau);
            float bob = 1.5f * MathF.Cos(phase * MathF.Tau * 2f);
            b.Rotation(P + "Hips", t, Euler(2f, -twist, 0f));
            b.Rotation(P + "Spine", t, Euler(2f + bob * 0.5f, 0f, 0f));
            b.Rotation(P + "Spine2", t, Euler(0f, twist * 1.8f, 0f));
            b.Rotation(P + "Head", t, Euler(-3f - bob * 0.5f, -twist * 0.6f, 0f));
        }
        return b.Build();
    }

    // One leg over the cycle: contact with the leg forward at phase 0, stance to 0.5, then the swing with a bent knee.
    private static void Leg(AnimationClipBuilder b, string side, float t, float phase)
    {
        phase -= MathF.Floor(phase);
        float hip = -22f * MathF.Cos(phase * MathF.Tau);
        float knee = phase < 0.5f
            ? 6f + 6f * MathF.Sin(phase * MathF.Tau)
            : 6f + 48f * MathF.Sin((phase - 0.5f) * MathF.Tau);
        // Heel strike lifts the toes; push-off points them.
        float foot = -(hip + knee) + (phase < 0.1f ? -8f : phase > 0.4f && phase < 0.6f ? 14f : 0f);
        b.Rotation(P + side + "UpLeg", t, Euler(hip, 0f, 0f));
        b.Rotation(P + side + "Leg", t, Euler(knee, 0f, 0f));
        b.Rotation(P + side + "Foot", t, Euler(foot, 0f, 0f));
    }

    private static AnimationClip Idle()
    {
        const float length = 4f;
        var b = AnimationClip.Create(IdleClip, length, true);
        float[] times = [0f, 1f, 2f, 3f];
        float[] breath = [0f, 1.5f, 0f, 1.5f];
        float[] glance = [0f, 14f, 0f, -10f];
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            b.Rotation(P + "LeftArm", t, Euler(breath[i] * 0.6f, 6f, ArmDown + breath[i]));
            b.Rotation(P + "RightArm", t, Euler(breath[i] * 0.6f, -6f, -ArmDown - breath[i]));
            b.Rotation(P + "LeftForeArm", t, Euler(0f, 14f, 0f));
            b.Rotation(P + "RightForeArm", t, Euler(0f, -14f, 0f));
            b.Rotation(P + "Spine2", t, Euler(-breath[i], 0f, 0f));
            b.Rotation(P + "Head", t, Euler(2f, glance[i], 0f));
            b.Rotation(P + "LeftUpLeg", t, Euler(-2f, 0f, -3f));
            b.Rotation(P + "RightUpLeg", t, Euler(2f, 0f, 3f));
            b.Rotation(P + "LeftLeg", t, Euler(3f, 0f, 0f));
            b.Rotation(P + "RightLeg", t, Euler(3f, 0f, 0f));
            b.Rotation(P + "LeftFoot", t, Euler(-1f, 0f, 3f));
            b.Rotation(P + "RightFoot", t, Euler(-5f, 0f, -3f));
        }
        return b.Build();
    }
}
