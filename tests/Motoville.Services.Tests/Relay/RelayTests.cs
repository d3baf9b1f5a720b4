/*
 * Tests the relay end to end through a running test server: join codes, binding and its refusals,
 * forwarding, timeouts, release of allocations and random input. Each test gets its own server
 * with a signed-in host and guest; HostAsync then allocates and binds a host peer, and JoinAsync
 * binds a client to it, in that order. Waits on a socket's state poll the peers as they go, since
 * the test itself drives them. Idle times are reached by advancing the server's clock, followed by
 * a sweep or a maintenance call that acts on them.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Hosting;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Relay;

public sealed class RelayTests : IAsyncLifetime
{
    /// <summary>
    /// The three fields are filled by InitializeAsync, which xUnit runs before the test body, hence
    /// the null! initialisers.
    /// </summary>
    private TestServer _server = null!;
    private OnlineServices _host = null!;
    private OnlineServices _guest = null!;

    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so allocations,
    /// counters and clock changes don't carry over from one case to the next.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _host = await _server.SignedInClientAsync();
        _guest = await _server.SignedInClientAsync();
    }

    public async Task DisposeAsync()
    {
        // Both clients are disposed before the server they are signed in to.
        _host.Dispose();
        _guest.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>The relay took the peer as the allocation's own (a "dtls" peer once its first sealed message arrived).</summary>
    private bool RelayHolds(Guid allocationId) => _server.Get<Motoville.Services.Relay.RelayServer>().LastHeardFrom(allocationId) is not null;

    /// <summary>
    /// One pass over the peers without waiting. Tests pass it to Eventually.True so that both ends
    /// of an exchange keep moving while the condition is checked again.
    /// </summary>
    private static void PollAll(params RelayPeer[] peers)
    {
        foreach (var p in peers) p.Poll();
    }

    /// <summary>
    /// Allocates, fetches the join code and binds the host. The caller owns the returned peer and
    /// must dispose it. The max argument counts clients without the host: with 1, the first client
    /// gets in and the second is refused.
    /// </summary>
    private async Task<(RelayPeer Host, RelayAllocation Allocation, string Code)> HostAsync(string type = "dtls", int max = 4)
    {
        var allocation = await _host.Relay.AllocateAsync(max);
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var host = new RelayPeer(RelayData.FromAllocation(allocation, type), _server.Clock);
        // Both conditions are needed: a "dtls" socket can report Bound before its first sealed
        // message has reached the relay, and a client arriving in between would find no host.
        await Eventually.True(() => host.Socket.State == RelaySocketState.Bound && RelayHolds(allocation.AllocationId), "host bound", each: host.Poll);
        return (host, allocation, code);
    }

    /// <summary>
    /// Joins by code and waits until both ends know of the connection. The host must be bound
    /// already and is polled here too, as it learns of the client from its own polling. The caller
    /// disposes the returned client.
    /// </summary>
    private async Task<RelayPeer> JoinAsync(OnlineServices who, string code, RelayPeer host, string type = "dtls")
    {
        var join = await who.Relay.JoinAsync(code);
        var client = new RelayPeer(RelayData.FromJoinAllocation(join, type), _server.Clock);
        // The wait is for growth, not for a fixed count, so the helper also works for a second
        // client: with one connected before, it waits for two.
        var before = host.Connected.Count;
        await Eventually.True(() => client.Socket.State == RelaySocketState.Bound && host.Connected.Count > before, "client bound",
            each: () => PollAll(host, client));
        return client;
    }

    [Fact]
    public async Task Join_codes_are_six_unambiguous_characters_stable_and_case_insensitive()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        // The pattern leaves out I, L, O, 0 and 1, which are easily confused when a code is read
        // aloud or typed.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{6}$", code);
        Assert.Equal(code, await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId));
        var join = await _guest.Relay.JoinAsync(code.ToLowerInvariant());
        // Joining gives the guest an allocation id and key of its own; it shares only the host's
        // connection data and the relay's port.
        Assert.NotEqual(allocation.AllocationId, join.AllocationId);
        Assert.Equal(allocation.ConnectionData, join.HostConnectionData);
        Assert.Equal(_server.Services.RelayEndPoint.Port, join.RelayPort);
        Assert.NotEqual(allocation.Key, join.Key);

        // The guest has joined by now, yet only the owner may ask for the code: the allocation
        // exists, so the answer is 403 and not 404.
        var notOwner = await Assert.ThrowsAsync<RelayException>(() => _guest.Relay.RequestJoinCodeAsync(allocation.AllocationId));
        Assert.Equal(403, notOwner.Status);
        // Z belongs to the code alphabet, so this is a well-formed code that was not issued and
        // gives 404. The next one consists wholly of characters outside the alphabet and is turned
        // down as malformed with 400.
        var unknown = await Assert.ThrowsAsync<RelayException>(() => _guest.Relay.JoinAsync("ZZZZZZ"));
        Assert.Equal(404, unknown.Status);
        var malformed = await Assert.ThrowsAsync<RelayException>(() => _guest.Relay.JoinAsync("0O1IL!"));
        Assert.Equal(400, malformed.Status);
        var tooMany = await Assert.ThrowsAsync<RelayException>(() => _host.Relay.AllocateAsync(0));
        Assert.Equal(400, tooMany.Status);
    }

    /// <summary>
    /// Compares the relay's count of bytes allocated while receiving before and after a large
    /// exchange, once warm-up rounds have let its pools grow. The exchange goes both ways at once,
    /// so host and client traffic are both measured.
    /// </summary>
    [Theory]
    [InlineData("dtls", DeliveryMethod.ReliableOrdered)]
    [InlineData("dtls", DeliveryMethod.Sequenced)]
    [InlineData("udp", DeliveryMethod.ReliableUnordered)]
    public async Task Forwarding_allocates_nothing_on_the_relay_once_warm(string type, DeliveryMethod method)
    {
        var (host, _, code) = await HostAsync(type);
        // A using declaration can't deconstruct a tuple, so the host gets a second name that
        // disposes it when the test ends.
        using var h = host;
        using var a = await JoinAsync(_guest, code, host, type);
        var payload = new byte[48];
        // The host addresses a client by this id, whereas clients reach the host as 0.
        var to = h.Connected.Single();
        // Batches wait for their delivery, so a loss only costs a resend and a slow machine never piles datagrams up.
        async Task ExchangeAsync(int batches)
        {
            for (var i = 0; i < batches; i++)
            {
                // Targets count from what has already arrived: with 32 received so far, the batch
                // is complete at 48. For Sequenced the allowance of 15 lowers that to 33, one new
                // message.
                var (hostHeard, clientHeard) = (h.Received.Count + 16, a.Received.Count + 16);
                for (var k = 0; k < 16; k++)
                {
                    Assert.True(a.Socket.Send(0, payload, 0, method));
                    Assert.True(h.Socket.Send(to, payload, 0, method));
                }
                a.Socket.Flush();
                h.Socket.Flush();
                // Sequenced delivery may drop older datagrams of a batch: its newest arriving is enough.
                var need = method == DeliveryMethod.Sequenced ? 15 : 0;
                await Eventually.True(() => h.Received.Count >= hostHeard - need && a.Received.Count >= clientHeard - need,
                    "a batch through the relay", timeoutMs: 30_000, each: () => PollAll(h, a));
            }
        }
        var counters = _server.Get<ServiceCounters>();
        // Warm until a whole round allocates nothing: each relay lane has its own packet pool to grow (host and client
        // may sit on different lanes). Per-datagram allocation never gives such a round and still fails below.
        for (var round = 0; round < 8; round++)
        {
            var before = counters.RelayReceiveAllocatedBytes;
            await ExchangeAsync(64);
            // Round 0 can't end the warm-up even if it allocates nothing, so there are at least
            // two rounds and at most eight. If no round comes out clean, the measurement below
            // still runs and decides.
            if (counters.RelayReceiveAllocatedBytes == before && round > 0) break;
        }
        // Both baselines are taken after the warm-up, so the pools' first growth isn't charged to
        // the measured run.
        var (allocated, relayed) = (counters.RelayReceiveAllocatedBytes, counters.RelayedPackets);
        await ExchangeAsync(256);
        var forwarded = counters.RelayedPackets - relayed;
        // 256 batches of 16 messages in two directions are 8192 sends. Requiring 4000 forwarded
        // keeps the byte check below from passing merely because little traffic went through.
        Assert.True(forwarded >= 4000, $"only {forwarded} forwarded");
        // Any object made per datagram would be tens of bytes each; what is left is the socket library's packet pools
        // growing now and then to a new peak of datagrams in flight.
        var bytes = counters.RelayReceiveAllocatedBytes - allocated;
        // The limit is under one byte per datagram on average: 8192 forwarded allow at most 8191
        // bytes, while one 24-byte object for each would already make 196,608.
        Assert.True(bytes < forwarded, $"{bytes} bytes allocated while forwarding {forwarded} datagrams");
    }

    [Theory]
    [InlineData("dtls")]
    [InlineData("udp")]
    public async Task Host_and_two_clients_exchange_data_through_the_relay(string type)
    {
        var (host, _, code) = await HostAsync(type);
        using var third = await _server.SignedInClientAsync();
        using var a = await JoinAsync(_guest, code, host, type);
        using var b = await JoinAsync(third, code, host, type);
        using var h = host;
        var ids = h.Connected.ToArray();
        // The relay must give the two clients different ids, or the host couldn't answer one of
        // them alone.
        Assert.Equal(2, ids.Distinct().Count());

        Assert.True(a.Socket.Send(0, "from a"u8, 0, DeliveryMethod.ReliableOrdered));
        Assert.True(b.Socket.Send(0, "from b"u8, 0, DeliveryMethod.Unreliable));
        await Eventually.True(() => h.Received.Count >= 2, "host hears both", each: () => PollAll(h, a, b));
        // Maps each text to the id it came from, because the order of arrival between the two
        // clients isn't fixed. ToDictionary throws on a repeated key, so a message delivered twice
        // would fail here.
        var heard = h.Received.ToDictionary(r => System.Text.Encoding.UTF8.GetString(r.Data), r => r.From);
        Assert.NotEqual(heard["from a"], heard["from b"]);

        // Answers the id that came with b's message, which shows that a received sender id also
        // works as a destination.
        Assert.True(h.Socket.Send(heard["from b"], "to b"u8, 0, DeliveryMethod.ReliableOrdered));
        await Eventually.True(() => b.Received.Count == 1, "b hears the host", each: () => PollAll(h, a, b));
        Assert.Equal("to b"u8.ToArray(), b.Received.Single().Data);
        Assert.Equal((ushort)0, b.Received.Single().From);
        // The host's reply went to b alone; a has been polled throughout and would have heard a
        // broadcast.
        Assert.Empty(a.Received);

        var counters = _server.Get<ServiceCounters>();
        // Two messages to the host and one back make at least three; handshake or control traffic
        // can only raise the count.
        Assert.True(counters.RelayedPackets >= 3);
    }

    [Theory]
    [InlineData("dtls")]
    [InlineData("udp")]
    public async Task Every_channel_and_delivery_method_gets_through_in_both_directions(string type)
    {
        var (host, _, code) = await HostAsync(type);
        using var h = host;
        using var client = await JoinAsync(_guest, code, h, type);
        var id = h.Connected.Single();
        var methods = new[] { DeliveryMethod.Unreliable, DeliveryMethod.Sequenced, DeliveryMethod.ReliableOrdered,
            DeliveryMethod.ReliableUnordered, DeliveryMethod.ReliableSequenced };
        // Five methods on four channels give 20 distinct texts, such as "Sequenced/2", so a
        // received text alone tells which combination got through.
        var expected = new List<(string Text, byte Channel, DeliveryMethod Method)>();
        foreach (var method in methods)
            for (byte channel = 0; channel < 4; channel++) expected.Add(($"{method}/{channel}", channel, method));
        // The first call sends every text both ways. Later calls with unreliableOnly repeat just
        // the lossy texts the other side hasn't heard, and leave reliable ones alone, since
        // repeating those would break the exactly-once check at the end.
        void Send(bool unreliableOnly)
        {
            foreach (var (text, channel, method) in expected)
            {
                if (unreliableOnly && IsReliable(method)) continue;
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                if (!unreliableOnly || !Heard(h).Contains(text)) Assert.True(client.Socket.Send(0, bytes, channel, method));
                if (!unreliableOnly || !Heard(client).Contains(text)) Assert.True(h.Socket.Send(id, bytes, channel, method));
            }
        }
        string[] Heard(RelayPeer p) => p.Received.Select(r => System.Text.Encoding.UTF8.GetString(r.Data)).ToArray();
        // ReliableSequenced guarantees only the newest message on a channel. It counts as reliable
        // here because each channel carries a single message of that kind.
        static bool IsReliable(DeliveryMethod m) => m is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced;
        Send(unreliableOnly: false);
        // Unreliable and sequenced messages may be lost on a busy machine: those not heard yet go again now and then.
        var resend = System.Diagnostics.Stopwatch.StartNew();
        var all = expected.Select(e => e.Text).Order().ToArray();
        // Distinct is needed because a message that was merely late may arrive as well as its
        // resend.
        await Eventually.True(() => Heard(h).Distinct().Count() == all.Length && Heard(client).Distinct().Count() == all.Length,
            "every message both ways", timeoutMs: 20_000, each: () =>
            {
                PollAll(h, client);
                // Polling happens on each check, but resends are at least 200 ms apart, giving
                // messages under way time to arrive.
                if (resend.ElapsedMilliseconds < 200) return;
                resend.Restart();
                Send(unreliableOnly: true);
            });
        // Both sides are sorted, so the comparison ignores arrival order, which differs between
        // channels and methods.
        Assert.Equal(all, Heard(h).Distinct().Order());
        Assert.Equal(all, Heard(client).Distinct().Order());
        // Reliable messages come exactly once.
        foreach (var peer in new[] { h, client })
            foreach (var (text, _, method) in expected)
                if (IsReliable(method)) Assert.Single(Heard(peer), text);
    }

    [Fact]
    public async Task A_bind_signed_with_the_wrong_key_is_rejected()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        // The with expression copies the allocation and changes only the key, so id and connection
        // data are right and the signature is the one thing that can cause the refusal.
        var forged = RelayData.FromAllocation(allocation with { Key = new byte[32] }, "dtls");
        using var peer = new RelayPeer(forged, _server.Clock);
        await Eventually.True(() => peer.Socket.State == RelaySocketState.Closed, "forged bind refused", each: peer.Poll);
        // The relay's reason travels back to the peer, which puts "bind refused: " in front of it.
        // The refusals tested below compare the whole text in the same way.
        Assert.Equal("bind refused: bind not authenticated", peer.Socket.CloseReason);

        // The real owner can still bind afterwards.
        using var real = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), _server.Clock);
        await Eventually.True(() => real.Socket.State == RelaySocketState.Bound, "real bind", each: real.Poll);
    }

    [Fact]
    public async Task An_allocation_binds_once_and_a_client_cannot_bind_before_its_host()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var join = await _guest.Relay.JoinAsync(code);
        // The client's bind is correct, but no host peer exists yet, so the relay finally gives up
        // on it and closes the socket.
        using var early = new RelayPeer(RelayData.FromJoinAllocation(join, "dtls"), _server.Clock);
        await Eventually.True(() => early.Socket.State == RelaySocketState.Closed, "early client refused", each: early.Poll);
        Assert.Equal("bind refused: host not connected", early.Socket.CloseReason);

        using var host = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), _server.Clock);
        // The same allocation still accepts its host after a client was refused. The wait includes
        // RelayHolds so that the second bind below surely meets an allocation already taken.
        await Eventually.True(() => host.Socket.State == RelaySocketState.Bound && RelayHolds(allocation.AllocationId), "host bound", each: host.Poll);
        // Same allocation and same valid key: the refusal comes from the allocation being in use,
        // not from authentication.
        using var twice = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), _server.Clock);
        await Eventually.True(() => twice.Socket.State == RelaySocketState.Closed, "second bind refused", each: () => PollAll(twice, host));
        Assert.Equal("bind refused: allocation already bound", twice.Socket.CloseReason);
    }

    [Fact]
    public async Task A_client_that_binds_a_moment_before_its_host_gets_in_once_the_host_arrives()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var join = await _guest.Relay.JoinAsync(code);
        using var client = new RelayPeer(RelayData.FromJoinAllocation(join, "dtls"), _server.Clock);
        // Waiting until the relay holds the bind fixes the order. Without it the host could arrive
        // first, and the test would pass without the client ever having waited.
        await Eventually.True(() => _server.Get<Motoville.Services.Relay.RelayServer>().PendingBindCount == 1, "client bind waiting", each: client.Poll);
        using var host = new RelayPeer(RelayData.FromAllocation(allocation, "dtls"), _server.Clock);
        // The waiting client gets in without a new bind from the test; both peers are polled
        // because each learns of the connection on its own side.
        await Eventually.True(() => client.Socket.State == RelaySocketState.Bound && host.Connected.Count == 1, "both bound",
            each: () => PollAll(host, client));
    }

    [Fact]
    public async Task The_allocation_refuses_clients_beyond_its_maximum()
    {
        var (host, _, code) = await HostAsync(max: 1);
        using var h = host;
        using var first = await JoinAsync(_guest, code, h);
        using var third = await _server.SignedInClientAsync();
        // Joining by code still succeeds when the allocation is full; the maximum is enforced when
        // the peer binds.
        var join = await third.Relay.JoinAsync(code);
        using var extra = new RelayPeer(RelayData.FromJoinAllocation(join, "dtls"), _server.Clock);
        await Eventually.True(() => extra.Socket.State == RelaySocketState.Closed, "extra refused", each: () => PollAll(h, first, extra));
        Assert.Equal("bind refused: allocation full", extra.Socket.CloseReason);
    }

    [Fact]
    public async Task An_allocation_whose_host_never_binds_is_released_after_ten_seconds()
    {
        var allocation = await _host.Relay.AllocateAsync(4);
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        // One second past the ten-second limit. No RelayPeer is created in this test, so the
        // allocation stays unbound throughout.
        _server.Clock.Advance(TimeSpan.FromSeconds(11));
        await _server.SweepAsync();
        // Even the owner now gets 404, so the allocation itself is gone, and the join code goes
        // with it.
        var e = await Assert.ThrowsAsync<RelayException>(() => _host.Relay.RequestJoinCodeAsync(allocation.AllocationId));
        Assert.Equal(404, e.Status);
        await Assert.ThrowsAsync<RelayException>(() => _guest.Relay.JoinAsync(code));
    }

    [Fact]
    public async Task A_silent_client_times_out_after_ten_seconds_and_the_host_hears_of_it()
    {
        var (host, allocation, code) = await HostAsync();
        using var h = host;
        using var client = await JoinAsync(_guest, code, h);
        // The host keeps talking (its keep-alives are due), the client falls silent.
        var relay = _server.Get<Motoville.Services.Relay.RelayServer>();
        // The time the clock will show after the next advance. Hearing from the host at or after
        // it proves that the keep-alive was sent after the advance and isn't an earlier message.
        var heardAt = _server.Clock.GetUtcNow().AddSeconds(5);
        _server.Clock.Advance(TimeSpan.FromSeconds(5));
        h.Poll();
        await Eventually.True(() => relay.LastHeardFrom(allocation.AllocationId) >= heardAt, "host keep-alive reached the relay");
        // Five and six seconds make the client silent for 11 s, past the limit of ten, but the
        // host for only 6 s. One step of 11 would have left both equally silent.
        _server.Clock.Advance(TimeSpan.FromSeconds(6));
        await Eventually.True(() => h.Disconnected.Count == 1, "host hears the client left", each: () =>
        {
            h.Poll();
            // Maintenance is called on each check, so the idle client is dropped by the test's own
            // call and the host can hear of it on a following poll.
            _server.MaintainRelay();
        });
        // The client is polled only now. Polling it earlier could have sent its own keep-alives
        // and reset its idle time.
        await Eventually.True(() => client.Socket.State == RelaySocketState.Closed, "client closed", each: client.Poll);
        Assert.Equal("idle timeout", client.Socket.CloseReason);
        // Losing a client leaves the host bound and the allocation with its code unchanged.
        Assert.Equal(RelaySocketState.Bound, h.Socket.State);
        Assert.Equal(code, await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId));
    }

    [Fact]
    public async Task A_host_alone_lasts_sixty_seconds_of_silence_then_its_allocation_is_released()
    {
        var (host, allocation, _) = await HostAsync();
        using var h = host;
        _server.Clock.Advance(TimeSpan.FromSeconds(30));
        _server.MaintainRelay();
        Assert.Equal(RelaySocketState.Bound, h.Socket.State);
        // 30 and 31 seconds make 61, just over the limit of sixty. The host isn't polled in
        // between, so no keep-alive of its own shortens the silence.
        _server.Clock.Advance(TimeSpan.FromSeconds(31));
        _server.MaintainRelay();
        await Eventually.True(() => h.Socket.State == RelaySocketState.Closed, "host timed out", each: h.Poll);
        Assert.Equal("idle timeout", h.Socket.CloseReason);
        // Release may finish some time after the socket closes, so the store is asked repeatedly
        // until it returns null. The condition is synchronous, hence Result instead of await.
        await Eventually.True(() => _server.Get<Motoville.Services.Storage.IServiceStore>().GetAllocationAsync(allocation.AllocationId, default).Result is null,
            "allocation released");
    }

    [Fact]
    public async Task When_the_host_leaves_its_clients_are_dropped_and_the_join_code_stops_working()
    {
        var (host, allocation, code) = await HostAsync();
        using var client = await JoinAsync(_guest, code, host);
        // Disposed in the middle of the test to make the host leave, which is why there is no
        // using for it as in the other tests.
        host.Dispose();
        await Eventually.True(() => client.Socket.State == RelaySocketState.Closed, "client dropped", each: client.Poll);
        Assert.Equal("host left", client.Socket.CloseReason);
        await Eventually.True(() => _server.Get<Motoville.Services.Storage.IServiceStore>().GetAllocationAsync(allocation.AllocationId, default).Result is null,
            "allocation released");
        // The owner's account is still signed in; the 404 comes from the allocation having been
        // released along with its host.
        var e = await Assert.ThrowsAsync<RelayException>(() => _host.Relay.RequestJoinCodeAsync(allocation.AllocationId));
        Assert.Equal(404, e.Status);
    }

    [Fact]
    public async Task Random_datagrams_do_not_crash_the_relay()
    {
        var (host, _, code) = await HostAsync();
        using var h = host;
        using var client = await JoinAsync(_guest, code, h);
        // A fixed seed repeats the same run of bytes and lengths each time; only the number of
        // datagrams sent depends on the machine.
        var random = new Random(1234);
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        var target = _server.Services.RelayEndPoint;
        var buffer = new byte[1500];
        // Real time, not the server's clock: the flood ends after 800 ms or 200,000 datagrams,
        // whichever comes first.
        var deadline = DateTime.UtcNow.AddMilliseconds(800);
        var sent = 0;
        while (DateTime.UtcNow < deadline && sent < 200_000)
        {
            // Lengths run from 0 to 599, so empty datagrams are sent too; the check on length
            // below keeps the first byte from being set for those.
            var length = random.Next(0, 600);
            random.NextBytes(buffer.AsSpan(0, length));
            // Bias the first byte towards LiteNetLib's own packet kinds so the parser sees plausible headers too.
            if (length > 0 && random.Next(2) == 0) buffer[0] = (byte)random.Next(0, 20);
            udp.Send(buffer, length, target);
            sent++;
            // The bound peers are polled every 500 datagrams so that their connection is kept up
            // during the flood.
            if (sent % 500 == 0) PollAll(h, client);
        }
        // Sent over the connection made before the flood, so its arrival shows that the relay kept
        // both the peers and their link.
        Assert.True(client.Socket.Send(0, "still here"u8, 0, DeliveryMethod.ReliableOrdered));
        await Eventually.True(() => h.Received.Any(r => r.Data.AsSpan().SequenceEqual("still here"u8)), "relay still forwards",
            each: () => PollAll(h, client));
        using var http = _server.RawHttp();
        // The HTTP side must still answer as well, since a failure in the relay could take down
        // more than forwarding.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("health")).StatusCode);
    }
}
