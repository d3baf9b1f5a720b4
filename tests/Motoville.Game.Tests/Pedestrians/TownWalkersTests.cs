/*
 * Checks the real pedestrians and the real town, where the neighbouring tests use bare walkers on
 * hand-made routes. It looks at what the templates are built from, at how the animator follows a
 * walker's movement, and at whether the route points lie on the pavements. The last test builds
 * the whole town, runs it for 90 seconds and samples the walkers once a second, to see that their
 * number, height and progress stay within bounds.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.content.pedestrians;
using Motoville.Game.content.town;
using Motoville.Game.pedestrians;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Pedestrians;

public class TownWalkersTests
{
    [Fact]
    public void Every_template_carries_a_walker_a_mover_an_animator_and_a_sensor()
    {
        using var w = new BareWorld();
        w.Do(() =>
        {
            Assert.Equal(PedestrianTemplates.LookCount, PedestrianTemplates.All.Count);
            foreach (var template in PedestrianTemplates.All)
            {
                var go = w.Context.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                Assert.NotNull(go.GetComponent<BotHuman>());
                Assert.NotNull(go.GetComponent<CharacterController>());
                // GetComponents looks at the root alone, so this is the body's own trigger; the
                // sensor's sits on a child and is checked apart.
                Assert.Contains(go.GetComponents<Collider>(), c => c.IsTrigger);
                var animator = go.GetComponent<Animator>()!;
                // BotHuman switches the animation through this parameter, so a graph without it
                // could not follow the walker.
                Assert.True(animator.HasParameter(BotHuman.WalkParameter));
                Assert.True(animator.HasState(WalkerAnimations.IdleState) && animator.HasState(WalkerAnimations.WalkState));
                var sensor = go.GetComponentInChildren<ObstacleSensor>()!;
                // No frame has run since Instantiate, so the link to the walker must already be
                // there in the fresh instance.
                Assert.Same(go.GetComponent<BotHuman>(), sensor.botHuman);
                Assert.NotNull(go.Transform.Find(HumanoidSkeleton.Hips));
                // One renderer for the whole figure, its pieces on the skeleton's bones.
                var figure = go.GetComponent<Engine.Graphics.SkinnedMeshRenderer>()!;
                Assert.Empty(go.GetComponentsInChildren<Engine.Graphics.MeshRenderer>());
                Assert.True(figure.Model!.BoneCount >= 15);
                Assert.All(figure.Bones, b => Assert.True(b.IsChildOf(go.Transform)));
                // The distant mesh must have under a quarter of the vertices; a full mesh of 4000,
                // say, would allow 999 at most.
                Assert.True(figure.Model.LowDetailMesh.VertexCount < figure.Model.Mesh.VertexCount / 4);
            }
        });
    }

    [Fact]
    public void The_animator_plays_walk_while_it_moves_and_idle_while_it_stands()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Street", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 12f));
        var bot = w.Do(() =>
        {
            var go = w.Context.Instantiate(PedestrianTemplates.All[0], Vector3.Zero, Quaternion.Identity);
            var b = go.GetComponent<BotHuman>()!;
            // Set before the first frame, because a walker that starts without a block removes
            // itself.
            b.Quarteirao = block;
            return b;
        });
        var animator = w.Do(() => bot.GetComponent<Animator>()!);
        w.Run(1);
        // A walker begins with a pause at waypoint 0, and after one second it is still in it.
        Assert.True(bot.stopwalk);
        Assert.Equal(WalkerAnimations.IdleClip, w.Do(() => animator.GetCurrentClipName(0)));
        w.RunUntil(() => bot.currentWaypoint == 1 && !bot.stopwalk, 3, "it sets off");
        // Gives the animator time to pass from idle to walk before the clip name is read.
        w.Run(0.5);
        Assert.Equal(WalkerAnimations.WalkClip, w.Do(() => animator.GetCurrentClipName(0)));
        var leg = w.Do(() => bot.Transform.Find(HumanoidSkeleton.Hips)!.Find(HumanoidSkeleton.Prefix + "LeftUpLeg")!);
        var a = w.Do(() => leg.LocalRotation);
        // Half a cycle later the leg is in the other half of its stride, so its rotation has to
        // differ clearly from the first reading.
        w.Run(WalkerAnimations.WalkCycle * 0.5);
        Assert.True(Rotations.Angle(a, w.Do(() => leg.LocalRotation)) > 10f, "the legs stride");
        w.RunUntil(() => bot.stopwalk, 15, "it arrives");
        w.Run(0.5);
        Assert.Equal(WalkerAnimations.IdleClip, w.Do(() => animator.GetCurrentClipName(0)));
    }

    [Fact]
    public void Routes_run_on_the_pavements_and_cross_only_at_the_zebras()
    {
        var blocks = PedestrianRoutes.Blocks();
        Assert.Equal(16, blocks.Count);
        using var w = new BareWorld();
        var routes = w.Do(() => PedestrianRoutes.Build(w.Context));
        Assert.Equal(20, routes.Count);
        w.Do(() =>
        {
            foreach (var route in routes)
            {
                // Guards the loop below too: a route without children would pass it with nothing
                // checked.
                Assert.True(route.Transform.ChildCount >= 4);
                for (int i = 0; i < route.Transform.ChildCount; i++)
                {
                    var p = route.Transform.GetChild(i).Position;
                    // The comparison is strict, so a waypoint exactly on a block's edge counts as
                    // off the pavement. Being inside one of the blocks is enough.
                    bool onPavement = blocks.Any(b => p.X > b.X0 && p.X < b.X1 && p.Z > b.Z0 && p.Z < b.Z1);
                    Assert.True(onPavement, $"{route.Name} waypoint {i} at {p} is off the pavements");
                    Assert.Equal(TownBuilder.KerbHeight, p.Y, 3);
                }
            }
        });
    }

    [Fact]
    public void The_town_stays_peopled_and_nobody_stays_stuck()
    {
        using var w = new BareWorld();
        var spawner = w.Do(() =>
        {
            TownBuilder.Build(w.Context);
            return PedestrianContent.AddToRide(w.Context);
        });
        // Holds for each walker the place and second at which it was last seen to have moved by
        // more than 0.5 m.
        var lastMoved = new Dictionary<BotHuman, (Vector3 At, double Time)>();
        double longestStill = 0;
        for (int second = 0; second < 90; second++)
        {
            w.Host.RunSeconds(1);
            w.Do(() =>
            {
                var live = w.Context.Objects.FindObjectsOfType<BotHuman>().Where(b => !b.Removed).ToList();
                // Walkers with no spawner hold no slot, so they are left out of the comparison
                // with bots.
                Assert.Equal(live.Count(b => b.passos is not null), spawner.bots);
                Assert.True(spawner.bots <= PedestrianContent.MaxBots);
                foreach (var b in live)
                {
                    var p = b.Transform.Position;
                    // Catches a walker that sinks through the ground or climbs onto something.
                    Assert.InRange(p.Y, -0.05f, 0.4f);
                    // The entry is renewed only after a move of over 0.5 m from the stored place,
                    // so small shuffling counts as standing. Stored at second 10 and still near at
                    // second 14, a walker gives 4 s; once it gets 0.6 m away, its count starts
                    // afresh.
                    if (!lastMoved.TryGetValue(b, out var seen) || Vector3.Distance(seen.At, p) > 0.5f) lastMoved[b] = (p, second);
                    else longestStill = Math.Max(longestStill, second - seen.Time);
                }
            });
        }
        // During the run the count only had to stay within the limit; by the end the town has to
        // be full.
        Assert.Equal(PedestrianContent.MaxBots, spawner.bots);
        // Pauses are 2 s; waiting behind someone at a corner can add a few more.
        Assert.True(longestStill < 12, $"a walker stood still for {longestStill} s");
    }
}
