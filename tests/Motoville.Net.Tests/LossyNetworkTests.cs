/*
 * Moves an owned bike over a link that loses and delays datagrams, and checks that the host and a
 * watching client end up with the owner's last values. Both clients connect through the proxy, so
 * a change crosses the bad link once on its way to the host and again on its way to the watcher.
 * The owner writes for 300 frames, then the cluster is stepped until each receiver matches. The
 * recorded changes then have to be in rising order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Net.Tests.Support;

namespace Motoville.Net.Tests;

public sealed class LossyNetworkTests
{
    [Fact]
    public void With_ten_percent_loss_and_100_ms_latency_variables_and_poses_converge()
    {
        using var cluster = new NetCluster();
        var host = cluster.Add("host");
        var owner = cluster.Add("owner");
        var watcher = cluster.Add("watcher");
        host.StartHost();
        // 10% of datagrams lost and 100 ms added in each direction, below the transport's reliability.
        using var proxy = new LossyUdpProxy(host.Transport.LocalPort, 0.10, 100);
        var connectTime = Stopwatch.StartNew();
        owner.StartClient(proxy.Port);
        watcher.StartClient(proxy.Port);
        cluster.RunUntil(() => owner.Manager.IsConnectedClient && watcher.Manager.IsConnectedClient, "connect", 20);
        // 100 ms each way makes a single round trip at least 200 ms; a faster connect would mean
        // the proxy was bypassed.
        Assert.True(connectTime.ElapsedMilliseconds >= 200, "the latency is in effect");

        var bike = host.Spawn(Templates.BikeId, owner: owner.Manager.LocalClientId, asPlayer: true);
        cluster.RunUntil(() => owner.Find(bike.NetworkObjectId) is not null && watcher.Find(bike.NetworkObjectId) is not null, "spawn", 20);
        var probe = owner.Copy<SampleComponent>(bike)!;
        var pose = owner.Find(bike.NetworkObjectId)!.Transform;
        // The lean travels unreliably with the pose: every value a copy takes is newer than the one before.
        var leans = new[] { host, watcher }.ToDictionary(p => p, p => new List<float>());
        foreach (var (peer, list) in leans) peer.Copy<SampleComponent>(bike)!.Lean.OnValueChanged += (_, now) => list.Add(now);

        for (int frame = 1; frame <= 300; frame++)
        {
            owner.Do(() =>
            {
                probe.Count.Value = frame;
                probe.Lean.Value = frame * 0.1f;
                probe.Speed.Value = frame * 0.25f;
                probe.Direction.Value = new Vector3(frame, 1, 0);
                if (frame % 30 == 0) probe.Paint.Value = new Color4(frame / 300f, 0, 0, 1);
                if (frame % 50 == 0) probe.Message.Value = $"line {frame}";
                pose.Position = new Vector3(frame * 0.05f, 0, 0);
            });
            cluster.Step();
        }

        foreach (var peer in new[] { host, watcher })
        {
            var copy = peer.Copy<SampleComponent>(bike)!;
            var copyPose = peer.Find(bike.NetworkObjectId)!.Transform;
            // Lean and the pose travel unreliably and still have to reach their final state, so a
            // lost last datagram must be made up for by a later one.
            cluster.RunUntil(() => copy.Count.Value == 300 && copy.Speed.Value == 75f && copy.Direction.Value == new Vector3(300, 1, 0) &&
                copy.Paint.Value == new Color4(1, 0, 0, 1) && copy.Message.Value == "line 300" && copy.Lean.Value == 300 * 0.1f &&
                Vector3.Distance(copyPose.Position, pose.Position) < 1e-3f, $"{peer.Name} converges", 30);
            Assert.True(proxy.Dropped > 0, "packets were lost");
            // Reliable and in order: the count only ever went up.
            var counts = copy.Changes.Where(c => c.StartsWith("count ", StringComparison.Ordinal)).Select(c => int.Parse(c.Split("->")[1], CultureInfo.InvariantCulture)).ToList();
            // An entry such as "count 4->5" yields 5, the new value. Sorting leaves the list
            // unchanged only if no value was lower than the one before it.
            Assert.Equal(counts.OrderBy(c => c), counts);
            Assert.Equal(leans[peer].OrderBy(l => l), leans[peer]);
        }
    }
}
