using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Game.content.town;
using Motoville.Game.pedestrians;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.pedestrians;

/// <summary>
/// Walking routes on the town's pavements: one loop round every block, between the kerb-side trees and lamps and the
/// buildings, and a few loops that cross a street on a zebra crossing and come back. Every loop runs the same way
/// round, and a crossing is walked out on one half of the zebra and back on the other, so walkers never meet head on.
/// </summary>
public static class PedestrianRoutes
{
    public const string RootName = "PedestrianRoutes";

    /// <summary>From the block's edge to the walking line: clear of trees (1.8 m in) and of buildings (5 m in).</summary>
    public const float Inset = 2.9f;

    /// <summary>Sides longer than this get a waypoint halfway, where walkers stop a moment.</summary>
    private const float MidpointOver = 40f;

    private const float PavementTop = TownBuilder.KerbHeight;

    /// <summary>One block's pavement, as its corners.</summary>
    public readonly record struct BlockArea(float X0, float Z0, float X1, float Z1);

    /// <summary>The blocks between the streets, as the town lays them out.</summary>
    public static IReadOnlyList<BlockArea> Blocks()
    {
        var edges = new List<float> { -TownBuilder.Half };
        foreach (float s in TownBuilder.Streets) { edges.Add(s - TownBuilder.RoadWidth * 0.5f); edges.Add(s + TownBuilder.RoadWidth * 0.5f); }
        edges.Add(TownBuilder.Half);
        var list = new List<BlockArea>();
        for (int ix = 0; ix + 1 < edges.Count; ix += 2)
            for (int iz = 0; iz + 1 < edges.Count; iz += 2)
                if (edges[ix + 1] - edges[ix] >= 8f && edges[iz + 1] - edges[iz] >= 8f)
                    list.Add(new BlockArea(edges[ix], edges[iz], edges[ix + 1], edges[iz + 1]));
        return list;
    }

    /// <summary>The loop round a block, starting at its south-west corner.</summary>
    public static List<Vector3> Loop(BlockArea b)
    {
        var corners = new[]
        {
            new Vector3(b.X0 + Inset, PavementTop, b.Z0 + Inset), new Vector3(b.X1 - Inset, PavementTop, b.Z0 + Inset),
            new Vector3(b.X1 - Inset, PavementTop, b.Z1 - Inset), new Vector3(b.X0 + Inset, PavementTop, b.Z1 - Inset),
        };
        var points = new List<Vector3>();
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var next = corners[(i + 1) % corners.Length];
            points.Add(a);
            if (Vector3.Distance(a, next) > MidpointOver) points.Add((a + next) * 0.5f);
        }
        return points;
    }

    /// <summary>
    /// A block's loop with a trip over the zebra crossing at <paramref name="crossing"/> (its centre on the road),
    /// <paramref name="across"/> the unit direction over the road away from the block: out on one half, back on the other.
    /// </summary>
    public static List<Vector3> LoopWithCrossing(BlockArea b, Vector3 crossing, Vector3 across)
    {
        var loop = Loop(b);
        float halfRoad = TownBuilder.RoadWidth * 0.5f + 0.45f;
        var side = new Vector3(across.Z, 0f, -across.X) * 0.6f;
        var near = crossing - across * halfRoad;
        var far = crossing + across * halfRoad;
        var trip = new[] { near + side, far + side, far - side, near - side };
        for (int i = 0; i < trip.Length; i++) trip[i].Y = PavementTop;
        // Leave the loop at the corner nearest the crossing.
        int at = 0;
        for (int i = 1; i < loop.Count; i++)
            if (Vector3.Distance(loop[i], near) < Vector3.Distance(loop[at], near)) at = i;
        loop.InsertRange(at + 1, trip);
        return loop;
    }

    /// <summary>The zebra crossings the town paints and the side of the road each route starts from.</summary>
    private static IEnumerable<(BlockArea Block, Vector3 Crossing, Vector3 Across)> Crossings(IReadOnlyList<BlockArea> blocks)
    {
        float offset = TownBuilder.RoadWidth * 0.5f + 2.4f;
        // Over the avenue x = 0 just south of the centre junction, from the east; over x = 80 from the east.
        yield return (Find(blocks, 40f, -40f), new Vector3(0f, 0f, -offset), -Vector3.UnitX);
        yield return (Find(blocks, 108f, -40f), new Vector3(80f, 0f, -offset), -Vector3.UnitX);
        // Over the street z = 0 west of the centre junction, from the south; over x = 0 at the north, from the west.
        yield return (Find(blocks, -40f, -40f), new Vector3(-offset, 0f, 0f), Vector3.UnitZ);
        yield return (Find(blocks, -40f, 40f), new Vector3(0f, 0f, 80f - offset), Vector3.UnitX);
    }

    private static BlockArea Find(IReadOnlyList<BlockArea> blocks, float x, float z) =>
        blocks.First(b => x > b.X0 && x < b.X1 && z > b.Z0 && z < b.Z1);

    /// <summary>
    /// Builds every route under one root and returns the route objects, crossing loops first. The spawner never picks
    /// the last route of its list, so the one kept for the walkers placed in the scene goes last.
    /// </summary>
    public static List<GameObject> Build(EngineContext ctx)
    {
        var root = new GameObject(ctx, RootName);
        var blocks = Blocks();
        var routes = new List<GameObject>();
        int n = 0;
        foreach (var (block, crossing, across) in Crossings(blocks))
            routes.Add(Route(ctx, root.Transform, $"Travessia{n++}", LoopWithCrossing(block, crossing, across)));
        for (int i = 0; i < blocks.Count; i++)
            routes.Add(Route(ctx, root.Transform, $"Quarteirao{i}", Loop(blocks[i])));
        return routes;
    }

    private static GameObject Route(EngineContext ctx, Transform parent, string name, List<Vector3> points)
    {
        var route = Node(ctx, parent, name, Vector3.Zero);
        for (int i = 0; i < points.Count; i++)
            Node(ctx, route.Transform, $"Waypoint{i}", points[i]).AddComponent<awaypoint>().inicio = i == 0;
        return route;
    }
}
