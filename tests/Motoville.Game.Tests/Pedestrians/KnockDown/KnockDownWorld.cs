using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.content.pedestrians;
using Motoville.Game.pedestrians;

namespace Motoville.Game.Tests.Pedestrians.KnockDown;

/// <summary>The walker test world with real pedestrians standing on one-waypoint loops, and things to push into them.</summary>
public static class KnockDownWorld
{
    /// <summary>A real pedestrian that stands at <paramref name="at"/> (its route is that one point, looped).</summary>
    public static BotHuman Standing(WalkerWorld w, Vector3 at, float yaw = 0f, int look = 0)
    {
        var block = w.Route($"Spot{at}", at);
        return w.Do(() =>
        {
            var go = w.Context.Instantiate(PedestrianTemplates.All[look], at, Rotations.FromEuler(0f, yaw, 0f));
            var bot = go.GetComponent<BotHuman>()!;
            bot.Quarteirao = block;
            bot.looping = true;
            return bot;
        });
    }

    /// <summary>A moving box (kinematic body) placed far off; <paramref name="trigger"/> like the bike's run-over volume.</summary>
    public static GameObject Pusher(WalkerWorld w, string name, string? tag, bool trigger) => w.Do(() =>
    {
        var go = new GameObject(w.Context, name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = new Vector3(60f, 1f, 60f);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1.3f, 2f);
        box.IsTrigger = trigger;
        return go;
    });

    public static List<GameObject> Ragdolls(WalkerWorld w) => w.Do(() =>
        w.Context.Objects.FindObjectsOfType<RagdollLifetime>().Select(r => r.GameObject).ToList());
}
