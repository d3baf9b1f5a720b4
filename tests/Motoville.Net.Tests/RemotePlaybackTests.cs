using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Net.Protocol;
using Motoville.Net.Tests.Support;
using Xunit.Abstractions;

namespace Motoville.Net.Tests;

/// <summary>
/// A remote copy's playback over a bad link: an owner riding a circle at 20 m/s sends a pose every tick; each is
/// lost or delayed as the link decides, then played back at 60 frames a second. The error is the shown position
/// against the owner's true path at the tick shown; the jump is the largest move between two frames.
/// </summary>
public sealed class RemotePlaybackTests(ITestOutputHelper output)
{
    private const int Rate = 30;
    private const float Speed = 20f;
    private const float Radius = 60f;

    [Theory]
    [InlineData(0.10, 100, 30)]
    [InlineData(0.02, 40, 0)]
    [InlineData(0.02, 40, 10)]
    [InlineData(0.10, 150, 80)]
    public void A_remote_bike_stays_on_the_owners_path_without_jumps_over_a_lossy_link(double loss, int latencyMs, int jitterMs)
    {
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        var copy = new GameObject(ctx, "copy").AddComponent<NetworkTransform>();
        var random = new Random(16);
        var inFlight = new List<(double Arrival, ushort Tick)>();
        const double frame = 1.0 / 60.0;
        const double seconds = 60;
        var errors = new List<float>();
        float largestJump = 0;
        Vector3? previous = null;
        int nextTick = 0;
        double delaySum = 0, maxDelay = 0;

        for (int f = 0; f * frame < seconds; f++)
        {
            double now = f * frame;
            while (nextTick / (double)Rate <= now)
            {
                if (random.NextDouble() >= loss)
                {
                    double jitter = (random.NextDouble() * 2 - 1) * jitterMs / 1000.0;
                    inFlight.Add((nextTick / (double)Rate + latencyMs / 1000.0 + jitter, (ushort)nextTick));
                }
                nextTick++;
            }
            inFlight.Sort((a, b) => a.Arrival.CompareTo(b.Arrival));
            while (inFlight.Count > 0 && inFlight[0].Arrival <= now)
            {
                ushort tick = inFlight[0].Tick;
                inFlight.RemoveAt(0);
                copy.ReceivePose(new PoseMessage(1, 0, tick, 0, OnPath(tick / (double)Rate), Quaternion.Identity));
            }
            copy.Interpolate((float)frame, Rate);

            var shown = copy.Transform.Position;
            if (now < 2) { previous = shown; continue; }
            errors.Add(Vector3.Distance(shown, OnPath(copy.PlaybackTick / Rate)));
            if (previous is { } p) largestJump = MathF.Max(largestJump, Vector3.Distance(shown, p));
            previous = shown;
            delaySum += copy.PlaybackDelayTicks;
            maxDelay = Math.Max(maxDelay, copy.PlaybackDelayTicks);
        }

        errors.Sort();
        float mean = errors.Average();
        float p99 = errors[(int)(errors.Count * 0.99)];
        output.WriteLine($"{loss:P0} loss, {latencyMs} ms ± {jitterMs} ms at {Speed} m/s: error mean {mean:0.000} m, p99 {p99:0.000} m, max {errors[^1]:0.000} m; " +
            $"largest frame step {largestJump:0.000} m (riding moves {Speed / 60f:0.000} m a frame); playback delay mean {delaySum / errors.Count / Rate * 1000:0} ms, most {maxDelay / Rate * 1000:0} ms");
        Assert.True(p99 < 0.5f, $"p99 error {p99} m");
        Assert.True(largestJump < 0.5f, $"a jump of {largestJump} m between two frames");
    }

