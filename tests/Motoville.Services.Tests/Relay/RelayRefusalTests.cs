/*
 * Sends the relay traffic it has to turn away and checks that proper peers are still served. Bare
 * UDP sockets with LiteNetFrames send single bind requests, RawRelayClient sends crafted or
 * replayed traffic over a real connection, and RelayPeer plays the honest members. Results are
 * read from the server itself: ServiceCounters counts drops by cause, RelayServer tells its hosts,
 * clients and waiting binds, and _logs holds the log lines. Each test starts with a new server and
 * two signed-in players; the flood test swaps in a server with a slow store.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Client.Relay.Wire;
using Motoville.Services.Hosting;
using Motoville.Services.Relay;
using Motoville.Services.Storage;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Relay;

/// <summary>The relay under hostile traffic: forged sources, garbage, crafted packets from a bound peer, bind floods and replays.</summary>
public sealed class RelayRefusalTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to each server this test starts, so after a swap it holds the lines of both.
    /// </summary>
    private readonly LogCapture _logs = new();
    private TestServer _server = null!;
    private OnlineServices _host = null!;
    private OnlineServices _guest = null!;

    public async Task InitializeAsync()
    {
        _server = await StartServerAsync();
        _host = await _server.SignedInClientAsync();
        _guest = await _server.SignedInClientAsync();
    }

    /// <summary>
    /// Without a delay no store is passed and the server uses its default; with one, an in-memory
    /// store is wrapped so that allocation calls are slow.
    /// </summary>
    private Task<TestServer> StartServerAsync(TimeSpan? slowStore = null) =>
        TestServer.StartAsync(logs: _logs, store: slowStore is { } delay ? clock => InterceptedStore.SlowAllocations(new InMemoryServiceStore(clock), delay) : null);

    public async Task DisposeAsync()
    {
        _host.Dispose();
        _guest.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Looked up at each use, so it follows _server when a test replaces the server.
    /// </summary>
    private IPEndPoint Relay => _server.Services.RelayEndPoint;
    private ServiceCounters Counters => _server.Get<ServiceCounters>();

    /// <summary>
    /// Reads until no datagram has come for the quiet time, which starts anew after each one: with
    /// 1.5 seconds and a reply after 1.0, it ends at about 2.5. Silence from the start gives zero
    /// for both.
    /// </summary>
    private static async Task<(int Count, long Bytes)> DrainAsync(UdpClient udp, TimeSpan quiet)
    {
        var count = 0;
        long bytes = 0;
        while (true)
        {
            using var wait = new CancellationTokenSource(quiet);
            try
            {
                var reply = await udp.ReceiveAsync(wait.Token);
                count++;
                bytes += reply.Buffer.Length;
            }
            catch (OperationCanceledException)
            {
                return (count, bytes);
            }
        }
    }

    public static TheoryData<string> RefusedBinds => new() { "forged", "unknown allocation", "malformed" };

    [Theory]
    [MemberData(nameof(RefusedBinds))]
    public async Task A_refused_bind_is_answered_at_most_once_a_second_and_never_with_more_bytes_than_it_sent(string kind)
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        var unknown = Guid.NewGuid();
        // The forged bind has a real id and connection data but another key. The malformed one has
        // the size of a real request, so its content and not its length gives it away.
        var bind = kind switch
        {
            "forged" => RelayBindRequest.Create(allocation.AllocationId, RelayConnectionType.Dtls, allocation.ConnectionData, new byte[32], out _),
            // Signed with the right key for its id, so only the store can tell it is not real.
            "unknown allocation" => RelayBindRequest.Create(unknown, RelayConnectionType.Dtls, RandomNumberGenerator.GetBytes(16),
                _server.Get<KeyMaterial>().AllocationKey(unknown), out _),
            _ => RandomNumberGenerator.GetBytes(RelayBindRequest.Size),
        };
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        const int attempts = 20;
        long sent = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < attempts; i++)
        {
            // Each bind is seen to be refused before the next is sent, so all twenty are judged
            // and none is lost in a burst.
            var before = Counters.RejectedBinds;
            // A new connection time each round makes the frame a new request and not a resend of
            // the last one.
            var frame = LiteNetFrames.ConnectRequest(bind, 1000 + i);
            await udp.SendAsync(frame, Relay);
            sent += frame.Length;
            await Eventually.True(() => Counters.RejectedBinds > before, $"bind {i} refused");
        }
        // Taken before draining, so the quiet wait does not raise the number of answers allowed.
        // The cast cuts off fractions: 0.4 seconds allows 1 answer, 2.7 seconds allows 3.
        var took = watch.Elapsed;
        // The quiet time is longer than the one-second limit, so an answer held back until the
        // next second would still be counted.
        var (replies, received) = await DrainAsync(udp, TimeSpan.FromSeconds(1.5));
        // One answer a second at most, the first one included.
        Assert.InRange(replies, 1, (int)took.TotalSeconds + 1);
        // An answer larger than its request would let a sender with a false source address
        // multiply traffic towards someone else.
        Assert.True(received <= sent, $"answered {received} bytes to {sent} sent");
    }

    [Fact]
    public async Task Refused_binds_are_summarised_in_the_log_not_written_one_line_each()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        var forged = RelayBindRequest.Create(allocation.AllocationId, RelayConnectionType.Dtls, allocation.ConnectionData, new byte[32], out _);
        // Fifty source ports times twenty rounds make 1,000 binds. The wait asks for only 500,
        // which leaves room for datagrams lost on the way.
        var sockets = Enumerable.Range(0, 50).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToArray();
        try
        {
            for (var round = 0; round < 20; round++)
            {
                foreach (var socket in sockets) await socket.SendAsync(LiteNetFrames.ConnectRequest(forged, round), Relay);
            }
            await Eventually.True(() => Counters.Of(RelayDrop.ForgedBind) >= 500, "forged binds refused", timeoutMs: 20_000);
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
        // Stopping writes the summary of the interval in progress.
        await _server.Get<RelayServer>().StopAsync(CancellationToken.None);
        // Only the relay's own lines from warning level up are counted.
        var relayLines = _logs.Lines.Where(l => l.Category == typeof(RelayServer).FullName && l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning).ToArray();
        // At least 500 refusals must have ended up in a single line.
        Assert.Single(relayLines, l => l.Text.Contains("forgedBind"));
        Assert.True(relayLines.Length <= RelayDrops.Count, string.Join(" | ", relayLines.Select(l => l.Text)));
    }

    [Fact]
    public async Task Datagrams_from_an_unbound_source_that_are_not_binds_get_no_answer_at_all()
    {
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The fixed seed makes the same datagrams in each run.
        var random = new Random(77);
        var buffer = new byte[600];
        const int count = 3000;
        for (var i = 0; i < count; i++)
        {
            var length = random.Next(1, buffer.Length);
            // The first byte is then overwritten. Next leaves out its upper bound, so it becomes 0
            // to 5 or 7 to 31, and 6, the connection request, cannot occur.
            random.NextBytes(buffer.AsSpan(0, length));
            // Every LiteNetLib kind except a connection request, which has its own test.
            buffer[0] = (byte)(random.Next(2) == 0 ? random.Next(0, 6) : random.Next(7, 32));
            await udp.SendAsync(buffer.AsMemory(0, length), Relay);
        }
        // Then a malformed bind, which is answered: its answer comes after whatever the garbage drew. On a loaded
        // machine the socket may drop it among the garbage, so it is sent again until answered.
        var before = 0;
        var answered = false;
        // Each attempt waits 1.2 seconds, a little over the one-second limit on answers, so a
        // repeated bind is not silenced by that limit.
        for (var attempt = 0; attempt < 15 && !answered; attempt++)
        {
            await udp.SendAsync(LiteNetFrames.ConnectRequest(new byte[RelayBindRequest.Size], 1 + attempt), Relay);
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(1.2));
            try
            {
                // The expected answer is known by its text; anything else that arrives is counted
                // as an answer to the garbage.
                while (!answered)
                {
                    var reply = await udp.ReceiveAsync(wait.Token);
                    if (System.Text.Encoding.UTF8.GetString(reply.Buffer).Contains("malformed bind request")) answered = true;
                    else before++;
                }
            }
            catch (OperationCanceledException)
            {
            }
        }
        Assert.True(answered, "the malformed bind was answered");
        // Gives late answers another half second to show up.
        var (after, _) = await DrainAsync(udp, TimeSpan.FromSeconds(0.5));
        Assert.Equal(0, before + after);
        // Shows that the garbage did reach the relay and was dropped there, so the silence is the
        // relay's doing.
        Assert.True(Counters.Of(RelayDrop.UnboundDatagram) > 0);
    }

    [Fact]
    public async Task Crafted_packets_from_a_bound_peer_raise_no_exception_and_honest_traffic_keeps_flowing()
    {
        var errors = new LiteNetErrors();
        // The logger is static and shared by the whole process, which is why the finally block
        // takes it out again.
        NetDebug.Logger = errors;
        try
        {
            var allocation = await _host.Relay.AllocateAsync(4);
            var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
            using var host = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), _server.Clock);
            await Eventually.True(() => host.Socket.State == RelaySocketState.Bound && _server.Get<RelayServer>().HostCount == 1, "host bound", each: host.Poll);
            var honestJoin = await _guest.Relay.JoinAsync(code);
            using var honest = new RelayPeer(RelayData.FromJoinAllocation(honestJoin, "dtls"), _server.Clock);
            await Eventually.True(() => host.Connected.Count == 1, "honest client bound", each: () => { host.Poll(); honest.Poll(); });

            using var attacker = await _server.SignedInClientAsync();
            var join = await attacker.Relay.JoinAsync(code);
            // The layer starts switched off: the connection request and its handshake must pass
            // unchanged, or the peer would not get bound.
            var mangler = new ManglingLayer(seed: 5);
            using var crafted = new RawRelayClient(mangler);
            // A valid bind with a key of its own, so what follows tests the relay against a proper
            // member and not against a stranger.
            crafted.Connect(Relay, RelayBindRequest.Create(join.AllocationId, RelayConnectionType.Udp, join.ConnectionData, join.Key, out _));
            await Eventually.True(() => crafted.Connected, "crafting peer bound", each: crafted.Poll);

            mangler.Enabled = true;
            var random = new Random(9);
            var payload = new byte[900];
            var methods = new[] { DeliveryMethod.Unreliable, DeliveryMethod.Sequenced, DeliveryMethod.ReliableOrdered,
                DeliveryMethod.ReliableUnordered, DeliveryMethod.ReliableSequenced };
            // Stops early if the relay disconnects the crafting peer.
            for (var i = 0; i < 20_000 && !crafted.Disconnected; i++)
            {
                var length = random.Next(1, payload.Length);
                random.NextBytes(payload.AsSpan(0, length));
                payload[0] = 1;
                crafted.Peer!.Send(payload, 0, length, (byte)random.Next(4), methods[random.Next(methods.Length)]);
                // Every 200 sends, 100 times in all, the crafted packets are pushed out and the
                // honest peers polled, so that their connections do not starve during the loop.
                if (i % 200 == 0)
                {
                    crafted.Net.TriggerUpdate();
                    crafted.Poll();
                    host.Poll();
                    honest.Poll();
                }
            }
            // The layer counts datagrams, not Send calls, and several small messages may share one
            // datagram. Updates are triggered until enough have gone out.
            await Eventually.True(() => mangler.Mangled > 5_000, "crafted packets sent", each: crafted.Net.TriggerUpdate);

            Assert.True(honest.Socket.Send(0, "still here"u8, 0, DeliveryMethod.ReliableOrdered));
            await Eventually.True(() => host.Received.Any(r => r.Data.AsSpan().SequenceEqual("still here"u8)), "relay still forwards",
                each: () => { host.Poll(); honest.Poll(); });
            // A count above zero proves that crafted packets got as far as the relay's checks;
            // without it the empty error lists below would prove little.
            Assert.True(Counters.Of(RelayDrop.MalformedPacket) > 0);
            Assert.Equal(0, Counters.Of(RelayDrop.ReceiveError));
            Assert.Empty(_logs.WithExceptions);
            Assert.Empty(errors.Lines);
        }
        finally
        {
            NetDebug.Logger = null;
        }
    }

    [Fact]
    public async Task A_bind_flood_from_one_address_never_leaves_a_real_host_with_relay_busy()
    {
        // The default server is replaced, and DisposeAsync later disposes the new one. _host and
        // _guest belong to the old server, so the test signs in players of its own.
        await _server.DisposeAsync();
        // The 400 ms delay keeps binds waiting on the store long enough for the flood to pile up.
        _server = await StartServerAsync(slowStore: TimeSpan.FromMilliseconds(400));
        using var flooder = await _server.SignedInClientAsync();
        var bait = await flooder.Relay.AllocateAsync(4);
        // Made with a real allocation and its key, so the flood cannot be refused on its signature
        // and has to be looked up in the store.
        var bind = RelayBindRequest.Create(bait.AllocationId, RelayConnectionType.Udp, bait.ConnectionData, bait.Key, out _);
        // All 400 sockets share one address and differ only in port, so a limit per socket address
        // would not hold them back.
        var sockets = Enumerable.Range(0, 400).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0))).ToArray();
        try
        {
            async Task FloodOnceAsync(long round)
            {
                var frame = LiteNetFrames.ConnectRequest(bind, round);
                foreach (var s in sockets) await s.SendAsync(frame, Relay);
            }
            // The first wave goes out before the real host binds, so the host arrives at a relay
            // that is already under load.
            await FloodOnceAsync(1);
            var owner = await _server.SignedInClientAsync();
            var allocation = await owner.Relay.AllocateAsync(4);
            using var host = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), _server.Clock);
            var round = 2L;
            // The wait ends on any state but Binding, so a refused host fails the next assertion
            // with its state and does not run into the timeout. Each round of polling sends
            // another 400 binds.
            await Eventually.True(() => host.Socket.State != RelaySocketState.Binding, "host bind settled", timeoutMs: 20_000, each: () =>
            {
                FloodOnceAsync(round++).GetAwaiter().GetResult();
                host.Poll();
            });
            Assert.Equal(RelaySocketState.Bound, host.Socket.State);
            Assert.True(Counters.Of(RelayDrop.SourceBusy) > 0, "the flood met the per-address limit");
            // Hundreds of binds were sent in each wave, yet no more than nine may be waiting at
            // this point.
            Assert.True(_server.Get<RelayServer>().PendingBindCount <= 9);
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    [Fact]
    public async Task A_replayed_bind_cannot_take_the_slot_from_the_peer_that_holds_the_key()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        // The nonce comes out together with the request; with the allocation key it makes the
        // cipher below. Someone who only copied the bytes lacks the key.
        var bind = RelayBindRequest.Create(allocation.AllocationId, RelayConnectionType.Dtls, allocation.ConnectionData, allocation.Key, out var nonce);
        using var replay = new RawRelayClient();
        replay.Connect(Relay, bind);
        // The copied bind is byte for byte valid, so getting connected proves nothing yet, and the
        // replay even comes first.
        await Eventually.True(() => replay.Connected, "the replay gets as far as a connection", each: replay.Poll);

        using var genuine = new RawRelayClient();
        genuine.Connect(Relay, bind);
        await Eventually.True(() => genuine.Connected, "the real peer connects too", each: genuine.Poll);
        using var cipher = RelayCipher.ForPeer(allocation.Key, nonce);
        var sealedKeepAlive = new byte[1 + RelayCipher.Overhead];
        // Sealed for the same channel and delivery method that Send uses on the next line. The
        // buffer holds the one message byte plus the cipher's overhead.
        var length = cipher.Seal(0, (byte)DeliveryMethod.ReliableOrdered, [(byte)RelayMessageType.KeepAlive], sealedKeepAlive);
        genuine.Peer!.Send(sealedKeepAlive, 0, length, 0, DeliveryMethod.ReliableOrdered);
        var relay = _server.Get<RelayServer>();
        // The sealed message is the proof of the key that turns a connected peer into the
        // allocation's host.
        await Eventually.True(() => relay.HostCount == 1 && relay.LastHeardFrom(allocation.AllocationId) is not null, "the key holder is the host",
            each: () => { genuine.Poll(); replay.Poll(); });

        // Clients now reach the allocation; the replay, never proven, is dropped.
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var join = await _guest.Relay.JoinAsync(code);
        using var client = new RelayPeer(RelayData.FromJoinAllocation(join, "dtls"), _server.Clock);
        await Eventually.True(() => client.Socket.State == RelaySocketState.Bound && relay.ClientCount == 1, "client bound", each: () =>
        {
            client.Poll();
            genuine.Poll();
        });
        // Moves the test clock on instead of waiting, so the replay has gone six seconds without
        // proving itself.
        _server.Clock.Advance(TimeSpan.FromSeconds(6));
        // The real peer is heard again at the new time, with a newly sealed message. Seal is an
        // argument, so it fills the buffer before Send reads it.
        genuine.Peer.Send(sealedKeepAlive, 0, cipher.Seal(0, (byte)DeliveryMethod.ReliableOrdered, [(byte)RelayMessageType.KeepAlive], sealedKeepAlive),
            0, DeliveryMethod.ReliableOrdered);
        // Dropped without a word: a replay may come from a forged address, which must get nothing more.
        await Eventually.True(() => relay.CandidateCount == 0 && Counters.Of(RelayDrop.UnprovenBind) == 1, "replay dropped", each: () =>
        {
            // Upkeep is run by hand as part of the wait, since it is what drops an unproven peer.
            _server.MaintainRelay();
            replay.Poll();
            genuine.Poll();
        });
        // Dropping the replay must leave the real host connected, though both used the same bind.
        Assert.False(genuine.Disconnected);
        Assert.Equal(1, relay.HostCount);
    }

    [Fact]
    public async Task A_member_the_host_removed_cannot_join_the_relay_again_with_the_join_code()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        using var host = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), _server.Clock);
        await Eventually.True(() => _server.Get<RelayServer>().HostCount == 1, "host bound", each: host.Poll);
        var join = await _guest.Relay.JoinAsync(code);
        using var member = new RelayPeer(RelayData.FromJoinAllocation(join, "dtls"), _server.Clock);
        await Eventually.True(() => host.Connected.Count == 1, "member bound", each: () => { host.Poll(); member.Poll(); });

        // Only one member has connected, so Single gives its connection id.
        host.Socket.Kick(host.Connected.Single());
        await Eventually.True(() => member.Socket.State == RelaySocketState.Closed, "member dropped", each: () => { host.Poll(); member.Poll(); });
        Assert.Equal("removed by host", member.Socket.CloseReason);
        RelayException? refused = null;
        // The ban may take a moment to reach the service after the kick, so joining is tried again
        // until it is refused. A join that still succeeds just returns false.
        await Eventually.True(() =>
        {
            try
            {
                // GetResult throws the RelayException itself, where Result would wrap it in an
                // AggregateException that the catch would miss.
                _guest.Relay.JoinAsync(code).GetAwaiter().GetResult();
                return false;
            }
            catch (RelayException e)
            {
                refused = e;
                return true;
            }
        }, "the removed member is refused");
        Assert.Equal(403, refused!.Status);

        // Everyone else still gets in.
        using var other = await _server.SignedInClientAsync();
        // Needs no assertion: a refusal would throw and fail the test.
        await other.Relay.JoinAsync(code);
    }

    /// <summary>LiteNetLib's own error lines (exceptions it caught inside its threads).</summary>
    private sealed class LiteNetErrors : INetLogger
    {
        /// <summary>
        /// A concurrent queue, because LiteNetLib may log from its own threads.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            // Formats only when there are arguments, as a plain message with braces in it would
            // make string.Format throw.
            if (level == NetLogLevel.Error) Lines.Enqueue(args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, str, args) : str);
        }
    }
}
