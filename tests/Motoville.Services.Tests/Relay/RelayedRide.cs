using System.Diagnostics;
using Motoville.Net;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Relay;

/// <summary>
/// A room through the in-process relay in "dtls" mode: a host and one client, each with a bike the client or the host
/// owns, stepped together at 60 frames a second in wall-clock pace so that acks and deliveries take real time.
/// </summary>
public sealed class RelayedRide : IAsyncDisposable
{
    private readonly TestServer server;
    private readonly List<OnlineServices> players = [];
    private double rideTime;

    private RelayedRide(TestServer server, RelayNetPeer host, RelayNetPeer client)
    {
        this.server = server;
        Host = host;
        Client = client;
    }

    public RelayNetPeer Host { get; }
    public RelayNetPeer Client { get; }
    public RelayNetPeer[] Peers => [Host, Client];

    public static async Task<RelayedRide> StartAsync()
    {
        var server = await TestServer.StartAsync();
        var ride = new RelayedRide(server, new RelayNetPeer("host"), new RelayNetPeer("client"));
        var hostPlayer = await server.SignedInClientAsync();
        var clientPlayer = await server.SignedInClientAsync();
        ride.players.Add(hostPlayer);
        ride.players.Add(clientPlayer);
        var allocation = await hostPlayer.Relay.AllocateAsync(4);
        var code = await hostPlayer.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        ride.Host.Transport.SetRelayData(RelayData.FromAllocation(allocation, "dtls"));
        ride.Host.Do(() => Assert.True(ride.Host.Manager.StartHost()));
        ride.RunUntil(() => ride.Host.Transport.IsRunning, "the host binds");
        var join = await clientPlayer.Relay.JoinAsync(code);
        ride.Client.Transport.SetRelayData(RelayData.FromJoinAllocation(join, "dtls"));
        ride.Client.Do(() => Assert.True(ride.Client.Manager.StartClient()));
        ride.RunUntil(() => ride.Client.Manager.IsConnectedClient, "the client is accepted");
        ride.Client.Host.RealTime = true; // the pair is stepped in lockstep: pacing one paces both
        return ride;
    }

    /// <summary>Spawns a bike owned by the given peer and waits until the other peer has its copy.</summary>
    public (RidingBike Owned, RidingBike Copy) SpawnBike(RelayNetPeer owner)
    {
        NetworkObject obj = null!;
        Host.Do(() =>
        {
            obj = Host.Manager.Instantiate(RidingBike.TemplateId, RidingBike.PoseAt(0).Position, RidingBike.PoseAt(0).Rotation)!;
            obj.SpawnAsPlayerObject(owner.Manager.LocalClientId);
        });
        var viewer = owner == Host ? Client : Host;
        RunUntil(() => Bike(viewer, obj.NetworkObjectId) is not null && Bike(owner, obj.NetworkObjectId) is not null, "the bike on both peers");
        return (Bike(owner, obj.NetworkObjectId)!, Bike(viewer, obj.NetworkObjectId)!);
    }

    public static RidingBike? Bike(RelayNetPeer peer, ulong id) =>
        peer.Manager.GetSpawnedObject(id)?.GameObject.GetComponent<RidingBike>();

    /// <summary>Rides the given bikes on for <paramref name="seconds"/> of game time, one frame a step.</summary>
    public void Ride(double seconds, params (RelayNetPeer Peer, RidingBike Bike)[] riders)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            rideTime += 1.0 / 60;
            foreach (var (peer, bike) in riders) peer.Do(() => bike.Ride(rideTime));
            Step();
        }
    }

    public double RideTime => rideTime;

    public void Step()
    {
        Host.Step();
        Client.Step();
    }

    public void RunUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out waiting for {what}: host: {Host.LastLines()} || client: {Client.LastLines()}");
            Step();
        }
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Host.Dispose();
        foreach (var p in players) p.Dispose();
        await server.DisposeAsync();
    }
}
