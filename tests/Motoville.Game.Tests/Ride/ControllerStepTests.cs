/*
 * Checks single rules of the bike controller on a bare body with no wheels, gravity or ride scene,
 * so that little else can affect the result. Floating builds the world and the bike, each test
 * adds what its rule needs, and the physics count or a host step decides when to look.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.bike.setup;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Ride;

public class ControllerStepTests
{
    private sealed class ChatLog : Behaviour, IChatConsole
    {
        public readonly List<string> Lines = new();
        public void MessageAppend(string text) => Lines.Add(text);
    }

    // A floating bike body off the network (so it simulates), no wheels, gravity off.
    private static (BareWorld World, fisicaandamoto Bike) Floating(Action<fisicaandamoto>? setup = null)
    {
        // The caller owns the returned world and must dispose it. The setup action runs in the
        // same call that adds the controller, so its settings are in place before the host steps.
        var w = new BareWorld();
        var bike = w.Do(() =>
        {
            var go = new GameObject("Bike") { Layer = BikeLayers.Bike };
            go.AddComponent<Rigidbody>().UseGravity = false;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 1.2f);
            var c = go.AddComponent<fisicaandamoto>();
            setup?.Invoke(c);
            return c;
        });
        return (w, bike);
    }

    [Fact]
    public void Wheelie_tuning_defaults_and_the_multiplier_is_rewritten_by_the_first_step()
    {
        var fresh = new DSCONFIG();
        Assert.Equal((5f, 5f, 15f, 90f), (fresh.WheelieBrakeForce, fresh.WheelieMultiplier, fresh.WheelieDrag, fresh.wheelieAngularMultiplier));

        // Level, the first step must turn 42 into 5; at 85° nose up, into 0.01. The start value 42
        // matches neither, so a multiplier left untouched fails both cases.
        foreach (var (pitch, expected) in new[] { (0f, 5f), (85f, 0.01f) })
        {
            var (w, bike) = Floating(c => { c.dsCONFIG.WheelieMultiplier = 42f; c.AngleLimit = 120f; });
            using var _ = w;
            // A negative X angle raises the nose. The limit of 120° set above keeps the 85° case
            // below it.
            w.Do(() => bike.Transform.Rotation = Rotations.FromEuler(-pitch, 0f, 0f));
            w.Host.RunUntil(() => w.Context.Clock.PhysicsStepCount >= 1, 1);
            Assert.Equal(expected, w.Do(() => bike.dsCONFIG.WheelieMultiplier));
        }
    }

    // In stunt mode the attitude step does nothing at all: the stored ground roll is not refreshed.
    [Fact]
    public void Stunt_mode_leaves_the_stored_ground_roll_alone()
    {
        var (w, bike) = Floating(c =>
        {
            c.groundConformity = true;
            c.airTimeSettings.freestyle = true;
            c.airTimeSettings.heightThreshold = 2f;
            c.airTimeSettings.groundSnapSensitivity = 1f;
        });
        using var _ = w;
        w.Do(() =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 m thick, so its top lies at -5.5. The bike floats at 0, well over the
            // height threshold of 2, which allows stunt mode.
            ground.Transform.Position = new Vector3(0f, -6f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
            bike.Transform.Rotation = Rotations.FromEuler(0f, 0f, 30f);
        });
        w.Host.RunUntil(() => w.Context.Clock.PhysicsStepCount >= 3, 1);
        Assert.True(w.Do(() => bike.stuntMode));
        Assert.Equal(0f, w.Do(() => bike.groundZ));
        // The 30° roll is still there after three steps, so nothing levelled the bike to the flat
        // ground either.
        Assert.InRange(w.Do(() => bike.Transform.EulerAngles.Z), 29f, 31f);
    }

    // Chat lines of 0 or 1 byte are not shown; the same line twice in a row is shown once.
    [Fact]
    public void Chat_hook_skips_short_lines_and_repeats()
    {
        var (w, bike) = Floating();
        using var _ = w;
        var chat = w.Do(() => new GameObject("Chat").AddComponent<ChatLog>());
        // Gives the bike and the chat a frame to start up before the first message arrives.
        w.Host.Step();
        w.Do(() =>
        {
            // "a", "" and "b" are too short and the second "oi" repeats the line before it, which
            // leaves "oi" and "tchau".
            foreach (var line in new[] { "a", "", "oi", "oi", "b", "tchau" })
                bike.message.Value = new FixedString512(line);
        });
        Assert.Equal(["Guest: oi", "Guest: tchau"], chat.Lines);
    }
}
