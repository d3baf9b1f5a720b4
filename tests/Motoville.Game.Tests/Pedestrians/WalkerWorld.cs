/*
 * Gives the pedestrian tests a small world to run in and the parts to fill it with. The
 * constructor lays the ground; Route, Walker and Box then place objects, and Run and RunUntil
 * advance game time. Building and reading go through Do, which passes the work to the wrapped
 * BareWorld, and tests work on live engine objects between steps. The instance owns that world, so
 * a test has to dispose it.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Game.pedestrians;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Pedestrians;

/// <summary>A flat ground box, hand-placed routes and bare walkers (capsule, volumes, a two-state animator).</summary>
public sealed class WalkerWorld : IDisposable
{
    private readonly BareWorld world = new();

    public WalkerWorld()
    {
        Do(() =>
        {
            var ground = new GameObject(Context, "Ground");
            // The box is 1 m thick, so its top lies at y = 0, the height at which routes are
            // placed. It reaches 100 m from the origin each way.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        });
    }

    public EngineContext Context => world.Context;

    public T Do<T>(Func<T> f) => world.Do(f);
    public void Do(Action f) => world.Do(f);

    /// <summary>Runs frames of 1/60 s until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        // The context is entered around each call, so a condition may read engine objects without
        // a Do of its own.
        if (!world.Host.RunUntil(() => { using (Context.Enter()) return condition(); }, maxSeconds))
            throw new Xunit.Sdk.XunitException($"timed out waiting until {what}");
    }

    public void Run(double seconds) => world.Host.RunSeconds(seconds);

    public double Time => Context.Clock.Time;

    /// <summary>
    /// Both clips hold the hips at the same rotation, so nothing visibly moves. The graph is there
    /// to give the walk parameter something to switch.
    /// </summary>
    public static AnimationGraph Graph()
    {
        var g = new AnimationGraph("TestWalker");
        g.AddBool(BotHuman.WalkParameter);
        var idle = g.AddState("Idle", AnimationClip.Create("Idle", 1f, true).Rotation(HumanoidSkeleton.Hips, 0f, Quaternion.Identity).Build());
        var walk = g.AddState("Walk", AnimationClip.Create("Walk", 1f, true).Rotation(HumanoidSkeleton.Hips, 0f, Quaternion.Identity).Build());
        idle.To("Walk", 0.1f).When(BotHuman.WalkParameter, ConditionMode.True);
        walk.To("Idle", 0.1f).When(BotHuman.WalkParameter, ConditionMode.False);
        return g;
    }

    /// <summary>
    /// The order of the points is the order of the children, and so of the waypoints. Without
    /// points it returns a block with no children, which the tests use as a bad route.
    /// </summary>
    public GameObject Route(string name, params Vector3[] points) => Do(() =>
    {
        var block = new GameObject(Context, name);
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject(Context, $"{name}-{i}");
            wp.Transform.SetParent(block.Transform, false);
            wp.Transform.Position = points[i];
            wp.AddComponent<awaypoint>().inicio = i == 0;
        }
        return block;
    });

    public static GameObject BuildWalker(EngineContext ctx)
    {
        PedestrianLayers.Apply(ctx);
        var go = new GameObject(ctx, "Walker") { Layer = PedestrianLayers.Walker };
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0f, 0.9f, 0f);
        // The body trigger is 0.02 m wider than the controller, so it can feel things the
        // controller is stopped by. It spans y = 0.35 to 1.75 and so stays clear of the ground.
        var body = go.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.32f;
        body.Height = 1.4f;
        body.Center = new Vector3(0f, 1.05f, 0f);
        go.AddComponent<BotHuman>();
        // The clips in Graph address this bone by name, so the walker needs an object called that.
        var hips = new GameObject(ctx, HumanoidSkeleton.Hips);
        hips.Transform.SetParent(go.Transform, false);
        go.AddComponent<Animator>().Graph = Graph();
        var sensorObject = new GameObject(ctx, "ObstacleSensor");
        sensorObject.Transform.SetParent(go.Transform, false);
        // With the box size below, the sensor covers 0.4 to 1.1 m ahead, 0.25 m to each side and y
        // = 0.4 to 1.6. Distances in the obstacle tests follow from these numbers.
        sensorObject.Transform.LocalPosition = new Vector3(0f, 1f, 0.75f);
        var box = sensorObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f, 1.2f, 0.7f);
        sensorObject.AddComponent<ObstacleSensor>();
        return go;
    }

    public static readonly SpawnTemplate Template = new("TestWalker", BuildWalker);

    /// <summary>A walker placed in the scene on <paramref name="block"/>.</summary>
    public BotHuman Walker(GameObject? block, Action<BotHuman>? setup = null) => Do(() =>
    {
        var go = BuildWalker(Context);
        var bot = go.GetComponent<BotHuman>()!;
        bot.Quarteirao = block;
        // Runs after the block is set and before any frame, so the walker starts with the values
        // given here.
        setup?.Invoke(bot);
        return bot;
    });

    public GameObject Box(string name, Vector3 position, string? tag = null, bool trigger = false) => Do(() =>
    {
        var go = new GameObject(Context, name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // Two metres tall, so a box placed at y = 1 stands exactly on the ground.
        box.Size = new Vector3(1f, 2f, 1f);
        box.IsTrigger = trigger;
        return go;
    });

    /// <summary>
    /// Reads the parameter and not the clip being played, so the answer does not lag behind during
    /// the 0.1 s blend.
    /// </summary>
    public bool Walking(BotHuman bot) => Do(() => bot.GetComponent<Animator>()!.GetBoolParameter(BotHuman.WalkParameter));

    public void Dispose() => world.Dispose();
}