    [Theory]
    [InlineData(0.10, 100, 30)]
    [InlineData(0.02, 40, 0)]
    public void Over_a_real_lossy_link_a_remote_bike_keeps_to_the_owners_circle(double loss, int latencyMs, int jitterMs)
    {
        using var cluster = new NetCluster();
        var host = cluster.Add("host");
        var owner = cluster.Add("owner");
        var watcher = cluster.Add("watcher");
        // Wall-clock pace: the link's delays are real milliseconds.
        foreach (var peer in cluster.Peers) peer.Host.RealTime = true;
        host.StartHost();
        using var proxy = new LossyUdpProxy(host.Transport.LocalPort, loss, latencyMs, jitterMs);
        owner.StartClient(host);
        watcher.StartClient(proxy.Port);
        cluster.RunUntil(() => owner.Manager.IsConnectedClient && watcher.Manager.IsConnectedClient, "connect", 60);
        var bike = host.Spawn(Templates.BikeId, owner: owner.Manager.LocalClientId, asPlayer: true);
        cluster.RunUntil(() => owner.Find(bike.NetworkObjectId) is not null && watcher.Find(bike.NetworkObjectId) is not null, "spawn", 60);
        var pose = owner.Find(bike.NetworkObjectId)!.Transform;
        var shown = watcher.Find(bike.NetworkObjectId)!.Transform;
        var copy = shown.GameObject.GetComponent<NetworkTransform>()!;

        var errors = new List<float>();
        float largestJump = 0;
        Vector3? previous = null;
        double start = owner.Host.Elapsed;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            double t = owner.Host.Elapsed - start;
            owner.Do(() => pose.Position = OnPath(t));
            cluster.Step();
            if (frame < 120) continue; // the copy first has to catch the owner up
            var p = shown.Position;
            // Distance to the circle the owner rides: off the path, whatever the delay along it.
            errors.Add(MathF.Abs(new Vector2(p.X, p.Z).Length() - Radius));
            if (previous is { } q) largestJump = MathF.Max(largestJump, Vector3.Distance(p, q));
            previous = p;
        }
        errors.Sort();
        float p99 = errors[(int)(errors.Count * 0.99)];
        output.WriteLine($"real link, {proxy.Dropped} of {proxy.Dropped + proxy.Forwarded} datagrams lost, {latencyMs} ms ± {jitterMs} ms at {Speed} m/s: " +
            $"off-path error mean {errors.Average():0.000} m, p99 {p99:0.000} m, max {errors[^1]:0.000} m; largest frame step {largestJump:0.000} m; " +
            $"playback delay {copy.PlaybackDelayTicks / Rate * 1000:0} ms");
        Assert.True(p99 < 0.5f, $"p99 error {p99} m");
        Assert.True(largestJump < 0.5f, $"a jump of {largestJump} m between two frames");
    }

    [Fact]
    public void A_value_that_follows_the_playback_shows_with_the_pose_it_was_sent_with()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var owner = clients[0];
        var watcher = clients[1];
        // Wall-clock pace: loopback delivery takes real time, which a fast headless run would stretch into many frames.
        foreach (var peer in cluster.Peers) peer.Host.RealTime = true;
        var bike = host.Spawn(Templates.BikeId, owner: owner.Manager.LocalClientId);
        cluster.RunUntil(() => owner.Find(bike.NetworkObjectId) is not null && watcher.Find(bike.NetworkObjectId) is not null, "spawn");
        var pose = owner.Find(bike.NetworkObjectId)!.Transform;
        var lean = owner.Copy<SampleComponent>(bike)!.Lean;
        var shown = watcher.Find(bike.NetworkObjectId)!.Transform;
        var clock = shown.GameObject.GetComponent<NetworkTransform>()!;
        var copy = watcher.Copy<SampleComponent>(bike)!.Lean;

        // The owner's lean is its distance along the road, which grows by a fixed step each owner tick (two frames of
        // a tenth of a metre). Measured on the pose timeline, not the wall clock: how many owner ticks lie between the
        // pose a shown value was sent with and the pose tick the playback shows now (floor of the playback tick).
        const float perTick = 0.2f;
        var offsets = new Dictionary<long, int>();
        double newestAhead = 0;
        int samples = 0, newestExact = 0;
        for (int frame = 1; frame <= 600; frame++)
        {
            owner.Do(() =>
            {
                pose.Position = new Vector3(frame * 0.1f, 0, 0);
                lean.Value = frame * 0.1f;
            });
            cluster.Step();
            if (frame < 120) continue;
            watcher.Do(() =>
            {
                double p = clock.PlaybackTick;
                // The pose shown is blended along the straight road, so the pose sent at floor(p) lies this far back.
                double atPoseTick = shown.Position.X - perTick * (p - Math.Floor(p));
                long off = (long)Math.Round((copy.Shown - atPoseTick) / perTick);
                offsets[off] = offsets.GetValueOrDefault(off) + 1;
                double ahead = (copy.Value - atPoseTick) / perTick;
                newestAhead += ahead;
                if (Math.Round(ahead) == 0) newestExact++;
            });
            samples++;
        }
        int exact = offsets.GetValueOrDefault(0);
        int withinOne = exact + offsets.GetValueOrDefault(-1) + offsets.GetValueOrDefault(1);
        output.WriteLine($"shown value against the pose tick shown, in owner ticks: {string.Join(", ", offsets.OrderBy(o => o.Key).Select(o => $"{o.Key:+0;-0;0}: {o.Value}"))} " +
            $"of {samples} frames; the newest value received is {newestAhead / samples:0.0} ticks ahead on average ({newestExact} frames exact); playback delay {clock.PlaybackDelayTicks:0.0} ticks");
        Assert.True(exact >= samples * 0.9, $"only {exact} of {samples} frames show the value sent with the pose shown");
        Assert.True(withinOne >= samples * 0.99, $"only {withinOne} of {samples} frames show a value within a tick of the pose shown");
        // Showing the newest value received instead would fail the check above.
        Assert.True(newestExact < samples * 0.5, $"the newest value received matches the pose shown in {newestExact} of {samples} frames: the check cannot tell them apart");
        Assert.Equal(lean.Value, lean.Shown); // the owner shows its own value
    }

    // Values and poses travel on different channels, so within one network update either may be taken in first; and
    // a long playback delay holds many values at once.
    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.1f)]
    [InlineData(true, 1.0f)]
    [InlineData(false, 1.0f)]
    public void A_value_shows_with_the_pose_of_its_tick_whichever_comes_first_and_however_long_the_delay(bool valueFirst, float delaySeconds)
    {
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        var copy = new GameObject(ctx, "copy").AddComponent<NetworkTransform>();
        copy.InterpolationDelay = delaySeconds;
        copy.MaxInterpolationDelay = delaySeconds;
        var line = new PlaybackDelayLine<float>(0f);
        int checkedFrames = 0;
        for (int tick = 1; tick <= 150; tick++)
        {
            // The owner's value at each tick is the tick itself; the pose is as far along the road.
            var pose = new PoseMessage(1, 0, (ushort)tick, 0, new Vector3(tick, 0, 0), Quaternion.Identity);
            if (!valueFirst) copy.ReceivePose(pose);
            if (copy.IsReceiving)
            {
                line.Push(copy.NewestTick, tick);
                copy.AwaitStamp(line);
            }
            if (valueFirst) copy.ReceivePose(pose);
            copy.Interpolate(1f / Rate, Rate);
            if (tick < 60) continue;
            Assert.Equal(Math.Floor(copy.PlaybackTick), line.Shown(copy.PlaybackTick));
            checkedFrames++;
        }
        Assert.True(copy.PlaybackDelayTicks >= delaySeconds * Rate - 1e-6, $"playback delay {copy.PlaybackDelayTicks} ticks");
        Assert.Equal(91, checkedFrames);
    }

    private static Vector3 OnPath(double t)
    {
        double a = t * Speed / Radius;
        return new Vector3((float)(Math.Cos(a) * Radius), 0, (float)(Math.Sin(a) * Radius));
    }
}
