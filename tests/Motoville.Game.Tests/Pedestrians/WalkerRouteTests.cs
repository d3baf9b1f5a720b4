/*
 * Follows single walkers along their routes: the order of waypoints, the pause at each, the turn
 * toward the next, and the ways a walker leaves. The tests watch currentWaypoint and stopwalk
 * frame by frame through RunUntil and measure pauses in game time. Where a slot matters, a passos
 * is made by hand with bots set to 1, as if it had spawned the walker, and the walker's end has to
 * bring that back to 0.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Game.pedestrians;

namespace Motoville.Game.Tests.Pedestrians;

public class WalkerRouteTests
{
    /// <summary>
    /// Corners of an 8 m square, walked along +Z, +X, -Z and then back along -X. An index here is
    /// the same as the walker's currentWaypoint.
    /// </summary>
    private static readonly Vector3[] Square =
    [
        new(0f, 0f, 0f), new(0f, 0f, 8f), new(8f, 0f, 8f), new(8f, 0f, 0f),
    ];

    [Fact]
    public void A_looping_walker_goes_round_its_route_in_order_and_starts_again()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Block", Square);
        var bot = w.Walker(block, b => b.looping = true);
        var visited = new List<int>();
        var closest = new float[Square.Length];
        // Starting from the largest value, a waypoint that was not approached would fail the
        // distance check below.
        Array.Fill(closest, float.MaxValue);
        w.RunUntil(() =>
        {
            // Adds an index only when it changes, so each leg gives one entry. Seven entries are a
            // full lap of four and three more.
            if (visited.Count == 0 || visited[^1] != bot.currentWaypoint) visited.Add(bot.currentWaypoint);
            int i = bot.currentWaypoint;
            // Measures the distance to the waypoint being headed for, so passing near a different
            // corner does not count.
            closest[i] = MathF.Min(closest[i], Vector3.Distance(bot.Transform.Position, Square[i]));
            return visited.Count >= 7;
        }, 60, "the walker has gone round once and a half");
        Assert.Equal([0, 1, 2, 3, 0, 1, 2], visited);
        Assert.All(closest, d => Assert.True(d < 1f, $"came within {d} m"));
        Assert.False(bot.Removed);
        // It turned to face where it walks: toward waypoint 2 from 1 means facing +X.
        w.RunUntil(() => bot.currentWaypoint == 3 && !bot.stopwalk, 30, "it walks toward waypoint 3");
        w.Run(1.0);
        // From (8, 0, 8) to (8, 0, 0) the way is along -Z. A dot product above 0.9 allows the
        // walker to be about 25 degrees off, after one second to turn.
        Assert.True(Vector3.Dot(w.Do(() => bot.Transform.Forward), -Vector3.UnitZ) > 0.9f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void It_pauses_at_each_waypoint_for_the_authored_time_standing_still(float pause)
    {
        using var w = new WalkerWorld();
        var block = w.Route("Block", Square);
        var bot = w.Walker(block, b => { b.coldownStopWalk = pause; b.looping = true; });
        // Gets the opening pause at waypoint 0 out of the way, so the pause timed below begins
        // with an arrival.
        w.RunUntil(() => bot.currentWaypoint == 1 && w.Walking(bot), 10, "it walks to waypoint 1");
        w.RunUntil(() => bot.stopwalk, 10, "it arrives at waypoint 1");
        double arrived = w.Time;
        var standing = w.Do(() => bot.Transform.Position);
        Assert.False(w.Walking(bot));
        w.RunUntil(() => bot.currentWaypoint == 2, pause + 1, "it moves on to waypoint 2");
        double paused = w.Time - arrived;
        // Frames last 1/60 s, about 0.017 s, so the pause may come out roughly one frame short or
        // three frames long.
        Assert.InRange(paused, pause - 0.02, pause + 0.05);
        // Read in the frame where the index changes, so the walker must not have taken a
        // noticeable step yet.
        Assert.True(Vector3.Distance(standing, w.Do(() => bot.Transform.Position)) < 1e-3f, "it stood still during the pause");
        Assert.True(w.Walking(bot));
        Assert.False(bot.stopwalk);
    }

    [Fact]
    public void Waypoints_all_within_a_metre_are_each_paused_at_in_turn()
    {
        using var w = new WalkerWorld();
        // The farthest two points are 0.5 m apart, so the walker is near all four at once. It
        // still has to take them one by one and not skip through them.
        var block = w.Route("Tight", new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0f, 0f), new Vector3(0.3f, 0f, 0.4f), new Vector3(0f, 0f, 0.4f));
        var passosObject = w.Do(() => new GameObject(w.Context, "Spawner"));
        var spawner = w.Do(() => passosObject.AddComponent<passos>());
        spawner.bots = 1;
        var bot = w.Walker(block, b => { b.coldownStopWalk = 1f; b.passos = spawner; });
        double start = w.Time;
        var changes = new List<(int Index, double At)>();
        w.RunUntil(() =>
        {
            if (changes.Count == 0 || changes[^1].Index != bot.currentWaypoint) changes.Add((bot.currentWaypoint, w.Time - start));
            // The walker's fields are still read here in the frame where it has marked itself
            // Removed.
            return bot.Removed;
        }, 10, "it has paused at every waypoint and left");
        Assert.Equal([0, 1, 2, 3], changes.Select(c => c.Index));
        // There is next to nothing to walk, so the gap between changes is the 1 s pause itself:
        // they come at about 0, 1, 2 and 3 s.
        for (int i = 1; i < changes.Count; i++) Assert.InRange(changes[i].At - changes[i - 1].At, 0.98, 1.05);
        Assert.Equal(0, spawner.bots);
    }

    [Fact]
    public void A_walker_that_does_not_loop_is_removed_at_the_end_and_frees_its_slot_once()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Line", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 5f));
        var spawner = w.Do(() => new GameObject(w.Context, "Spawner").AddComponent<passos>());
        spawner.bots = 1;
        var bot = w.Walker(block, b => { b.passos = spawner; b.coldownStopWalk = 0.5f; });
        // The variable still holds its reference; the comparison turns true once the engine has
        // destroyed the walker.
        w.RunUntil(() => bot == null, 20, "the walker is gone");
        // Leaves time for a second release of the slot to show, which would take bots to -1.
        w.Run(0.5);
        Assert.Equal(0, spawner.bots);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_without_a_usable_block_removes_itself_at_start(bool emptyBlock)
    {
        using var w = new WalkerWorld();
        // The two unusable cases: no block at all, and a block without any waypoints.
        var block = emptyBlock ? w.Route("Empty") : null;
        var spawner = w.Do(() => new GameObject(w.Context, "Spawner").AddComponent<passos>());
        spawner.bots = 1;
        var bot = w.Walker(block, b => b.passos = spawner);
        w.Run(0.1);
        Assert.True(bot == null);
        Assert.Equal(0, spawner.bots);
    }

    [Fact]
    public void A_walker_whose_current_waypoint_is_destroyed_leaves()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Block", Square);
        var spawner = w.Do(() => new GameObject(w.Context, "Spawner").AddComponent<passos>());
        spawner.bots = 1;
        var bot = w.Walker(block, b => b.passos = spawner);
        w.RunUntil(() => bot.currentWaypoint == 1, 10, "it heads for waypoint 1");
        // Route adds its children in order, so child 1 is the very waypoint the walker is heading
        // for.
        w.Do(() => GameObject.Destroy(block.Transform.GetChild(1).GameObject));
        w.Run(0.1);
        Assert.True(bot == null);
        Assert.Equal(0, spawner.bots);
    }

    [Fact]
    public void A_walker_destroyed_from_outside_frees_its_slot()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Block", Square);
        var spawner = w.Do(() => new GameObject(w.Context, "Spawner").AddComponent<passos>());
        spawner.bots = 1;
        var bot = w.Walker(block, b => b.passos = spawner);
        // Lets the walker start first, so the slot is given back by one that is already in use and
        // far from its route's end.
        w.Run(0.5);
        w.Do(() => GameObject.Destroy(bot.GameObject));
        w.Run(0.1);
        Assert.Equal(0, spawner.bots);
    }
}
