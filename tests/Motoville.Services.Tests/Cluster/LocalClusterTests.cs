/*
 * Plays one long scenario against real processes, in an order that matters. The API instances and
 * relays start first on ports they choose; their addresses, read from their logs, then configure
 * the balancer and the clients. A room is made through one instance and joined through the other,
 * two relay peers bind, and the relay that holds the room is killed. The rest measures how soon
 * new rooms avoid that relay and whether both peers notice the loss. Every process goes into one
 * list, which feeds the failure messages and the cleanup.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;
using Motoville.Services.Client.Relay;
using Motoville.Services.Relay.Nodes;
using Motoville.Services.Tests.Relay;
using Motoville.Services.Tests.Storage;
using Motoville.Services.Tests.Support;
using Xunit.Abstractions;

namespace Motoville.Services.Tests.Cluster;

/// <summary>
/// Redis, two API instances behind a balancer and two relay nodes, each its own process as an operator runs
/// them: rooms made through one instance are found and joined through the other, and a relay that is killed
/// stops getting rooms while the members of its rooms learn that it went.
/// </summary>
public sealed class LocalClusterTests : IClassFixture<RedisServerFixture>, IDisposable
{
    /// <summary>
    /// Each wait gets this budget afresh, since WaitFor starts its own stopwatch; it does not cap
    /// the whole start-up.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly RedisServerFixture _redis;
    private readonly ITestOutputHelper _output;
    private readonly List<ServicesProcess> _processes = [];
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "mv-cluster-tests", Guid.NewGuid().ToString("N"));

    public LocalClusterTests(RedisServerFixture redis, ITestOutputHelper output)
    {
        _redis = redis;
        _output = output;
    }

    /// <summary>
    /// Registers the process as soon as it runs, so that Dispose ends it even when a later step of
    /// the test fails.
    /// </summary>
    private ServicesProcess Start(string name, Dictionary<string, string> settings)
    {
        var process = ServicesProcess.Start(name, settings);
        _processes.Add(process);
        return process;
    }

    private string Logs() => string.Join(Environment.NewLine, _processes.Select(p => p.Log()));

    /// <summary>
    /// Tests the condition before the time limit, so a condition that already holds passes without
    /// a delay, and one that comes true late still passes if the next check sees it. The logs are
    /// gathered only on failure.
    /// </summary>
    private async Task WaitFor(Func<Task<bool>> condition, string what, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!await condition())
        {
            if (watch.Elapsed > timeout) Assert.Fail($"timed out after {timeout.TotalSeconds} s waiting for {what}{Environment.NewLine}{Logs()}");
            await Task.Delay(50);
        }
    }

    private Task WaitFor(Func<bool> condition, string what, TimeSpan timeout) => WaitFor(() => Task.FromResult(condition()), what, timeout);

    [RedisFact]
    public async Task A_room_made_through_one_instance_is_joined_through_the_other_and_rooms_move_off_a_dead_relay()
    {
        // A fresh prefix keeps this run's keys apart from others in the same Redis, which is why
        // exactly two live relays can be expected below.
        var prefix = "cluster:" + Guid.NewGuid().ToString("N") + ":";
        // Both API instances and both relays get the same store, prefix and signing key. The
        // visitor depends on that: its requests may reach an instance other than the one that
        // signed it in.
        var shared = new Dictionary<string, string>
        {
            ["Motoville:Store"] = "redis",
            ["Motoville:Redis"] = _redis.ServicesConfiguration!,
            ["Motoville:RedisPrefix"] = prefix,
            ["Motoville:SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Motoville:OperatorToken"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)),
            ["Motoville:DataDirectory"] = _dataDirectory,
        };
        // Applied after the values above, so a relaxed setting wins where the keys match.
        foreach (var (key, value) in TestServer.Relaxed) shared[key] = value!;
        Dictionary<string, string> With(params (string Key, string Value)[] more)
        {
            // Works on a copy, so one process's role and port settings do not leak into the next
            // one's.
            var all = new Dictionary<string, string>(shared);
            foreach (var (key, value) in more) all[key] = value;
            return all;
        }

        // The balancer reaches the instances from the loopback address, so that is the proxy they
        // are told to trust.
        var a = Start("api A", With(("Motoville:Role", "api"), ("Motoville:TrustedProxies:0", "127.0.0.1")));
        var b = Start("api B", With(("Motoville:Role", "api"), ("Motoville:TrustedProxies:0", "127.0.0.1")));
        var relays = new[]
        {
            Start("relay 1", With(("Motoville:Role", "relay"), ("Motoville:Relay:Port", "0"))),
            Start("relay 2", With(("Motoville:Role", "relay"), ("Motoville:Relay:Port", "0"))),
        };
        // The balancer needs both addresses as settings, and they are unknown until the instances
        // have logged the ports they got.
        await WaitFor(() => a.Url is not null && b.Url is not null, "both instances listen", StartTimeout);
        var front = Start("balancer", new Dictionary<string, string>
        {
            ["Motoville:Role"] = "balancer",
            ["Motoville:Backends:0"] = a.Url!.ToString(),
            ["Motoville:Backends:1"] = b.Url!.ToString(),
        });
        // Reads the registry straight from Redis with the prefix the processes use; with another
        // prefix it would not see their entries.
        var nodes = new RedisRelayNodeRegistry(_redis.Connection!.GetDatabase(), prefix);
        await WaitFor(() => relays.All(r => r.RelayPort is not null) && front.Url is not null, "the relays and the balancer listen", StartTimeout);
        // A relay that listens may not be registered yet, and allocating before both are would
        // leave the choice of relay untested.
        await WaitFor(async () => (await nodes.ListLiveAsync(CancellationToken.None)).Count == 2, "both relays registered", StartTimeout);

        using var host = new OnlineServices(new OnlineServicesOptions { BaseUrl = a.Url! });
        using var guest = new OnlineServices(new OnlineServicesOptions { BaseUrl = b.Url! });
        using var visitor = new OnlineServices(new OnlineServicesOptions { BaseUrl = front.Url! });
        await host.SignIn.SignInAnonymousAsync();
        await guest.SignIn.SignInAnonymousAsync();
        await visitor.SignIn.SignInAnonymousAsync();

        // The join code travels as member-only lobby data: the host stores it under START_KEY, the
        // guest reads it after joining through the other instance, and must land on the same relay
        // port.
        var allocation = await host.Relay.AllocateAsync(4);
        var code = await host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var lobby = await host.Lobbies.CreateAsync("cluster room", 4, new LobbyCreateOptions
        {
            Data = { ["START_KEY"] = new LobbyDataEntry(LobbyDataVisibility.Member, code) },
        });
        Assert.Contains((await guest.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
        // The balancer sends requests to either instance: each of these must see the room.
        for (var i = 0; i < 4; i++) Assert.Contains((await visitor.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
        var joined = await guest.Lobbies.JoinByIdAsync(lobby.Id);
        Assert.Equal(code, joined.Data["START_KEY"].Value);
        var join = await guest.Relay.JoinAsync(code);
        Assert.Equal(allocation.RelayPort, join.RelayPort);

        using var hostPeer = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), TimeProvider.System);
        using var clientPeer = new RelayPeer(RelayData.FromJoinAllocation(join, "dtls"), TimeProvider.System);
        void PollBoth()
        {
            hostPeer.Poll();
            clientPeer.Poll();
        }
        // Both ends are polled from this one loop, and both must agree: the client is bound and
        // the host lists a connection.
        await WaitFor(() =>
        {
            PollBoth();
            return clientPeer.Socket.State == RelaySocketState.Bound && !hostPeer.Connected.IsEmpty;
        }, "host and client bound on the room's relay", StartTimeout);

        // The relays share one machine, so the port alone tells which process holds the room.
        var dead = relays.Single(r => r.RelayPort == allocation.RelayPort);
        var alive = relays.Single(r => r != dead);
        // Started before the kill, so the measured times include the time the process takes to
        // end.
        var watch = Stopwatch.StartNew();
        // The registration outlives the process for a while, and the lookup that follows relies on
        // it: Single throws if the entry has already gone.
        dead.Kill();

        // The dead relay drops out once its registration runs out; from then on every new room goes to the other,
        // however many there are (the dead one's load stops counting).
        var deadNode = (await nodes.ListLiveAsync(CancellationToken.None)).Single(n => n.Port == dead.RelayPort).Id;
        await WaitFor(async () =>
        {
            PollBoth();
            return !await nodes.IsLiveAsync(deadNode, CancellationToken.None);
        }, "the dead relay leaves the live nodes", TimeSpan.FromSeconds(30));
        // Taken before the allocations below so that they do not count towards the ten-second
        // limit. The wait above allows thirty, so a slow drop still ends in the more telling
        // message.
        var moved = watch.Elapsed;
        // Even rounds ask through the host's instance and odd ones through the guest's, so both
        // must have stopped choosing the dead relay.
        for (var i = 0; i < 8; i++) Assert.Equal(alive.RelayPort, (await (i % 2 == 0 ? host : guest).Relay.AllocateAsync(4)).RelayPort);
        Assert.True(moved < TimeSpan.FromSeconds(10), $"the dead relay was still given rooms {moved.TotalSeconds:F1} s after it died");

        // The code was valid before the kill; the expected answer is 410, gone, for a room whose
        // relay has died.
        var gone = await Assert.ThrowsAsync<RelayException>(() => visitor.Relay.JoinAsync(code));
        Assert.Equal(410, gone.Status);

        // The dead relay's members hear nothing more from it and tell that apart from their host leaving.
        var membersWatch = Stopwatch.StartNew();
        // WaitFor takes its description before waiting begins. This loop builds the text at the
        // timeout instead, so it shows the state and close reason each socket ended with.
        while (true)
        {
            PollBoth();
            if (hostPeer.Socket.RelayLost && clientPeer.Socket.RelayLost) break;
            if (membersWatch.Elapsed > TimeSpan.FromSeconds(45))
                Assert.Fail($"timed out waiting for both members to know the relay went away: host {hostPeer.Socket.State} ({hostPeer.Socket.CloseReason}), " +
                    $"client {clientPeer.Socket.State} ({clientPeer.Socket.CloseReason}){Environment.NewLine}{Logs()}");
            await Task.Delay(50);
        }
        var told = watch.Elapsed;
        _output.WriteLine($"the dead relay got no more rooms {moved.TotalSeconds:F2} s after the kill; members told after {told.TotalSeconds:F2} s");
        // Only the killed relay may have exited; a crash elsewhere fails the test even if the
        // balancer or the other instance hid it.
        Assert.False(a.HasExited || b.HasExited || alive.HasExited || front.HasExited, Logs());
    }

    public void Dispose()
    {
        // Processes end before the directory goes, because files they hold open can block the
        // deletion. A directory that was never created raises an IOException subtype and is
        // ignored too.
        foreach (var process in _processes) process.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
