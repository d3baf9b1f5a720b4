using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Game.content.figures;
using Motoville.Game.pedestrians;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.pedestrians;

/// <summary>
/// The walker spawn templates: a dressed humanoid on the "mixamorig:" skeleton with its animation controller, a
/// character mover, a body trigger volume (obstacles, and being run over by a fast bike) and an obstacle sensor ahead.
/// </summary>
public static class PedestrianTemplates
{
    public const string RootName = "Pedestre";
    public const string SensorName = "ObstacleSensor";

    /// <summary>A stroll, matched to the walk clip's stride.</summary>
    public const float WalkSpeed = 1.4f;

    public const int LookCount = 10;

    /// <summary>Metres (at the high quality level) from which a walker is drawn as boxes, and past which not at all.</summary>
    public const float LowDetailFrom = 40f;
    public const float CullDistance = 160f;

    private static readonly Lazy<IReadOnlyList<SpawnTemplate>> all = new(() =>
        WalkerLooks.Make(LookCount).Select((look, i) => new SpawnTemplate($"Pedestre{i}", ctx => Build(ctx, look))).ToList(),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One template per look, the same set every run.</summary>
    public static IReadOnlyList<SpawnTemplate> All => all.Value;

    public static GameObject Build(EngineContext ctx, WalkerLook look)
    {
        PedestrianLayers.Apply(ctx);
        float scale = look.Height / HumanoidSkeleton.ReferenceHeight;
        var root = new GameObject(ctx, RootName) { Layer = PedestrianLayers.Walker };

        var cc = root.AddComponent<CharacterController>();
        cc.Radius = 0.28f;
        cc.Height = 1.75f * scale;
        cc.Center = new Vector3(0f, cc.Height * 0.5f, 0f);
        cc.StepOffset = 0.3f;
        cc.SlopeLimit = 45f;

        // The body volume starts above kerb height so the pavement it stands on is no obstacle.
        var body = root.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.3f;
        body.Height = 1.3f * scale;
        body.Center = new Vector3(0f, 0.4f + body.Height * 0.5f, 0f);

        Motoville.Game.common.GroundShadow.Add(root, null, Vector3.Zero, restHeight: 0f, radius: 0.45f, length: 0.45f, strength: 0.7f);

        var bot = root.AddComponent<BotHuman>();
        bot.speed = WalkSpeed;
        bot.rotationSpeed = 3f;
        bot.coldownStopWalk = 2f;
        bot.looping = false;

        // Knocked down by a fast bike: the run-over trigger reaches the body volume before the bike reaches the capsule.
        var knockDown = root.AddComponent<NpcRagdoll>();
        knockDown.NPCRagdoll = PedestrianRagdollTemplates.For(look);

        // The whole figure is one renderer whose vertices follow the bones, not one renderer per body piece.
        var bones = HumanoidSkeleton.Build(root, look.Height, fingers: false);
        HumanoidFigure.Attach(root, WalkerMeshes.Figure(look, bones, root.Transform), bones, Palette.Shared.VertexLit, LowDetailFrom, CullDistance);

        root.AddComponent<Animator>().Graph = WalkerAnimations.Graph;

        // Ahead of the walker at chest height, on the default layer so it also sees other walkers.
        var sensorObject = Node(ctx, root.Transform, SensorName, new Vector3(0f, 1.0f * scale, 0.62f));
        sensorObject.Layer = Physics.DefaultLayer;
        var box = sensorObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.45f, 0.9f, 0.5f);
        sensorObject.AddComponent<ObstacleSensor>().botHuman = bot;
        return root;
    }
}
