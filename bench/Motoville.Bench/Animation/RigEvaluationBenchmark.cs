/*
 * Times the animation system alone on a crowd of riders built in code. Setup makes one shared
 * graph, builds the riders and their rigs from it, and runs whole frames to settle them. Each
 * AnimationPass then changes the animator inputs and the IK targets before it calls Evaluate
 * directly, so the rest of the engine frame stays out of the figure. BuildRider fills the
 * animators and targets lists, which the pass walks to make those changes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;

namespace Motoville.Bench.Animation;

/// <summary>
/// One animation pass over 16 riders: each a 22-bone humanoid with an animator cross-fading between two riding clips
/// and a rig of 5 constraints (two foot IKs, one hand IK, a hip multi-parent and a head aim). Budget together with
/// the audio mix: under 1 ms per 60 Hz frame; no allocation per pass.
/// </summary>
[MemoryDiagnoser]
public class RigEvaluationBenchmark
{
    private const int Riders = 16;
    private const float Frame = 1f / 60f;
    private EngineContext context = null!;
    private AnimationSystem system = null!;
    private readonly List<Animator> animators = new();
    /// <summary>
    /// Holds the markers that the constraints follow, five for each rider and so 80 in all. Marker
    /// adds to it during setup and AnimationPass moves the entries.
    /// </summary>
    private readonly List<Transform> targets = new();
    private string dataDir = "";
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix keeps two runs from sharing a data directory, so Cleanup can delete
        // the whole tree.
        dataDir = Path.Combine(Path.GetTempPath(), "mv-bench-anim-" + Guid.NewGuid().ToString("N"));
        context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true });
        var graph = BuildGraph();
        for (int i = 0; i < Riders; i++) BuildRider(graph, new Vector3(i * 2f, 0, 0));
        system = AnimationSystem.For(context);
        // These frames must run before measuring, or the first pass would carry one-time work and
        // its allocations.
        for (int i = 0; i < 10; i++) context.RunFrame(Frame, Frame); // starts, binding
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Speed changes on every 30th pass, with neighbours in opposite states: at frame 30 rider 0
    /// gets (1 + 0) % 2 = 1 and so 5, while rider 1 gets 0. At frame 60 they swap, so half the
    /// riders start a fade each way.
    /// </summary>
    [Benchmark(Description = "16 rigs x 5 constraints + animators, one pass")]
    public void AnimationPass()
    {
        // Keep the riders moving between the two states so cross-fades are part of the cost.
        if (++frame % 30 == 0)
            for (int i = 0; i < animators.Count; i++) animators[i].SetParameter("Speed", (frame / 30 + i) % 2 == 0 ? 0f : 5f);
        float sway = MathF.Sin(frame * 0.05f) * 0.05f;
        // The offset is added to the position, not set, but the sine makes the sum swing back.
        // Steps are at most 0.0005, and a marker stays within about 0.02 of its starting height
        // instead of drifting out of the limbs' reach.
        for (int i = 0; i < targets.Count; i++) targets[i].LocalPosition += new Vector3(0, sway * 0.01f, 0);
        system.Evaluate(Frame, Frame);
    }

    private static AnimationGraph BuildGraph()
    {
        // The two clips share the same bones and differ only in lean, so a cross-fade blends every
        // track. Hips and spine have a second key at 0.5 and really move; with lean 5 the hips go
        // from 5 to 8. Bones with a single key just hold a riding pose.
        AnimationClip Ride(string name, float lean) => AnimationClip.Create(name, 1f, loop: true)
            .Rotation("mixamorig:Hips", 0f, new Vector3(lean, 0, 0)).Rotation("mixamorig:Hips", 0.5f, new Vector3(lean + 3, 0, 0))
            .Rotation("mixamorig:Spine", 0f, new Vector3(lean, 0, 0)).Rotation("mixamorig:Spine", 0.5f, new Vector3(lean, 4, 0))
            .Rotation("mixamorig:Spine1", 0f, new Vector3(5, 0, 0)).Rotation("mixamorig:Spine2", 0f, new Vector3(5, 0, 0))
            .Rotation("mixamorig:Neck", 0f, new Vector3(-10, 0, 0)).Rotation("mixamorig:Head", 0f, new Vector3(-10, 0, 0))
            .Rotation("mixamorig:LeftArm", 0f, new Vector3(0, 0, -60)).Rotation("mixamorig:RightArm", 0f, new Vector3(0, 0, 60))
            .Rotation("mixamorig:LeftForeArm", 0f, new Vector3(0, 30, 0)).Rotation("mixamorig:RightForeArm", 0f, new Vector3(0, -30, 0))
            .Rotation("mixamorig:LeftUpLeg", 0f, new Vector3(-70, 0, 0)).Rotation("mixamorig:RightUpLeg", 0f, new Vector3(-70, 0, 0))
            .Rotation("mixamorig:LeftLeg", 0f, new Vector3(80, 0, 0)).Rotation("mixamorig:RightLeg", 0f, new Vector3(80, 0, 0))
            .Position("mixamorig:Hips", 0f, new Vector3(0, 0.9f, 0)).Position("mixamorig:Hips", 0.5f, new Vector3(0, 0.92f, 0))
            .Build();
        var graph = new AnimationGraph("BenchRider");
        graph.AddFloat("Speed");
        graph.AddState("MotoIdle", Ride("MotoIdle", 5f));
        graph.AddState("Riding", Ride("Riding", 20f)).WithSpeedParameter("Speed");
        // The thresholds leave a gap between 0.5 and 1 where neither transition fires, so a speed
        // of 0.8 keeps the current state. The benchmark's values, 0 and 5, lie outside the gap and
        // always cause a switch.
        graph.GetState("MotoIdle")!.To("Riding", 0.3f).When("Speed", ConditionMode.Greater, 1f);
        graph.GetState("Riding")!.To("MotoIdle", 0.3f).When("Speed", ConditionMode.Less, 0.5f);
        return graph;
    }

    private void BuildRider(AnimationGraph graph, Vector3 at)
    {
        // The context is passed to each GameObject here because Setup does not enter it; the
        // constructor without a context is used elsewhere only inside Enter.
        var root = new GameObject(context, "Rider");
        root.Transform.Position = at;
        var bones = HumanoidSkeleton.Build(root, fingers: false);
        var animator = root.AddComponent<Animator>();
        animator.Graph = graph;
        animators.Add(animator);

        var rigObject = new GameObject(context, "Rig");
        // Passing false keeps the local pose, so the rig sits at the rider's origin and marker
        // positions read as offsets from the rider, wherever it stands.
        rigObject.Transform.SetParent(root.Transform, false);
        rigObject.AddComponent<Rig>();
        Transform Marker(string name, Vector3 local)
        {
            var m = new GameObject(context, name);
            m.Transform.SetParent(rigObject.Transform, false);
            m.Transform.LocalPosition = local;
            targets.Add(m.Transform);
            return m.Transform;
        }
        T Constraint<T>(string name) where T : RigConstraint, new()
        {
            var go = new GameObject(context, name);
            go.Transform.SetParent(rigObject.Transform, false);
            return go.AddComponent<T>();
        }

        // Each limb IK takes upper bone, middle bone, end bone and then the target. The bone names
        // must exist in the dictionary that HumanoidSkeleton.Build returns, and must match those
        // used in BuildGraph for clips and constraints to act on the same skeleton.
        Constraint<TwoBoneIK>("LeftFootIK").Setup(bones["mixamorig:LeftUpLeg"], bones["mixamorig:LeftLeg"], bones["mixamorig:LeftFoot"], Marker("LeftPeg", new(-0.15f, 0.45f, 0.35f)));
        Constraint<TwoBoneIK>("RightFootIK").Setup(bones["mixamorig:RightUpLeg"], bones["mixamorig:RightLeg"], bones["mixamorig:RightFoot"], Marker("RightPeg", new(0.15f, 0.45f, 0.35f)));
        Constraint<TwoBoneIK>("LeftHandIK").Setup(bones["mixamorig:LeftArm"], bones["mixamorig:LeftForeArm"], bones["mixamorig:LeftHand"], Marker("LeftGrip", new(-0.3f, 1.1f, 0.45f)));
        Constraint<MultiParent>("HipIK").Setup(bones["mixamorig:Hips"], Marker("HipTarget", new(0, 0.95f, -0.05f)));
        Constraint<Aim>("HeadIK").Setup(bones["mixamorig:Head"], Marker("LookAt", new(0, 1.5f, 5f)));
    }
}
