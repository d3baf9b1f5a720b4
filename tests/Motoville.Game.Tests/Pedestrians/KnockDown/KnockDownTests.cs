/*
 * Checks how a walker is swapped for a ragdoll when something tagged as the player touches it.
 * Most tests take the same path: Standing puts out a walker, Run lets it settle, Pusher makes a
 * body that is then moved onto the walker, and RunUntil waits for Spawned, for the walker's object
 * to go or for a ragdoll to appear. Moving a pusher to (60, 1, 60) ends the contact. Tests that
 * expect no knock-down keep running after the contact and then look for ragdolls. Each test has
 * its own WalkerWorld.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.content.pedestrians;
using Motoville.Game.pedestrians;
using static Motoville.Game.Tests.Pedestrians.KnockDown.KnockDownWorld;

namespace Motoville.Game.Tests.Pedestrians.KnockDown;

public class KnockDownTests
{
    [Fact]
    public void Every_walker_template_carries_the_knock_down_with_a_ragdoll_of_its_own_look()
    {
        using var w = new WalkerWorld();
        w.Do(() =>
        {
            var seen = new HashSet<Engine.Scenes.SpawnTemplate>();
            foreach (var template in PedestrianTemplates.All)
            {
                var go = w.Context.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                var knock = go.GetComponent<NpcRagdoll>()!;
                Assert.NotNull(knock.NPCRagdoll);
                Assert.False(knock.Spawned);
                // Add returns false for a template already in the set, so two looks sharing one
                // ragdoll fail here.
                Assert.True(seen.Add(knock.NPCRagdoll!), "each look has its own body");
                GameObject.Destroy(go);
            }
        });
    }

    [Fact]
    public void A_player_volume_entering_swaps_the_walker_for_one_ragdoll_at_its_pose()
    {
        using var w = new WalkerWorld();
        var bot = Standing(w, new Vector3(2f, 0f, 3f), yaw: 90f);
        w.Run(0.5);
        var knock = w.Do(() => bot.GetComponent<NpcRagdoll>()!);
        // Pose and capsule are fetched before the contact, because the walker's object is
        // destroyed by the swap and could not be asked afterwards.
        var (pos, rot) = w.Do(() => (bot.Transform.Position, bot.Transform.Rotation));
        var cc = w.Do(() => bot.GetComponent<CharacterController>()!);

        var bike = Pusher(w, "Bike", PedestrianTags.Player, trigger: true);
        w.Do(() => bike.Transform.Position = pos + new Vector3(0f, 0.8f, 0f));
        w.RunUntil(() => knock.Spawned, 1, "the bike touches the walker");
        // The swap has two stages: Spawned is set and the capsule switched off first, and the
        // walker's object goes after that. Hence the separate wait below.
        Assert.False(w.Do(() => cc.Enabled), "the capsule gives way at once");

        w.RunUntil(() => w.Do(() => bot.GameObject == null), 1, "the walker is gone");
        var ragdoll = Assert.Single(Ragdolls(w));
        // The one body in the scene must also be the one the component hands out.
        Assert.Same(ragdoll, w.Do(() => knock.Ragdoll));
        // The body appeared where the walker stood, facing its way, with its limbs as they were.
        w.Do(() =>
        {
            Assert.True(Vector3.Distance(pos, ragdoll.Transform.Position) < 0.05f);
            Assert.True(Rotations.Angle(rot, ragdoll.Transform.Rotation) < 1f);
        });
        Assert.Empty(w.Do(() => w.Context.Objects.FindObjectsOfType<BotHuman>()));
        w.Do(() => Assert.NotNull(ragdoll.Transform.Find(HumanoidSkeleton.Hips)));
    }

    [Fact]
    public void The_ragdoll_starts_in_the_walkers_limb_pose()
    {
        using var w = new WalkerWorld();
        var bot = Standing(w, Vector3.Zero);
        w.Run(0.5);
        // Carries out the spawn and bone copy by hand within a single Do. No step runs before the
        // comparison either, so physics cannot move the leg away from the copied angle.
        var ragdoll = w.Do(() =>
        {
            // A pose the walker could be caught in mid-stride.
            var leg = bot.Transform.Find(HumanoidSkeleton.Hips)!.Find(HumanoidSkeleton.Prefix + "LeftUpLeg")!;
            // Bends the thigh 35 degrees from its parent's frame; a ragdoll left in its template
            // pose would then miss the 0.5 tolerance below.
            leg.LocalRotation = Rotations.FromEuler(-35f, 0f, 0f);
            var body = w.Context.Instantiate(bot.GetComponent<NpcRagdoll>()!.NPCRagdoll!, bot.Transform.Position, bot.Transform.Rotation);
            RagdollPose.CopyBones(bot.Transform, body.Transform);
            return body;
        });
        w.Do(() =>
        {
            var leg = ragdoll.Transform.Find(HumanoidSkeleton.Hips)!.Find(HumanoidSkeleton.Prefix + "LeftUpLeg")!;
            Assert.True(Rotations.Angle(Rotations.FromEuler(-35f, 0f, 0f), leg.LocalRotation) < 0.5f);
        });
    }

    [Fact]
    public void A_second_contact_during_the_swap_starts_nothing()
    {
        using var w = new WalkerWorld();
        var bot = Standing(w, Vector3.Zero);
        w.Run(0.5);
        var knock = w.Do(() => bot.GetComponent<NpcRagdoll>()!);
        // One pusher is a trigger and the other is solid, so the second contact arrives by the
        // other kind of collider.
        var a = Pusher(w, "BikeA", PedestrianTags.Player, trigger: true);
        var b = Pusher(w, "BikeB", PedestrianTags.Player, trigger: false);
        w.Do(() => a.Transform.Position = new Vector3(0f, 0.8f, 0f));
        w.RunUntil(() => knock.Spawned, 1, "the first bike touches the walker");
        // The second one arrives while the walker is being swapped, and the first one leaves and comes back.
        w.Do(() =>
        {
            b.Transform.Position = new Vector3(0.2f, 0.8f, 0f);
            a.Transform.Position = new Vector3(60f, 1f, 60f);
        });
        // One step at 60 per second lets the departure take effect; without it the first bike
        // would only seem to have stayed in place.
        w.Run(1f / 60f);
        w.Do(() => a.Transform.Position = new Vector3(0f, 0.8f, 0f));
        // A full second gives a wrongly started second swap time to produce its body.
        w.Run(1);
        Assert.Single(Ragdolls(w));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(null, true)]
    [InlineData("IgnoreObstacle", false)]
    [InlineData("Spawner", true)]
    public void Anything_not_tagged_player_leaves_the_walker_standing(string? tag, bool trigger)
    {
        using var w = new WalkerWorld();
        var bot = Standing(w, Vector3.Zero);
        w.Run(0.5);
        var thing = Pusher(w, "Thing", tag, trigger);
        w.Do(() => thing.Transform.Position = new Vector3(0f, 0.8f, 0f));
        w.Run(1);
        Assert.False(bot.GetComponent<NpcRagdoll>()!.Spawned);
        Assert.True(w.Do(() => (bool)bot.GameObject));
        Assert.Empty(Ragdolls(w));
    }

    [Fact]
    public void Another_walker_bumping_into_it_knocks_nothing_down()
    {
        using var w = new WalkerWorld();
        var standing = Standing(w, new Vector3(0f, 0f, 6f));
        // The route runs 12 m along Z and the standing walker is at its middle, Z = 6, directly in
        // the way.
        var route = w.Route("Street", Vector3.Zero, new Vector3(0f, 0f, 12f));
        var walker = w.Do(() =>
        {
            var go = w.Context.Instantiate(PedestrianTemplates.All[1], Vector3.Zero, Quaternion.Identity);
            var b = go.GetComponent<BotHuman>()!;
            b.Quarteirao = route;
            b.coldownStopWalk = 0.1f;
            return b;
        });
        // Waiting for bloqueado proves that the walker was really stopped on its way. Without it
        // the test could pass with the two still far apart.
        w.RunUntil(() => walker.bloqueado, 10, "the walker comes up behind the one standing");
        w.Run(1);
        Assert.False(standing.GetComponent<NpcRagdoll>()!.Spawned);
        Assert.False(walker.GetComponent<NpcRagdoll>()!.Spawned);
        Assert.Empty(Ragdolls(w));
    }

    [Fact]
    public void The_body_falls_lies_still_on_the_ground_and_is_cleared_away_later()
    {
        using var w = new WalkerWorld();
        var bot = Standing(w, Vector3.Zero);
        w.Run(0.5);
        var bike = Pusher(w, "Bike", PedestrianTags.Player, trigger: true);
        w.Do(() => bike.Transform.Position = new Vector3(0f, 0.8f, 0f));
        w.RunUntil(() => Ragdolls(w).Count == 1, 1, "the body appears");
        // Taken away at once, so the bike can play no part in how the body falls or comes to rest.
        w.Do(() => bike.Transform.Position = new Vector3(60f, 1f, 60f));
        var ragdoll = Ragdolls(w)[0];
        var hips = w.Do(() => ragdoll.Transform.Find(HumanoidSkeleton.Hips)!);
        float standingHips = w.Do(() => hips.Position.Y);
        var bodies = w.Do(() => ragdoll.GetComponentsInChildren<Rigidbody>().ToList());
        // Guards the loop below, which would prove little if the ragdoll had only a few rigid
        // bodies.
        Assert.True(bodies.Count >= 10);

        w.Run(4);
        w.Do(() =>
        {
            Assert.True(hips.Position.Y < standingHips - 0.4f, $"it fell: hips at {hips.Position.Y} from {standingHips}");
            foreach (var rb in bodies)
            {
                Assert.True(rb.Transform.Position.Y > -0.1f, $"{rb.GameObject.Name} sank into the ground at {rb.Transform.Position.Y}");
                // A small speed is tolerated here. At just under 0.2 m/s a body could still creep
                // almost 0.4 m in two seconds, which the position check further down rules out
                // with its 5 cm limit.
                Assert.True(rb.Velocity.Length() < 0.2f, $"{rb.GameObject.Name} still moves at {rb.Velocity.Length()}");
            }
        });
        var lying = w.Do(() => hips.Position);
        w.Run(2);
        Assert.True(Vector3.Distance(lying, w.Do(() => hips.Position)) < 0.05f, "it lies still");

        // About six seconds of lying have already passed, four and then two, so a further full
        // LyingTime leaves that much to spare.
        w.RunUntil(() => Ragdolls(w).Count == 0, PedestrianRagdollTemplates.LyingTime, "the body is cleared away");
    }

    [Fact]
    public void Without_a_ragdoll_template_it_logs_and_the_walker_walks_on()
    {
        using var w = new WalkerWorld();
        var bot = Standing(w, Vector3.Zero);
        // Cleared on this one walker before the bike arrives, so the contact finds no template to
        // spawn.
        w.Do(() => bot.GetComponent<NpcRagdoll>()!.NPCRagdoll = null);
        w.Run(0.5);
        var bike = Pusher(w, "Bike", PedestrianTags.Player, trigger: true);
        w.Do(() => bike.Transform.Position = new Vector3(0f, 0.8f, 0f));
        w.Run(0.5);
        // Matches a fragment of the logged message, so rewording that message means changing this
        // text too.
        Assert.True(w.Context.Log.Contains("sem modelo de ragdoll"));
        Assert.True(w.Do(() => (bool)bot.GameObject));
        // In a normal swap the capsule is switched off at once; here it must stay on, or the
        // walker could not carry on.
        Assert.True(w.Do(() => bot.GetComponent<CharacterController>()!.Enabled));
        Assert.Empty(Ragdolls(w));
    }

    [Fact]
    public void A_knocked_down_walker_gives_its_spawner_the_slot_back()
    {
        using var w = new WalkerWorld();
        // The block's two points lie within about 0.4 m of each other, which keeps the walker near
        // the origin where the bike will be put.
        var block = w.Route("Block", Vector3.Zero, new Vector3(0.3f, 0f, 0.3f));
        var spare = w.Route("Spare", new Vector3(50f, 0f, 0f));
        var spawner = w.Do(() =>
        {
            var p = new GameObject(w.Context, "Pedestres").AddComponent<passos>();
            p.Quarteirao.Add(block);
            p.Quarteirao.Add(spare);
            p.botHumanTemplates.Add(PedestrianTemplates.All[2]);
            // With room for a single walker, a replacement can come only after the first one's
            // slot has been given back.
            p.maxBots = 1;
            p.tempoParaSpawn = 1;
            return p;
        });
        w.RunUntil(() => spawner.bots == 1, 3, "one walker is out");
        var first = w.Do(() => w.Context.Objects.FindObjectOfType<BotHuman>()!);
        w.Do(() => first.looping = true);
        w.Run(0.3);

        var bike = Pusher(w, "Bike", PedestrianTags.Player, trigger: true);
        w.Do(() => bike.Transform.Position = new Vector3(0f, 0.8f, 0f));
        w.RunUntil(() => w.Do(() => first.GameObject == null), 1, "the walker is knocked down");
        // Checked as soon as the walker is gone and before any more steps, so a replacement cannot
        // hide a count that failed to drop.
        Assert.Equal(0, spawner.bots);
        // Clears the spot, or the replacement could be knocked down as well and upset the final
        // count.
        w.Do(() => bike.Transform.Position = new Vector3(60f, 1f, 60f));
        w.RunUntil(() => w.Do(() => w.Context.Objects.FindObjectsOfType<BotHuman>().Count) == 1, 3, "a new walker takes the slot");
        Assert.Equal(1, spawner.bots);
    }
}
