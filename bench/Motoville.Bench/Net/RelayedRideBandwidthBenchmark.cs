using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Net;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Hosting;

namespace Motoville.Bench.Net;

/// <summary>
/// What one bike ridden at 20 m/s costs its owner's link in a real relayed room: the services and their relay in
/// this process, a host and a client in "dtls" mode, the client riding, both stepped at 60 frames a second in
/// wall-clock pace. Every UDP payload byte the client's relay socket sends is counted (the game's messages, the
/// relay's framing, the seal's counter and tag, the transport's headers, acks and pings; IP and UDP headers not).
/// One operation is one second of riding. Target: at most 3 KB/s; the figures are printed at the end.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class RelayedRideBandwidthBenchmark
{
    private EmbeddedServices services = null!;
    private readonly List<OnlineServices> players = new();
    private Peer host = null!, client = null!;
    private BikeLikeRider rider = null!;
    private double rideTime;
    private RelayTraffic start;
    private double startTime;

    private sealed class Peer
    {
        public Peer(string dir)
        {
            Context = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
            Host = new HeadlessHost(Context);
            using var _ = Context.Enter();
            BikeLikeTemplate.Register(Context);
            var go = new GameObject(Context, "NetworkManager");
            Transport = go.AddComponent<RelayTransport>();
            Manager = go.AddComponent<NetworkManager>();
        }

        public EngineContext Context { get; }
        public HeadlessHost Host { get; }
        public RelayTransport Transport { get; }
        public NetworkManager Manager { get; }
    }

    [GlobalSetup]
    public async Task Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mv-bench-relayed-ride", Guid.NewGuid().ToString("N"));
        services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = Path.Combine(dir, "services"),
            Settings = new Dictionary<string, string?> { ["Motoville:RateLimits:signIn"] = "1000/1" },
        });
        var hostPlayer = new OnlineServices(new OnlineServicesOptions { BaseUrl = services.BaseUrl });
        var clientPlayer = new OnlineServices(new OnlineServicesOptions { BaseUrl = services.BaseUrl });
        players.Add(hostPlayer);
        players.Add(clientPlayer);
        await hostPlayer.SignIn.SignInAnonymousAsync();
        await clientPlayer.SignIn.SignInAnonymousAsync();
        var allocation = await hostPlayer.Relay.AllocateAsync(4);
        var code = await hostPlayer.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var join = await clientPlayer.Relay.JoinAsync(code);

        host = new Peer(Path.Combine(dir, "host"));
        client = new Peer(Path.Combine(dir, "client"));
        host.Transport.SetRelayData(RelayData.FromAllocation(allocation, "dtls"));
        client.Transport.SetRelayData(RelayData.FromJoinAllocation(join, "dtls"));
        using (host.Context.Enter()) host.Manager.StartHost();
        Until(() => host.Transport.IsRunning);
        using (client.Context.Enter()) client.Manager.StartClient();
        Until(() => client.Manager.IsConnectedClient);
        client.Host.RealTime = true; // stepped in lockstep: pacing one paces both

        NetworkObject bike;
        using (host.Context.Enter())
        {
            var (p, r) = BikeLikeRider.CruisePose(0);
            bike = host.Manager.Instantiate(BikeLikeTemplate.Id, p, r)!;
            bike.SpawnAsPlayerObject(client.Manager.LocalClientId);
        }
        Until(() => client.Manager.GetSpawnedObject(bike.NetworkObjectId) is not null);
        rider = client.Manager.GetSpawnedObject(bike.NetworkObjectId)!.GameObject.GetComponentInChildren<BikeLikeRider>()!;
        RideFrames(60);
        start = client.Transport.SentTraffic;
        startTime = rideTime;
    }

    private void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the relayed room did not come up");
            host.Host.Step();
            client.Host.Step();
        }
    }

    private void RideFrames(int frames)
    {
        var root = rider.Transform.Root;
        for (int i = 0; i < frames; i++)
        {
            rideTime += 1.0 / 60;
            using (client.Context.Enter())
            {
                var (p, r) = BikeLikeRider.CruisePose(rideTime);
                root.SetPositionAndRotation(p, r);
                rider.Cruise(rideTime);
            }
            host.Host.Step();
            client.Host.Step();
        }
    }

    /// <summary>One second of riding.</summary>
    [Benchmark]
    public void OneSecondOfRiding() => RideFrames(60);

    [GlobalCleanup]
    public async Task Cleanup()
    {
        var sent = client.Transport.SentTraffic - start;
        double seconds = Math.Max(rideTime - startTime, 1e-9);
        Console.WriteLine($"// relayed ride, client's link: {sent.WireBytes / seconds:F0} B/s on the wire (target at most 3072), " +
            $"{sent.Datagrams / seconds:F1} datagrams/s, {sent.Messages / seconds:F1} messages/s, game payload {sent.PayloadBytes / seconds:F0} B/s");
        using (client.Context.Enter()) client.Manager.Shutdown();
        using (host.Context.Enter()) host.Manager.Shutdown();
        client.Context.Dispose();
        host.Context.Dispose();
        foreach (var p in players) p.Dispose();
        await services.DisposeAsync();
    }
}
