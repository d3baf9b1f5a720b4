/*
 * Brings up embedded services, signs in two anonymous players and connects them through the relay,
 * so that a benchmark starts with a host socket and a client socket that can already exchange
 * datagrams. The constructor is private and StartAsync does the work in a fixed order: the host
 * allocates and binds, the client joins by code, and the loop is returned once both ends report
 * the connection. DisposeAsync takes everything down again.
 */
using LiteNetLib;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Hosting;

namespace Motoville.Bench.Services;

/// <summary>Embedded services plus a host and one client bound through the relay on loopback.</summary>
internal sealed class RelayLoopback : IAsyncDisposable
{
    private readonly EmbeddedServices _services;
    private readonly OnlineServices _hostPlayer;
    private readonly OnlineServices _clientPlayer;

    private RelayLoopback(EmbeddedServices services, OnlineServices hostPlayer, OnlineServices clientPlayer, RelaySocket host, RelaySocket client)
    {
        _services = services;
        _hostPlayer = hostPlayer;
        _clientPlayer = clientPlayer;
        Host = host;
        Client = client;
    }

    public RelaySocket Host { get; }
    public RelaySocket Client { get; }
    public ushort ClientId { get; private set; }

    public static async Task<RelayLoopback> StartAsync(string connectionType)
    {
        var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "mv-bench-services"),
            Settings = new Dictionary<string, string?> { ["Motoville:RateLimits:signIn"] = "1000/1" },
        });
        var hostPlayer = new OnlineServices(new OnlineServicesOptions { BaseUrl = services.BaseUrl });
        var clientPlayer = new OnlineServices(new OnlineServicesOptions { BaseUrl = services.BaseUrl });
        await hostPlayer.SignIn.SignInAnonymousAsync();
        await clientPlayer.SignIn.SignInAnonymousAsync();
        var allocation = await hostPlayer.Relay.AllocateAsync(4);
        var code = await hostPlayer.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var host = new RelaySocket(RelayData.FromAllocation(allocation, connectionType), unsyncedEvents: true);
        host.Start();
        await Until(() => host.State == RelaySocketState.Bound);
        var join = await clientPlayer.Relay.JoinAsync(code);
        var client = new RelaySocket(RelayData.FromJoinAllocation(join, connectionType), unsyncedEvents: true);
        var loop = new RelayLoopback(services, hostPlayer, clientPlayer, host, client);
        var joined = 0;
        // Subscribed before the client starts, so its connection cannot be missed. The id is
        // stored before the volatile write to joined; a waiter that reads 1 therefore also sees
        // ClientId.
        host.ClientConnected += id =>
        {
            loop.ClientId = id;
            Volatile.Write(ref joined, 1);
        };
        client.Start();
        await Until(() => client.State == RelaySocketState.Bound && Volatile.Read(ref joined) == 1);
        return loop;
    }

    /// <summary>
    /// Polls with a delay of about a millisecond and throws once ten seconds have passed. The
    /// condition is tested before the deadline, so one that already holds returns at once.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("relay loopback did not come up");
            await Task.Delay(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Sockets close first, then the players, and last the services that both of them talk to.
        Client.Dispose();
        Host.Dispose();
        _hostPlayer.Dispose();
        _clientPlayer.Dispose();
        await _services.DisposeAsync();
    }

    public static readonly DeliveryMethod Unreliable = DeliveryMethod.Unreliable;
}
