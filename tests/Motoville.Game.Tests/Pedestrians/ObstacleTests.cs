/*
 * Puts a walker on a straight street, drops boxes, a pole or a second walker in its way, and
 * checks when bloqueado goes up and comes down. Straight hands back a world whose walker is
 * already under way. Each test then places, moves or destroys objects through Do and steps time
 * with RunUntil until the walker's state answers. The log tells which volume felt the object:
 * messages with "pelo sensor" come from the box ahead of the walker, those without it from its own
 * body.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Game.pedestrians;

namespace Motoville.Game.Tests.Pedestrians;

public class ObstacleTests
{
    /// <summary>
    /// Returns only once the opening pause is over and the walker is moving toward z = 20. The
    /// world passes to the caller, which has to dispose it.
    /// </summary>
    private static (WalkerWorld World, BotHuman Bot) Straight()
    {
        var w = new WalkerWorld();
        var block = w.Route("Street", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f));
        var bot = w.Walker(block, b => b.coldownStopWalk = 0.2f);
        w.RunUntil(() => bot.currentWaypoint == 1 && w.Walking(bot), 5, "it sets off");
        return (w, bot);
    }

    [Fact]
    public void It_stands_while_an_obstacle_blocks_and_walks_on_when_it_clears()
    {
        var (w, bot) = Straight();
        using var _ = w;
        var crate = w.Box("Crate", new Vector3(0f, 1f, 8f));
        w.RunUntil(() => bot.bloqueado, 5, "the crate blocks it");
        Assert.True(w.Context.Log.Contains("Obstáculo detectado pelo sensor: Crate"));
        // Leaves a moment to come to rest, so the position taken next can serve as the reference
        // for the stillness check.
        w.Run(0.2);
        var standing = w.Do(() => bot.Transform.Position);
        // The crate is 1 m deep around z = 8, so its near face is at 7.5. Less the walker's 0.3 m
        // radius, its centre has to stay below z = 7.2.
        Assert.True(standing.Z < 7.5f - 0.3f, $"stopped short of the crate at z={standing.Z}");
        w.Run(2);
        Assert.True(Vector3.Distance(standing, w.Do(() => bot.Transform.Position)) < 1e-3f, "it stood still");
        Assert.False(w.Walking(bot));

        // Moving the crate 10 m sideways takes it out of the sensor while it still exists; the
        // next test covers the case where it is destroyed instead.
        w.Do(() => crate.Transform.Position = new Vector3(10f, 1f, 8f));
        w.RunUntil(() => !bot.bloqueado, 2, "the way clears");
        Assert.True(w.Context.Log.Contains("Saiu do obstáculo pelo sensor: Crate"));
        w.Run(0.1);
        Assert.True(w.Walking(bot));
        w.RunUntil(() => bot.stopwalk, 10, "it reaches the far waypoint");
    }

    [Fact]
    public void An_obstacle_that_is_destroyed_in_front_of_it_lets_it_go()
    {
        var (w, bot) = Straight();
        using var _ = w;
        var crate = w.Box("Crate", new Vector3(0f, 1f, 8f));
        w.RunUntil(() => bot.bloqueado, 5, "the crate blocks it");
        w.Do(() => GameObject.Destroy(crate));
        // Both have to hold in the same frame: the flag is down and the walk parameter is on
        // again.
        w.RunUntil(() => !bot.bloqueado && w.Walking(bot), 2, "it walks on");
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("IgnoreObstacle", false)]
    [InlineData(null, true)]
    public void Player_and_walk_through_objects_and_trigger_volumes_never_stop_it(string? tag, bool trigger)
    {
        var (w, bot) = Straight();
        using var _ = w;
        // Something it may pass: a tagged solid it walks into, or an untagged trigger volume on the way.
        var thing = w.Box("Thing", new Vector3(0f, 1f, 8f), tag, trigger);
        if (!trigger) w.Do(() => thing.Transform.Position = new Vector3(0f, 1f, 8f));
        // The sensor reaches 1.1 m ahead, so it would meet the near face at 7.5 when the walker is
        // at about z = 6.4. Waiting for 6.3 and then running one more second covers that contact.
        // A raised flag also ends the wait, so a wrong block fails at the assertion below and not
        // as a timeout.
        w.RunUntil(() => w.Do(() => bot.Transform.Position.Z) > 6.3f || bot.bloqueado, 5, "it reaches the thing");
        w.Run(1);
        Assert.False(bot.bloqueado);
        Assert.True(w.Walking(bot));
        // The shorter text is part of both messages, so this rules out a detection by the sensor
        // and by the body alike.
        Assert.False(w.Context.Log.Contains("Obstáculo detectado"));
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_obstacles_clears_the_block()
    {
        var (w, bot) = Straight();
        using var _ = w;
        var a = w.Box("CrateA", new Vector3(0f, 1f, 8f));
        var b = w.Box("CrateB", new Vector3(0.2f, 1f, 8.3f));
        w.RunUntil(() => bot.bloqueado, 5, "the crates block it");
        w.Run(0.5);
        w.Do(() => a.Transform.Position = new Vector3(20f, 1f, 8f));
        // CrateB stays where it is, with its near face at z = 7.8. The flag is expected to drop on
        // CrateA's exit alone, without waiting for the second crate.
        w.RunUntil(() => !bot.bloqueado, 2, "leaving one crate clears the block");
        Assert.True(w.Context.Log.Contains("Saiu do obstáculo pelo sensor: CrateA"));
        // With no exit logged for CrateB, the clearing can only be put down to CrateA.
        Assert.False(w.Context.Log.Contains("Saiu do obstáculo pelo sensor: CrateB"));
    }

    [Fact]
    public void Its_own_volume_reacts_like_the_sensor_and_SetBloqueado_holds_it()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Street", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f));
        var bot = w.Walker(block, b => b.coldownStopWalk = 0.2f);
        w.RunUntil(() => bot.currentWaypoint == 1 && w.Walking(bot), 5, "it sets off");
        Assert.False(bot.bloqueado);
        // A pole dropped right beside it touches its body volume, not the sensor ahead.
        var pole = w.Do(() =>
        {
            var go = new GameObject(w.Context, "Pole");
            // At 0.5 m to the side with radius 0.25, the pole comes within 0.25 m of the walker's
            // axis, inside the 0.32 m body capsule. The sensor box starts 0.4 m ahead, beyond the
            // pole's reach.
            go.Transform.Position = bot.Transform.Position + new Vector3(0.5f, 1f, 0f);
            go.AddComponent<Motoville.Engine.Physics.SphereCollider>().Radius = 0.25f;
            return go;
        });
        w.RunUntil(() => bot.bloqueado, 1, "its own volume feels the pole");
        Assert.True(w.Context.Log.Contains("Obstáculo detectado: Pole"));
        w.Do(() => GameObject.Destroy(pole));
        w.RunUntil(() => !bot.bloqueado, 1, "the pole is gone");
        Assert.True(w.Context.Log.Contains("Saiu do obstáculo: Pole"));

        // No collider is involved from here on: the flag set by hand has to hold the walker by
        // itself until it is lowered by hand.
        w.Do(() => bot.SetBloqueado(true));
        var at = w.Do(() => bot.Transform.Position);
        w.Run(1);
        // Compared exactly, without a tolerance, so even a tiny drift in that second fails.
        Assert.Equal(at, w.Do(() => bot.Transform.Position));
        Assert.False(w.Walking(bot));
        w.Do(() => bot.SetBloqueado(false));
        w.Run(0.5);
        // More than 1 m in half a second shows it really walks again, at over 2 m/s on average.
        Assert.True(w.Do(() => bot.Transform.Position.Z) > at.Z + 1f);
    }

    [Fact]
    public void A_walker_waits_behind_another_standing_in_its_way_and_they_never_lock()
    {
        using var w = new WalkerWorld();
        var block = w.Route("Street", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 20f));
        // The leader is held at waypoint 1; the follower sets off from the route start behind it.
        var leader = w.Walker(block, b => { b.coldownStopWalk = 0.2f; });
        w.RunUntil(() => leader.currentWaypoint == 1 && leader.stopwalk, 10, "the leader reaches waypoint 1");
        // The hold goes on during the leader's 0.2 s pause, before it can set off for waypoint 2.
        w.Do(() => leader.SetBloqueado(true));
        var follower = w.Walker(block, b => b.coldownStopWalk = 0.2f);
        w.RunUntil(() => follower.bloqueado, 10, "the follower comes up behind the leader");
        // BuildWalker names each walker "Walker", so the object logged here is the leader's.
        Assert.True(w.Context.Log.Contains("Obstáculo detectado pelo sensor: Walker"));
        w.Do(() => leader.SetBloqueado(false));
        // currentWaypoint turns 2 when a walker sets off for that point, not when it arrives, so
        // both can show 2 while still on the way.
        w.RunUntil(() => leader.currentWaypoint == 2 && follower.currentWaypoint == 2, 20, "both walk on to the last waypoint");
    }
}
