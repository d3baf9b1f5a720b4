/*
 * Tests the passos component, which keeps a town filled with walkers by spawning them at intervals
 * up to a maximum. Spawner builds one with its blocks, a walker template, the limit and the
 * interval. The tests then let game time run and compare the walkers found by Live with the
 * spawner's own count in bots, which has to go up on a spawn and down when a walker leaves.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Game.pedestrians;

namespace Motoville.Game.Tests.Pedestrians;

public class SpawnerTests
{
    /// <summary>
    /// The settings are made in the same Do call that adds the component, so no frame runs on a
    /// half-filled spawner. The interval is in seconds of game time.
    /// </summary>
    private static passos Spawner(WalkerWorld w, int maxBots, int interval, params GameObject[] blocks) => w.Do(() =>
    {
        var go = new GameObject(w.Context, "Pedestres");
        var p = go.AddComponent<passos>();
        p.Quarteirao.AddRange(blocks);
        p.botHumanTemplates.Add(WalkerWorld.Template);
        p.maxBots = maxBots;
        p.tempoParaSpawn = interval;
        return p;
    });

    /// <summary>
    /// Walkers already marked Removed are left out, since they have given back their slot and would
    /// not match bots. ToArray makes the query run inside Do, not later in the caller.
    /// </summary>
    private static BotHuman[] Live(WalkerWorld w) => w.Do(() => w.Context.Objects.FindObjectsOfType<BotHuman>().Where(b => !b.Removed).ToArray());

    [Fact]
    public void With_no_maximum_nothing_is_ever_spawned()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Block", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 5f));
        var spawner = Spawner(w, 0, 1, block);
        w.Run(10);
        Assert.Empty(Live(w));
        Assert.Equal(0, spawner.bots);
    }

    [Fact]
    public void It_spawns_one_per_interval_up_to_the_maximum_and_refills_as_walkers_leave()
    {
        using var w = new WalkerWorld();
        // A short route that ends: walkers come and go all the time.
        var block = w.Route("Block", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 6f), new Vector3(6f, 0f, 6f));
        // Of two blocks the last is not picked, so this one is here to make the first the sole
        // choice; the check on Quarteirao below relies on it.
        var spare = w.Route("Spare", new Vector3(50f, 0f, 0f), new Vector3(50f, 0f, 5f));
        var spawner = Spawner(w, 3, 2, block, spare);
        w.Run(1.9);
        Assert.Empty(Live(w));
        // 2.1 s in all, just past the first 2 s interval.
        w.Run(0.2);
        Assert.Single(Live(w));
        Assert.Equal(1, spawner.bots);

        var seen = new HashSet<BotHuman>();
        int most = 0;
        // The checks sit inside the condition so that they are made as frames go by, not just at
        // the end. With at most three alive at once, eight different walkers can appear only if at
        // least five have left and been replaced.
        w.RunUntil(() =>
        {
            var live = Live(w);
            foreach (var b in live) seen.Add(b);
            most = Math.Max(most, live.Length);
            Assert.Equal(live.Length, spawner.bots);
            return seen.Count >= 8;
        }, 120, "eight walkers have come");
        // Equality proves two things: the limit was reached, and it was not passed in any sample.
        Assert.Equal(3, most);
        Assert.All(seen, b =>
        {
            Assert.Same(block, b.Quarteirao);
            Assert.Same(spawner, b.passos);
            Assert.Equal(3, b.waypoints.Length);
        });
    }

    [Fact]
    public void A_single_block_is_always_used_and_of_several_the_last_never()
    {
        using var w = new WalkerWorld();
        var a = w.Route("A", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f));
        var b = w.Route("B", new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 40f));
        var c = w.Route("C", new Vector3(20f, 0f, 0f), new Vector3(20f, 0f, 40f));
        Spawner(w, 12, 1, a, b, c);
        // One spawn a second gives the twelfth at 12 s, with half a second to spare. The 40 m
        // routes keep the early walkers from finishing before they are counted.
        w.Run(12.5);
        var blocks = Live(w).Select(x => x.Quarteirao!.Name).ToList();
        Assert.Equal(12, blocks.Count);
        Assert.Contains("A", blocks);
        Assert.Contains("B", blocks);
        Assert.DoesNotContain("C", blocks);

        using var solo = new WalkerWorld();
        var only = solo.Route("Only", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f));
        Spawner(solo, 2, 1, only);
        // Spawns fall at 1 s and 2 s, so the walkers are about 1.5 s and 0.5 s old when their
        // positions are checked.
        solo.Run(2.5);
        Assert.Equal(2, Live(solo).Count(x => ReferenceEquals(x.Quarteirao, only)));
        // Spawned where the route starts, unrotated.
        Assert.All(Live(solo), x => Assert.True(Vector3.Distance(solo.Do(() => x.Transform.Position), Vector3.Zero) < 1.5f));
    }

    [Fact]
    public void Bad_entries_are_logged_and_skipped_without_stopping_the_spawner()
    {
        using var w = new WalkerWorld();
        // A route without points is a block with no children, and being first of two it is the one
        // that gets picked.
        var empty = w.Route("Empty");
        var good = w.Route("Good", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f));
        var spawner = Spawner(w, 5, 1, empty, good);
        // Its factory returns an object without a BotHuman, the second kind of bad entry.
        var bare = new SpawnTemplate("NoWalker", ctx => new GameObject(ctx, "JustAThing"));
        w.Do(() => spawner.botHumanTemplates.Add(bare));
        w.Run(12);
        Assert.True(w.Context.Log.Contains("sem waypoints"));
        // Failed attempts must not take up slots, or five of them would fill the maximum of 5 and
        // end the spawning.
        Assert.Equal(0, spawner.bots);
        Assert.Empty(Live(w));
        // The empty block is the only one ever picked; fix it and walkers come.
        w.Do(() => new GameObject(w.Context, "wp").Transform.SetParent(empty.Transform, false));
        w.Do(() => spawner.botHumanTemplates.Remove(bare));
        // Two intervals are enough to show that the spawner kept running through the failures.
        w.Run(2.5);
        Assert.NotEmpty(Live(w));
        Assert.Equal(Live(w).Length, spawner.bots);
    }
}
