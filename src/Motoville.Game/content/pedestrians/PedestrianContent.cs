using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Game.pedestrians;

namespace Motoville.Game.content.pedestrians;

/// <summary>The ride's pedestrians: the routes, the spawner that keeps them walked, and a few strollers there from the start.</summary>
public static class PedestrianContent
{
    public const string SpawnerName = "Pedestres";
    public const int MaxBots = 18;
    public const int SpawnInterval = 2;

    /// <summary>Routes that have a looping stroller on them when the ride begins (indices into the route list; the last is the spare).</summary>
    private static readonly int[] StrollerRoutes = [0, 6, 9, 13, 16, -1];

    /// <summary>Adds routes, spawner and strollers to the scene being built; returns the spawner.</summary>
    public static passos AddToRide(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var routes = PedestrianRoutes.Build(ctx);
        var spawner = new GameObject(ctx, SpawnerName).AddComponent<passos>();
        spawner.Quarteirao.AddRange(routes);
        spawner.botHumanTemplates.AddRange(PedestrianTemplates.All);
        spawner.maxBots = MaxBots;
        spawner.tempoParaSpawn = SpawnInterval;

        var templates = PedestrianTemplates.All;
        for (int i = 0; i < StrollerRoutes.Length; i++)
        {
            int index = StrollerRoutes[i] < 0 ? routes.Count - 1 : Math.Min(StrollerRoutes[i], routes.Count - 1);
            var route = routes[index];
            var walker = ctx.Instantiate(templates[(i * 3 + 1) % templates.Count], route.Transform.GetChild(0).Position, Quaternion.Identity);
            var bot = walker.GetComponent<BotHuman>()!;
            bot.Quarteirao = route;
            bot.looping = true;
        }
        return spawner;
    }

    /// <summary>
    /// A fixed crowd instead of the spawner: <paramref name="count"/> looping walkers spread over every route and
    /// round each loop, so they start apart.
    /// </summary>
    public static void AddWalkers(EngineContext ctx, int count)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var routes = PedestrianRoutes.Build(ctx);
        if (routes.Count == 0 || count == 0) return;
        var templates = PedestrianTemplates.All;
        for (int i = 0; i < count; i++)
        {
            var route = routes[i % routes.Count];
            int points = route.Transform.ChildCount;
            if (points == 0) continue;
            int lap = i / routes.Count;
            // Each further walker on a route starts a prime stride further round, so they do not stack up.
            int start = lap * 3 % points;
            var walker = ctx.Instantiate(templates[i % templates.Count], route.Transform.GetChild(start).Position, Quaternion.Identity);
            var bot = walker.GetComponent<BotHuman>()!;
            bot.Quarteirao = route;
            bot.looping = true;
            bot.currentWaypoint = start;
        }
    }
}
