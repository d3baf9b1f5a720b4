/*
 * Starts two embedded service instances on one Redis with the same key prefix and signing key, and
 * checks that what is done through one is seen or enforced by the other. InstanceAsync builds an
 * instance and Client points a client at one of them. The tests cover a lobby and relay room
 * joined across instances, a bind sent to the wrong relay, and a query limit spent on both. Each
 * test makes its own prefix and key, which separates it from others on the same server.
 */
using System.Net;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Hosting;
using Motoville.Services.Tests.Relay;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Storage;

/// <summary>Two service instances behind one Redis share lobbies, allocations and rate limits.</summary>
public sealed class SharedRedisInstancesTests : IClassFixture<RedisServerFixture>
{
    private readonly RedisServerFixture _redis;

    public SharedRedisInstancesTests(RedisServerFixture redis) => _redis = redis;

    /// <summary>
    /// With relaxed set, the settings start as a copy of TestServer.Relaxed, so the entries added
    /// here don't change that shared table, and they replace entries of the same name. Without it,
    /// only the entries below are passed; the signIn limit is set either way.
    /// </summary>
    private async Task<EmbeddedServices> InstanceAsync(string prefix, string key, bool relaxed = true)
    {
        var settings = new Dictionary<string, string?>(relaxed ? TestServer.Relaxed : new Dictionary<string, string?>())
        {
            ["Motoville:Store"] = "redis",
            ["Motoville:Redis"] = _redis.ServicesConfiguration,
            ["Motoville:RedisPrefix"] = prefix,
            ["Motoville:SigningKey"] = key,
            ["Motoville:RateLimits:signIn"] = "1000/1",
        };
        return await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { Settings = settings });
    }

    private static OnlineServices Client(EmbeddedServices at) => new(new OnlineServicesOptions { BaseUrl = at.BaseUrl });

    [RedisFact]
    public async Task A_lobby_and_relay_allocation_made_on_one_instance_are_joined_through_the_other()
    {
        // Both instances must get the same two values: the prefix makes them work on the same
        // keys, and the key lets one check what the other signed.
        var prefix = "shared:" + Guid.NewGuid().ToString("N") + ":";
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await using var a = await InstanceAsync(prefix, key);
        await using var b = await InstanceAsync(prefix, key);
        using var host = Client(a);
        using var guest = Client(b);
        await host.SignIn.SignInAnonymousAsync();
        await guest.SignIn.SignInAnonymousAsync();

        var allocation = await host.Relay.AllocateAsync(4);
        var code = await host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        // The join code travels in the lobby's data with Member visibility, and the guest reads it
        // from the lobby it gets back on joining.
        var lobby = await host.Lobbies.CreateAsync("shared", 4, new() { Data = { ["START_KEY"] = new(Motoville.Services.Client.Lobbies.LobbyDataVisibility.Member, code) } });

        // The lobby was created through a and is looked up through b, so it can only be found by
        // way of the shared store.
        Assert.Contains((await guest.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
        var joined = await guest.Lobbies.JoinByIdAsync(lobby.Id);
        Assert.Equal(code, joined.Data["START_KEY"].Value);

        // Both instances' relays are live nodes: the room is on whichever was less loaded.
        var holder = new[] { a, b }.Single(i => i.RelayEndPoint.Port == allocation.RelayPort);
        using var hostPeer = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), TimeProvider.System);
        var relay = holder.Services.GetService(typeof(Motoville.Services.Relay.RelayServer)) as Motoville.Services.Relay.RelayServer;
        // Waits for both views of the bind: the host's socket says Bound, and the relay holding
        // the room has heard from that allocation. The peer is polled during the wait.
        await Eventually.True(() => hostPeer.Socket.State == RelaySocketState.Bound && relay!.LastHeardFrom(allocation.AllocationId) is not null,
            "host bound", each: hostPeer.Poll);
        var join = await guest.Relay.JoinAsync(code);
        // The guest asked instance b, yet must be sent to the relay that holds the host's room,
        // whichever instance that is.
        Assert.Equal(allocation.RelayPort, join.RelayPort);
        using var clientPeer = new RelayPeer(RelayData.FromJoinAllocation(join, "dtls"), TimeProvider.System);
        // The condition needs progress on both sides, the client bound and the host seeing a
        // connection, so both peers are polled.
        await Eventually.True(() => clientPeer.Socket.State == RelaySocketState.Bound && !hostPeer.Connected.IsEmpty, "client bound",
            each: () => { hostPeer.Poll(); clientPeer.Poll(); });
    }

    [RedisFact]
    public async Task A_relay_refuses_to_bind_a_room_given_to_another_relay()
    {
        var prefix = "shared:" + Guid.NewGuid().ToString("N") + ":";
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await using var a = await InstanceAsync(prefix, key);
        await using var b = await InstanceAsync(prefix, key);
        using var host = Client(a);
        await host.SignIn.SignInAnonymousAsync();
        var allocation = await host.Relay.AllocateAsync(4);
        // Single also checks the setup: it throws unless exactly one instance has a different
        // relay port from the allocation's.
        var other = new[] { a, b }.Single(i => i.RelayEndPoint.Port != allocation.RelayPort);

        // The signing key is shared, so the bind is genuine: only the node it was given to may take it.
        var elsewhere = RelayData.FromAllocation(allocation, "dtls") with { RelayPort = other.RelayEndPoint.Port };
        using var peer = new RelayPeer(elsewhere, TimeProvider.System);
        await Eventually.True(() => peer.Socket.State == RelaySocketState.Closed, "the bind is refused", timeoutMs: 20_000, each: peer.Poll);
        // The exact reason tells this refusal from a socket that closed for some other cause, such
        // as a time-out.
        Assert.Equal("bind refused: allocation of another relay", peer.Socket.CloseReason);
    }

    [RedisFact]
    public async Task Rate_limits_count_across_instances()
    {
        var prefix = "shared:" + Guid.NewGuid().ToString("N") + ":";
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        // The relaxed limits are left out here, because the test needs the second query to be
        // refused.
        await using var a = await InstanceAsync(prefix, key, relaxed: false);
        await using var b = await InstanceAsync(prefix, key, relaxed: false);
        // Both clients share one session store, so signing in on b after a yields the same player,
        // as the assert on PlayerId confirms. The limit is then tested for one player on two
        // instances.
        var sessions = new MemorySessionTokenStore();
        using var onA = new OnlineServices(new OnlineServicesOptions { BaseUrl = a.BaseUrl, SessionTokens = sessions });
        using var onB = new OnlineServices(new OnlineServicesOptions { BaseUrl = b.BaseUrl, SessionTokens = sessions });
        await onA.SignIn.SignInAnonymousAsync();
        await onB.SignIn.SignInAnonymousAsync();
        Assert.Equal(onA.SignIn.PlayerId, onB.SignIn.PlayerId);
        await onA.Lobbies.QueryAsync();
        // This is the first query sent to b, but the second for the player. If each instance kept
        // its own count it would pass, and ThrowsAsync would fail the test.
        var e = await Assert.ThrowsAsync<LobbyException>(() => onB.Lobbies.QueryAsync());
        Assert.Equal(429, e.Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (HttpStatusCode)e.Status);
    }
}
