/*
 * Builds three looping clips in code by keying bone rotations at even time steps, and wraps each
 * in a one-state animation graph. The graphs are made together on first use and then shared by the
 * figures. Figure stands a rider under a holder node and gives its Animator the graph at the index
 * asked for. Each clip's driving curve runs through exactly one full turn, so the last key repeats
 * the first pose and the loop closes without a jump.
 */
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.menu;

/// <summary>
/// The menu rider's showcase loops, one animation graph each: a wave, a stretch with arms raised, and a look round
/// with the hands on the hips.
/// </summary>
public static class ShowcaseAnimations
{
    public const string WaveState = "Wave";
    public const string StretchState = "Stretch";
    public const string LookState = "LookAround";

    private const string P = HumanoidSkeleton.Prefix;
    /// <summary>
    /// Arm angle at rest, positive for the left arm and negative for the right. Adding 150 takes
    /// the right arm from -72 to 78.
    /// </summary>
    private const float ArmDown = 72f;

    /// <summary>
    /// The order here is the index Figure takes: 0 wave, 1 stretch, 2 look. One thread builds while
    /// others wait, and an exception from a builder is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<AnimationGraph[]> graphs = new(() => [Graph(WaveState, Wave()), Graph(StretchState, Stretch()), Graph(LookState, Look())],
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One graph per showcase, shared: graphs are read-only while playing.</summary>
    public static IReadOnlyList<AnimationGraph> Graphs => graphs.Value;

    private static AnimationGraph Graph(string state, AnimationClip clip)
    {
        var g = new AnimationGraph("Showcase " + state);
        g.AddState(state, clip);
        g.Validate();
        return g;
    }

    private static AnimationClip Wave()
    {
        const float cycle = 1.2f;
        var b = AnimationClip.Create(WaveState, cycle, true);
        for (int i = 0; i <= 6; i++)
        {
            float t = i * cycle / 6f;
            // Six steps sample the sine at 60 degree intervals, so the keys are 0, 21.7, 21.7, 0,
            // -21.7, -21.7, 0 and the full 25 is never keyed.
            float swing = 25f * MathF.Sin(i / 6f * MathF.Tau);
            b.Rotation(P + "LeftArm", t, Euler(0f, 8f, ArmDown));
            b.Rotation(P + "RightArm", t, Euler(0f, -10f, -ArmDown + 150f));
            b.Rotation(P + "RightForeArm", t, Euler(0f, -30f, swing));
            b.Rotation(P + "Head", t, Euler(0f, -8f, 4f));
            b.Rotation(P + "Spine", t, Euler(0f, 0f, 3f + swing * 0.05f));
        }
        return b.Build();
    }

    private static AnimationClip Stretch()
    {
        const float cycle = 2.4f;
        var b = AnimationClip.Create(StretchState, cycle, true);
        for (int i = 0; i <= 8; i++)
        {
            float t = i * cycle / 8f;
            // Rises from 0 to 1 at i = 4 (1.2 s) and falls back to 0 at i = 8. The left arm thus
            // goes from 72 to -78 and back.
            float up = 0.5f - 0.5f * MathF.Cos(i / 8f * MathF.Tau);
            b.Rotation(P + "LeftArm", t, Euler(0f, 8f, ArmDown - 150f * up));
            b.Rotation(P + "RightArm", t, Euler(0f, -8f, -ArmDown + 150f * up));
            b.Rotation(P + "LeftForeArm", t, Euler(0f, 14f * (1f - up), 0f));
            b.Rotation(P + "RightForeArm", t, Euler(0f, -14f * (1f - up), 0f));
            b.Rotation(P + "Spine", t, Euler(-6f * up, 0f, 0f));
            b.Rotation(P + "Head", t, Euler(-12f * up, 0f, 0f));
        }
        return b.Build();
    }

    private static AnimationClip Look()
    {
        const float cycle = 4f;
        var b = AnimationClip.Create(LookState, cycle, true);
        for (int i = 0; i <= 8; i++)
        {
            float t = i * cycle / 8f;
            // Peaks at 35 for i = 2 (1 s) and at -35 for i = 6 (3 s). Hips and Spine2 take 0.15
            // and 0.4 of it, 5.25 and 14 at the peak, so the body follows the head.
            float turn = 35f * MathF.Sin(i / 8f * MathF.Tau);
            b.Rotation(P + "LeftArm", t, Euler(-20f, 30f, 50f));
            b.Rotation(P + "RightArm", t, Euler(-20f, -30f, -50f));
            b.Rotation(P + "LeftForeArm", t, Euler(0f, 100f, 0f));
            b.Rotation(P + "RightForeArm", t, Euler(0f, -100f, 0f));
            b.Rotation(P + "Hips", t, Euler(0f, turn * 0.15f, 0f));
            b.Rotation(P + "Spine2", t, Euler(0f, turn * 0.4f, 0f));
            b.Rotation(P + "Head", t, Euler(0f, turn, 0f));
        }
        return b.Build();
    }

    /// <summary>Builds one showcase figure: the standing rider playing graph <paramref name="index"/>.</summary>
    public static GameObject Figure(EngineContext ctx, Transform? parent, int index)
    {
        // The index is read before any object is made, so one out of range throws without leaving
        // a half-built figure.
        var holder = Node(ctx, parent, "Showcase " + Graphs[index].Name, System.Numerics.Vector3.Zero);
        var figure = rider.RiderContent.BuildStandingCharacter(ctx, holder.Transform);
        figure.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        figure.AddComponent<Animator>().Graph = Graphs[index];
        return holder;
    }
}
