using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Net.Protocol;
using Motoville.Net.Tests.Support;

namespace Motoville.Net.Tests;

public sealed class TransformTests
{
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    [Fact]
    public void Remote_copies_follow_the_owners_motion_and_settle_on_its_final_pose()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var bike = host.Spawn(Templates.BikeId, owner: clients[0].Manager.LocalClientId, asPlayer: true);
        cluster.RunUntil(() => clients.All(c => c.Find(bike.NetworkObjectId) is not null), "spawn");
        var owned = clients[0].Find(bike.NetworkObjectId)!.Transform;
        var remote = clients[1].Find(bike.NetworkObjectId)!.Transform;

        for (int frame = 1; frame <= 120; frame++)
        {
            clients[0].Do(() => owned.SetPositionAndRotation(new Vector3(frame * 0.1f, 0, frame * 0.05f), Quaternion.CreateFromYawPitchRoll(frame * 0.01f, 0, 0)));
            cluster.Step();
        }
        // Real sockets: delivery takes real time, so wait for it rather than assume it.
        cluster.RunUntil(() => remote.Position.X > 1f, "the remote copy moved while the owner rode");

        // Poses travel quantised: within a millimetre and 0.2°.
        cluster.RunUntil(() => Vector3.Distance(remote.Position, owned.Position) < 1e-3f && Angle(remote.Rotation, owned.Rotation) < 0.2f &&
            Vector3.Distance(bike.Transform.Position, owned.Position) < 1e-3f, "the host and the other client settle on the final pose");
    }

    [Fact]
    public void Playback_blends_between_received_poses_a_short_delay_behind_and_extrapolates_only_briefly()
    {
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        var t = new GameObject(ctx, "copy").AddComponent<NetworkTransform>();
        const int rate = 30;
        const float dt = 1f / rate;
        for (ushort tick = 1; tick <= 20; tick++)
        {
            t.ReceivePose(new PoseMessage(1, 0, tick, 0, new Vector3(tick, 0, 0), Quaternion.Identity));
            t.Interpolate(dt, rate);
        }
        // 0.1 s behind the newest pose (tick 20) at 30 ticks a second: about tick 17, blended.
        Assert.InRange(t.Transform.Position.X, 16.0f, 18.5f);

        for (int i = 0; i < 60; i++) t.Interpolate(dt, rate); // two seconds without packets
        // Carried on at most 0.2 s (6 ticks) past the newest pose, then held.
        Assert.InRange(t.Transform.Position.X, 20f, 26.01f);
        float held = t.Transform.Position.X;
        t.Interpolate(dt, rate);
        Assert.Equal(held, t.Transform.Position.X);
    }

    // The link slows down after a quick spell (the quickest arrival sets the clock): poses then come later than the
    // playback, while it carries the last motion on. Still newer than anything held, they put the copy right, also
    // after the owner has stopped and sends only a repeat a second.
    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    public void Poses_that_come_later_than_the_playback_still_bring_the_copy_to_where_the_owner_is(int slowerTicks)
    {
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        var t = new GameObject(ctx, "copy").AddComponent<NetworkTransform>();
        const int rate = 30;
        var inFlight = new List<(int Arrival, ushort Tick, float X)>();
        for (int now = 0; now < 400; now++)
        {
            // Moving one metre a tick until tick 100, then standing at x = 100 with a repeat every 30 ticks.
            if (now <= 100 || now % 30 == 0)
                inFlight.Add((now + (now < 80 ? 1 : 1 + slowerTicks), (ushort)now, Math.Min(now, 100)));
            foreach (var p in inFlight.Where(p => p.Arrival == now).ToList())
            {
                t.ReceivePose(new PoseMessage(1, 0, p.Tick, 0, new Vector3(p.X, 0, 0), Quaternion.Identity));
                inFlight.Remove(p);
            }
            t.Interpolate(1f / rate, rate);
        }
        Assert.Equal(100f, t.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData((byte)0, (byte)1)]
    [InlineData((byte)255, (byte)0)] // the teleport count wraps
    public void A_late_pose_from_before_a_teleport_does_not_throw_the_copy_back(byte before, byte after)
    {
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        var t = new GameObject(ctx, "copy").AddComponent<NetworkTransform>();
        const int rate = 30;
        t.ReceivePose(new PoseMessage(1, 0, 10, before, new Vector3(1, 0, 0), Quaternion.Identity));
        t.ReceivePose(new PoseMessage(1, 0, 11, before, new Vector3(1, 0, 0), Quaternion.Identity));
        t.Interpolate(1f / rate, rate);
        t.ReceivePose(new PoseMessage(1, 0, 13, after, new Vector3(500, 0, 0), Quaternion.Identity));
        Assert.Equal(500f, t.Transform.Position.X);
        t.ReceivePose(new PoseMessage(1, 0, 12, before, new Vector3(1.5f, 0, 0), Quaternion.Identity)); // arrives late
        for (int i = 0; i < 10; i++)
        {
            t.Interpolate(1f / rate, rate);
            Assert.Equal(500f, t.Transform.Position.X);
        }
        // The owner's next pose, on time: ten ticks of playback have passed since the teleport.
        t.ReceivePose(new PoseMessage(1, 0, 24, after, new Vector3(501, 0, 0), Quaternion.Identity));
        for (int i = 0; i < 30; i++)
        {
            t.Interpolate(1f / rate, rate);
            Assert.True(t.Transform.Position.X >= 500f, $"back across the jump at x={t.Transform.Position.X}");
        }
        Assert.True(t.Transform.Position.X >= 501f, "the copy follows the poses after the teleport");
    }

    [Fact]
    public void A_teleport_jumps_on_remote_copies_without_passing_through_the_space_between()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        var bike = host.Spawn(Templates.BikeId);
        cluster.RunUntil(() => clients[0].Find(bike.NetworkObjectId) is not null, "spawn");
        var nt = bike.GameObject.GetComponent<NetworkTransform>()!;
        var remote = clients[0].Find(bike.NetworkObjectId)!.Transform;
        var remoteNt = remote.GameObject.GetComponent<NetworkTransform>()!;
        host.Do(() => bike.Transform.Position = new Vector3(1, 0, 0));
        // At rest only once a repeat of the stopped pose has arrived: passing x=1 on the way, a copy whose next
        // packet is late (real sockets on a loaded machine) still carries the last motion on for a moment.
        cluster.RunUntil(() => remoteNt.ReceivedAtRest && Vector3.Distance(remote.Position, new Vector3(1, 0, 0)) < 1e-4f, "settled before the teleport");

        var target = new Vector3(500, 0, 0);
        host.Do(() => nt.Teleport(target, Quaternion.Identity));
        var seen = new List<float>();
        cluster.RunUntil(() => { seen.Add(remote.Position.X); return remote.Position == target; }, "teleport arrives");
        Assert.All(seen, x => Assert.True(x < 1.01f || x == 500f, $"remote passed through x={x}"));
    }
}
