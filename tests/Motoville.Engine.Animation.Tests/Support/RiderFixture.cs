/*
 * Builds a two-bone rider and a two-state graph, so that animator tests can set Speed and read the
 * result from the spine and hips. The two clips hold clearly different poses (yaw 0 against 90
 * degrees), which makes a blend between them measurable.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation.Tests.Support;

/// <summary>A root with an animator over Hips → Spine, and a small riding graph: "Idle" ⇄ "Start" on "Speed".</summary>
public sealed class RiderFixture
{
    public const float Blend = 0.5f;

    public RiderFixture(AnimWorld world, Action<AnimationGraph>? extend = null)
    {
        Root = world.Make("Rider");
        Hips = world.Make("mixamorig:Hips", new Vector3(0, 1, 0), Root.Transform).Transform;
        Spine = world.Make("mixamorig:Spine", new Vector3(0, 0.1f, 0), Hips).Transform;

        // This track names the spine by its full path, while the next clip uses bare bone names,
        // so both ways of binding are in use.
        var idle = AnimationClip.Create("MotoIdle", 1f, loop: true)
            .Rotation("mixamorig:Hips/mixamorig:Spine", 0f, Vector3.Zero)
            .Build();
        var start = AnimationClip.Create("MotoIdleToStart", 1f)
            .Rotation("mixamorig:Spine", 0f, new Vector3(0, 90, 0))
            .Position("mixamorig:Hips", 0f, new Vector3(0, 0.8f, 0))
            .Build();

        Graph = new AnimationGraph("Rider");
        Graph.AddFloat("Speed");
        Graph.AddState("Idle", idle);
        Graph.AddState("Start", start);
        // The thresholds leave a gap: a Speed of 0.3 triggers neither transition, so the current
        // state holds and can't flicker.
        Graph.GetState("Idle")!.To("Start", Blend).When("Speed", ConditionMode.Greater, 0.5f);
        Graph.GetState("Start")!.To("Idle", Blend).When("Speed", ConditionMode.Less, 0.1f);
        // Extra states or parameters go in before the Animator receives the graph.
        extend?.Invoke(Graph);

        Animator = Root.AddComponent<Animator>();
        Animator.Graph = Graph;
    }

    public GameObject Root { get; }
    public Transform Hips { get; }
    public Transform Spine { get; }
    public AnimationGraph Graph { get; }
    public Animator Animator { get; }

    /// <summary>The spine's yaw in degrees (the test clips only turn it about Y).</summary>
    public float SpineYaw => Rotations.Angle(Quaternion.Identity, Spine.LocalRotation);
}
