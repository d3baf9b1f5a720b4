/*
 * Tests finding rooms on the local network over real UDP sockets, along with the packet reader and
 * the parser for typed addresses. A responder answers probes from a room snapshot and a finder
 * collects the answers. Both are polled by hand on the test thread, so nothing progresses unless
 * the test's polling loop calls them. Some tests replace the finder with a raw socket to send
 * datagrams that it would not produce. The packet and address tests need no socket at all.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Motoville.Net.Discovery;

namespace Motoville.Net.Tests.Discovery;

public sealed class LanDiscoveryTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests must read the real one from LocalPort
    /// after construction.
    /// </summary>
    private static LanRoomResponder Responder(string name = "Garage", int players = 2, int max = 6) =>
        new(IPAddress.Loopback, 0, () => new LanRoomSnapshot(name, players, max, "1.4.2", 40123));

    /// <summary>
    /// The condition is checked before each poll, so one that already holds costs no poll. The time
    /// limit is real time, and it is what ends the wait if a datagram is lost.
    /// </summary>
    private static void PollUntil(Func<bool> condition, string what, Action poll)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Timeout, "Timed out waiting for " + what);
            poll();
            Thread.Yield();
        }
    }

    [Fact]
    public void A_probe_to_a_listed_address_finds_the_room_with_its_name_count_version_and_game_port()
    {
        using var responder = Responder();
        using var finder = new LanRoomFinder();
        finder.Probe(responder.LocalPort, [IPAddress.Loopback], broadcast: false);
        PollUntil(() => finder.Rooms.Count == 1, "the room's answer", () => { responder.Poll(); finder.Poll(); });

        var room = finder.Rooms.Single();
        Assert.Equal("Garage", room.Name);
        Assert.Equal((2, 6), (room.Players, room.MaxPlayers));
        Assert.Equal("1.4.2", room.Version);
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, 40123), room.Address);
    }

    [Fact]
    public void A_room_answering_on_two_addresses_is_one_room()
    {
        // Bound to all addresses, because a responder on loopback alone would not hear the probe
        // sent to the LAN address.
        using var responder = new LanRoomResponder(IPAddress.Any, 0, () => new LanRoomSnapshot("Twice", 1, 4, "1.0", 40000));
        using var finder = new LanRoomFinder();
        var lan = LocalNetwork.PreferredIPv4();
        // A machine with loopback only has one address to hear the room on.
        if (IPAddress.IsLoopback(lan)) return;
        finder.Probe(responder.LocalPort, [IPAddress.Loopback, lan], broadcast: false);
        PollUntil(() => responder.Answered == 2, "both answers", () => { responder.Poll(); finder.Poll(); });
        // The two answers may arrive in either order, so this waits for the end state: one room,
        // listed under the address other machines can reach. The condition polls the finder
        // itself, which is why the poll action is empty.
        PollUntil(() => { finder.Poll(); return finder.Rooms.Count == 1 && !IPAddress.IsLoopback(finder.Rooms.Single().Address.Address); },
            "the LAN address kept", () => { });
    }

    [Fact]
    public void Only_well_formed_probes_are_answered_and_never_with_more_bytes_than_they_carried()
    {
        // Sixty one-byte characters fill the name up to its limit, which gives the longest answer
        // a name can cause.
        using var responder = Responder(new string('W', 60));
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        raw.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, responder.LocalPort);

        var good = new byte[LanDiscoveryPacket.ProbeSize];
        LanDiscoveryPacket.WriteProbe(good, 77);
        byte[] Changed(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        // Each entry breaks one rule: one byte short, one byte long, far too long, wrong first
        // byte, next format version, last byte set, and empty. The valid probe is sent after them
        // from the same socket, so it also shows that refused datagrams do not use up the sender's
        // answer.
        var bad = new List<byte[]>
        {
            good[..^1],
            good.Append((byte)0).ToArray(),
            new byte[4000],
            Changed(b => b[0] = (byte)'X'),
            Changed(b => b[4] = LanDiscoveryPacket.FormatVersion + 1),
            Changed(b => b[^1] = 1),
            Array.Empty<byte>(),
        };
        foreach (var datagram in bad) raw.SendTo(datagram, target);
        raw.SendTo(good, target);
        // Waiting on the sum of both counters means a datagram put in the wrong class fails the
        // exact counts below instead of running into the time limit.
        PollUntil(() => responder.Answered + responder.Refused == bad.Count + 1, "every datagram handled", responder.Poll);

        Assert.Equal(bad.Count, responder.Refused);
        Assert.Equal(1, responder.Answered);
        var answer = new byte[2048];
        raw.ReceiveTimeout = (int)Timeout.TotalMilliseconds;
        int length = raw.Receive(answer);
        // Strictly shorter, so answering never sends out more bytes than came in.
        Assert.True(length < LanDiscoveryPacket.ProbeSize, $"answer of {length} bytes to a probe of {LanDiscoveryPacket.ProbeSize}");
        Assert.True(LanDiscoveryPacket.TryReadAnswer(answer.AsSpan(0, length), 77, out _, out _, out _, out _, out var name, out _));
        Assert.Equal(LanDiscoveryPacket.MaxNameBytes, name.Length);
        // With the single answer already read, a receive that times out after 200 ms shows that no
        // refused datagram was answered as well.
        raw.ReceiveTimeout = 200;
        Assert.Throws<SocketException>(() => raw.Receive(answer));
    }

    [Fact]
    public void A_flood_from_one_sender_gets_a_few_answers_a_second()
    {
        using var responder = Responder();
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        raw.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var probe = new byte[LanDiscoveryPacket.ProbeSize];
        LanDiscoveryPacket.WriteProbe(probe, 5);
        const int sent = 50;
        for (int i = 0; i < sent; i++) raw.SendTo(probe, new IPEndPoint(IPAddress.Loopback, responder.LocalPort));
        // Each probe ends up either answered or throttled, so the wait needs all 50 to arrive; a
        // dropped one would run into the time limit.
        PollUntil(() => responder.Answered + responder.Throttled == sent, "every probe handled", responder.Poll);

        // The burst may straddle the start of a second: at most two windows' worth.
        Assert.InRange(responder.Answered, 1, 2 * LanRoomResponder.AnswersPerSenderPerSecond);
    }

    /// <summary>
    /// Starts from one valid answer and damages a single aspect per row, so a refusal has one
    /// cause. The offsets follow the packet layout: nonce at 5, port at 13 and 14, players at 15,
    /// seats at 16, name length at 17 and the name from 18. A layout change must move them too. The
    /// "no seats" row also clears the players, otherwise 1 player in 0 seats would be refused by
    /// the rule of the row before it.
    /// </summary>
    public static TheoryData<string, byte[]> BadAnswers()
    {
        var buffer = new byte[LanDiscoveryPacket.MaxAnswerSize];
        int n = LanDiscoveryPacket.WriteAnswer(buffer, 9, 0xABCD, 4000, 1, 4, "Ok", "1.0");
        var good = buffer[..n];
        byte[] Changed(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        return new TheoryData<string, byte[]>
        {
            { "truncated", good[..^1] },
            { "trailing bytes", good.Append((byte)0).ToArray() },
            { "other nonce", Changed(b => b[5] ^= 1) },
            { "port 0", Changed(b => { b[13] = 0; b[14] = 0; }) },
            { "more players than seats", Changed(b => b[15] = 5) },
            { "no seats", Changed(b => { b[15] = 0; b[16] = 0; }) },
            { "control character in the name", Changed(b => b[18] = 7) },
            { "invalid UTF-8", Changed(b => b[18] = 0xFF) },
            { "name length past the end", Changed(b => b[17] = 40) },
            { "probe magic", Changed(b => b[3] = (byte)'Q') },
        };
    }

    /// <summary>
    /// Reads with nonce 9, the one the answer was written with; any other would refuse all rows for
    /// the nonce alone and hide the damage under test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Malformed_answers_are_refused(string what, byte[] datagram) =>
        Assert.False(LanDiscoveryPacket.TryReadAnswer(datagram, 9, out _, out _, out _, out _, out _, out _), what);

    /// <summary>
    /// A null host marks text that must be refused, and the port in such a row is not checked.
    /// Accepted text is trimmed and its host lower-cased, and ports run from 1 to 65535 in plain
    /// digits, so "+80" fails.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:50000", "192.168.1.20", 50000)]
    [InlineData(" 127.0.0.1:1 ", "127.0.0.1", 1)]
    [InlineData("Garage-PC.local:27015", "garage-pc.local", 27015)]
    [InlineData("localhost:65535", "localhost", 65535)]
    [InlineData("192.168.1.20", null, 0)]
    [InlineData("192.168.1.20:0", null, 0)]
    [InlineData("192.168.1.20:65536", null, 0)]
    [InlineData("192.168.1.20:+80", null, 0)]
    [InlineData("1.2:80", null, 0)]
    [InlineData("999.1.1.1:80", null, 0)]
    [InlineData("[::1]:80", null, 0)]
    [InlineData(":80", null, 0)]
    [InlineData("host name:80", null, 0)]
    [InlineData("-host:80", null, 0)]
    [InlineData("a..b:80", null, 0)]
    [InlineData("host;rm:80", null, 0)]
    [InlineData("", null, 0)]
    public void Typed_addresses_are_a_host_and_a_port(string typed, string? host, int port)
    {
        bool ok = LanAddress.TryParse(typed, out var parsedHost, out var parsedPort);
        Assert.Equal(host is not null, ok);
        if (host is null) return;
        Assert.Equal(host, parsedHost);
        Assert.Equal(port, parsedPort);
    }
}
