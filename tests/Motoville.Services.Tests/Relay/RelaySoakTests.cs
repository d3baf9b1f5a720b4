/*
 * Runs a relay server under load for MOTOVILLE_SOAK_SECONDS and measures whether an honest
 * client's pings still reach its host and come back. Three background tasks send mangled messages
 * from a bound peer, random UDP bytes and bind requests until one shared cancellation token fires,
 * while the test's own loop polls the host and client. Peers bind before the floods begin, host
 * first. Once the floods have ended and the relay is stopped, counters and captured logs are
 * printed and checked for loss, receive errors, exceptions and log volume.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Client.Relay.Wire;
using Motoville.Services.Hosting;
using Motoville.Services.Relay;
using Motoville.Services.Tests.Support;
using Xunit.Abstractions;

namespace Motoville.Services.Tests.Relay;

/// <summary>Honest pings between a host and a client while the relay takes crafted, garbage and bind floods.</summary>
public sealed class RelaySoakTests(ITestOutputHelper output)
{
    [SoakFact]
    public async Task Honest_pings_get_through_a_minute_of_floods()
    {
        // An unset or non-numeric value fails TryParse and gives 60. The value has to be above 1,
        // because pings are sent only until one second before the end.
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("MOTOVILLE_SOAK_SECONDS"), out var s) ? s : 60;
        var logs = new LogCapture();
        await using var server = await TestServer.StartAsync(logs: logs);
        using var owner = await server.SignedInClientAsync();
        using var member = await server.SignedInClientAsync();
        using var attacker = await server.SignedInClientAsync();
        var relay = server.Services.RelayEndPoint;
        var allocation = await owner.Relay.AllocateAsync(4);
        var code = await owner.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        using var host = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), server.Clock);
        await Eventually.True(() => server.Get<RelayServer>().HostCount == 1, "host bound", each: host.Poll);
        using var client = new RelayPeer(RelayData.FromJoinAllocation(await member.Relay.JoinAsync(code), "dtls"), server.Clock);
        await Eventually.True(() => host.Connected.Count == 1, "client bound", each: () => { host.Poll(); client.Poll(); });
        // Read before the crafting peer joins, so the one connected id is the honest client's; the
        // echo filter below relies on it.
        var clientId = host.Connected.Single();

        var mangler = new ManglingLayer(seed: 11);
        using var crafted = new RawRelayClient(mangler);
        var join = await attacker.Relay.JoinAsync(code);
        crafted.Connect(relay, RelayBindRequest.Create(join.AllocationId, RelayConnectionType.Udp, join.ConnectionData, join.Key, out _));
        await Eventually.True(() => crafted.Connected, "crafting peer bound", each: crafted.Poll);
        // Mangling starts only once the peer is bound, so its connect and bind go out unaltered
        // and the damaged traffic comes from an accepted member.
        mangler.Enabled = true;

        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        // Only the garbage and bind tasks add to floodBytes, so the printed megabytes leave out
        // the crafted messages.
        long craftedSent = 0, garbageSent = 0, bindsSent = 0, floodBytes = 0;
        var craftedFlood = Task.Run(async () =>
        {
            var random = new Random(3);
            var payload = new byte[700];
            // This loop also ends if the relay drops the peer; the other floods and the pings
            // carry on.
            while (!stop.IsCancellationRequested && !crafted.Disconnected)
            {
                for (var i = 0; i < 50; i++)
                {
                    var length = random.Next(1, payload.Length);
                    random.NextBytes(payload.AsSpan(0, length));
                    // Upper bounds of Next are exclusive: lengths run from 1 to 699, channels from
                    // 0 to 3, and methods from 0 to 4, which covers LiteNetLib's five delivery
                    // methods.
                    crafted.Peer!.Send(payload, 0, length, (byte)random.Next(4), (DeliveryMethod)random.Next(5));
                    craftedSent++;
                }
                crafted.Net.TriggerUpdate();
                crafted.Poll();
                await Task.Delay(1);
            }
        });
        var garbageFlood = Task.Run(async () =>
        {
            using var udp = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.3"), 0));
            var random = new Random(4);
            var buffer = new byte[1200];
            while (!stop.IsCancellationRequested)
            {
                for (var i = 0; i < 50; i++)
                {
                    var length = random.Next(1, buffer.Length);
                    random.NextBytes(buffer.AsSpan(0, length));
                    await udp.SendAsync(buffer.AsMemory(0, length), relay);
                    garbageSent++;
                    floodBytes += length;
                }
                await Task.Delay(1);
            }
        });
        var bindFlood = Task.Run(async () =>
        {
            var sockets = Enumerable.Range(0, 64).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0))).ToArray();
            // Right allocation id and connection data, but signed with a key that is not the
            // allocation's. The next request has the right key, but for an allocation the crafting
            // peer has already bound.
            var forged = RelayBindRequest.Create(allocation.AllocationId, RelayConnectionType.Dtls, allocation.ConnectionData, new byte[32], out _);
            var replayed = RelayBindRequest.Create(join.AllocationId, RelayConnectionType.Dtls, join.ConnectionData, join.Key, out _);
            long round = 0;
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // Arguments are evaluated left to right, so the second one sees the
                    // incremented round: first forged with 1, then replayed with 2, then forged
                    // with 3.
                    var frame = LiteNetFrames.ConnectRequest(round++ % 2 == 0 ? forged : replayed, round);
                    foreach (var socket in sockets)
                    {
                        await socket.SendAsync(frame, relay);
                        bindsSent++;
                        floodBytes += frame.Length;
                    }
                    await Task.Delay(1);
                }
            }
            finally
            {
                foreach (var socket in sockets) socket.Dispose();
            }
        });

        // The game side: the client pings every 20 ms, the host echoes, both poll every millisecond.
        var sentAt = new Dictionary<uint, long>();
        var rtts = new List<double>();
        uint next = 0;
        var clock = Stopwatch.StartNew();
        // Far enough in the past that the first ping is due at once: 0 - (-1000) is at least 20.
        var lastPing = -1000L;
        // With 60 seconds, pings stop at 59 and echoes are collected until 62, so the last ping
        // still has about three seconds to return before it counts as lost.
        var sendUntil = TimeSpan.FromSeconds(seconds - 1);
        var drainUntil = TimeSpan.FromSeconds(seconds + 2);
        // The first four bytes hold the sequence number; the length of 8 is how both ends tell a
        // ping from other messages.
        var ping = new byte[8];
        while (clock.Elapsed < drainUntil)
        {
            host.Poll();
            // The crafting peer is a member of the room too; only the honest client's pings are echoed.
            while (host.Received.TryDequeue(out var heard))
            {
                if (heard.From == clientId && heard.Data.Length == 8) host.Socket.Send(clientId, heard.Data, 0, DeliveryMethod.Unreliable);
            }
            host.Socket.Flush();
            client.Poll();
            while (client.Received.TryDequeue(out var echo))
            {
                if (echo.Data.Length != 8) continue;
                var seq = BinaryPrimitives.ReadUInt32LittleEndian(echo.Data);
                // Remove succeeds once per sequence number, so a duplicate echo adds no second
                // round trip. Stopwatch ticks become milliseconds: 25,000 ticks at 10,000,000 per
                // second are 2.5 ms.
                if (sentAt.Remove(seq, out var at)) rtts.Add((clock.ElapsedTicks - at) * 1000.0 / Stopwatch.Frequency);
            }
            if (clock.Elapsed < sendUntil && clock.ElapsedMilliseconds - lastPing >= 20)
            {
                lastPing = clock.ElapsedMilliseconds;
                BinaryPrimitives.WriteUInt32LittleEndian(ping, next);
                sentAt[next++] = clock.ElapsedTicks;
                client.Socket.Send(0, ping, 0, DeliveryMethod.Unreliable);
                client.Socket.Flush();
            }
            await Task.Delay(1);
        }
        await stop.CancelAsync();
        // Awaiting the tasks makes their counts final and lets an exception inside a flood fail
        // the test.
        await Task.WhenAll(craftedFlood, garbageFlood, bindFlood);
        await server.Get<RelayServer>().StopAsync(CancellationToken.None);

        var counters = server.Get<ServiceCounters>();
        // Each echo removed its entry, so what remains in sentAt are the pings never answered.
        var loss = sentAt.Count / (double)next;
        rtts.Sort();
        // Percentiles index the sorted list: with 2950 round trips, p99 is the entry at index
        // 2920.
        output.WriteLine($"{seconds} s: pings {next}, lost {sentAt.Count} ({loss:P2}), rtt p50 {rtts[rtts.Count / 2]:0.0} ms, p99 {rtts[(int)(rtts.Count * 0.99)]:0.0} ms");
        output.WriteLine($"flood: crafted {craftedSent} messages ({mangler.Mangled} datagrams mangled), garbage {garbageSent}, binds {bindsSent}, {floodBytes / 1e6:0.0} MB raw");
        output.WriteLine($"relay: dropped {counters.DroppedPackets}, refused binds {counters.RejectedBinds}, errors {counters.Of(RelayDrop.ReceiveError)}, log lines {logs.Lines.Count(l => l.Category.StartsWith("Motoville", StringComparison.Ordinal))}");
        foreach (var (kind, n) in counters.DropsByKind(true).Concat(counters.DropsByKind(false)).Where(p => p.Value > 0)) output.WriteLine($"  {kind}: {n}");
        // Grouping on the first 60 characters puts together lines that differ only further on; the
        // twelve largest groups are printed.
        foreach (var group in logs.Lines.GroupBy(l => l.Category + ": " + l.Text[..Math.Min(60, l.Text.Length)]).OrderByDescending(g => g.Count()).Take(12))
        {
            output.WriteLine($"  log x{group.Count()}: {group.Key}");
        }
        // A 60 second run sends at most 59 s / 20 ms = 2950 pings, so fewer than 30 may go
        // missing.
        Assert.True(loss < 0.01, $"lost {loss:P2} of honest pings");
        Assert.Equal(0, counters.Of(RelayDrop.ReceiveError));
        Assert.Empty(logs.WithExceptions);
        // One summary line per kind per ten seconds, plus the few bind and lifecycle lines.
        var ours = logs.Lines.Count(l => l.Category.StartsWith("Motoville", StringComparison.Ordinal));
        // Integer division counts started ten-second windows: 60 seconds give 60 / 10 + 1 = 7
        // lines per drop kind, on top of the allowance of 40 for the rest.
        Assert.True(ours < 40 + (seconds / 10 + 1) * RelayDrops.Count, $"{ours} log lines");
    }
}
