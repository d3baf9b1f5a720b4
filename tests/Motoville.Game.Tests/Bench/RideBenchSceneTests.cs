using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Game.bike;
using Motoville.Game.content.scenes;
using Motoville.Game.crash;
using Motoville.Game.pedestrians;

namespace Motoville.Game.Tests.Bench;

/// <summary>The bot ride: real bikes ridden round the ring road by bots, the chosen ones thrown off, a fixed crowd.</summary>
public sealed class RideBenchSceneTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-bench-" + Guid.NewGuid().ToString("N"));
    private readonly EngineContext ctx;
    private readonly HeadlessHost host;

    public RideBenchSceneTests()
    {
        ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true, RandomSeed = 1 });
        host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            MotovilleGame.Configure(ctx);
            var options = RideBenchOptions.For(ctx);
            options.Bikes = 4;
            options.Pedestrians = 6;
            options.Crashed = 1;
            ctx.Scenes.LoadImmediately(RideSceneBuilder.BenchScene);
        }
    }

    private T Read<T>(Func<T> read)
    {
        using (ctx.Enter()) return read();
    }

    // Over 20 s the three riding bots round at least one corner of the ring (each has turned onto the next side),
    // ride upright at the end, and none fell more than once; the one told to crash lies as a ragdoll; the crowd is all there.
    [Fact]
    public void Bots_ride_the_ring_upright_and_the_chosen_one_crashes_into_a_ragdoll()
    {
        host.RunSeconds(1);
        var bots = Read(() => ctx.Objects.FindObjectsOfType<RideBot>().ToList());
        Assert.Equal(4, bots.Count);
        var startPoint = Read(() => bots.Select(b => b.nextPoint).ToArray());
        host.RunSeconds(19);
        using (ctx.Enter())
        {
            var riding = bots.Where(b => b.crashAfter == 0f).ToList();
            Assert.Equal(3, riding.Count);
            foreach (var bot in riding)
            {
                var crash = bot.GetComponent<mlkcaido>()!;
                Assert.False(crash.dislodged.Value, $"{bot.GameObject.Name} fell");
                // A bot that falls by itself in a corner is put back on its loop; more than once is a bench that
                // cannot ride.
                Assert.True(bot.Remounts <= 1, $"{bot.GameObject.Name} remounted {bot.Remounts} times");
                Assert.True(bot.Distance > 60f, $"{bot.GameObject.Name} rode only {bot.Distance} m");
                Assert.NotEqual(startPoint[bots.IndexOf(bot)], bot.nextPoint);
                float roll = Engine.Maths.Rotations.ToEuler(bot.Transform.Rotation).Z;
                roll = roll > 180f ? roll - 360f : roll;
                Assert.InRange(roll, -50f, 50f);
                Assert.InRange(bot.Transform.Position.Y, -0.2f, 0.6f);
            }
            var thrown = bots.Single(b => b.crashAfter > 0f);
            Assert.True(thrown.Thrown);
            Assert.True(thrown.GetComponent<mlkcaido>()!.instantiatedRagdoll.Alive() is not null, "no ragdoll for the thrown rider");
            Assert.Equal(6, ctx.Objects.FindObjectsOfType<BotHuman>().Count);
        }
    }

    // Every bike carries its own camera and exhaust buttons at the same place on screen: only the watched rider's
    // are drawn, not one translucent disc per bot stacked into an opaque one.
    [Fact]
    public void Only_the_lead_riders_touch_buttons_are_drawn()
    {
        host.RunSeconds(1);
        using (ctx.Enter())
        {
            var ui = Engine.UI.UiSystem.Find(ctx)!;
            ui.UpdateLayout(1280, 720);
            string[] perBike = [content.cameras.CameraSwitchContent.ButtonName, content.bikes.BikeTemplateBuilder.ExhaustButtonName];
            foreach (var name in perBike)
                Assert.Equal(1, ui.DrawList.Count(g => !g.IsDestroyed && g.GameObject.Name == name));
            var lead = ctx.Objects.FindObjectsOfType<RideBot>().First(b => b.crashAfter == 0f && b.GameObject.Name.EndsWith(" bot 0", StringComparison.Ordinal));
            Assert.Contains(ui.DrawList, g => g.GameObject.Name == perBike[0] && g.Transform.IsChildOf(lead.Transform));
        }
    }

    public void Dispose()
    {
        ctx.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
