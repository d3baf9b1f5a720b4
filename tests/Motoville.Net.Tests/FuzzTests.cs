/*
 * Bombards a hosting instance with random and damaged packets for two seconds, then checks that it
 * still listens, still protects an object the sender does not own, and still takes changes from an
 * ordinary client. The fuzzing client uses only its transport, with no network manager running on
 * it, so the test polls and flushes it by hand. Well-formed messages are built first as seeds, and
 * the loop mutates copies of them. The cluster is stepped inside the loop, so an exception in a
 * host frame surfaces in the test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Tests.Support;
using Motoville.Net.Transport;

namespace Motoville.Net.Tests;

public sealed class FuzzTests
{
    /// <summary>
    /// Keeps only the fact that the connection was made; whatever the host sends back is discarded.
    /// </summary>
    private sealed class Ignore : INetTransportListener
    {
        public bool Connected;
        public void OnPeerConnected(int peerId) => Connected = true;
        public void OnPeerDisconnected(int peerId, string reason) { }
        public void OnData(int peerId, ReadOnlySpan<byte> data, NetChannel channel) { }
    }

    private static byte[] StreamSeed(ulong id)
    {
        var w = new NetWriter();
        WirePackets.Stream(w, 7, id, 1, 7, Vector3.One, Quaternion.Identity, 0.5f);
        return w.AsSpan().ToArray();
    }

    /// <summary>
    /// Begin returns the position that End needs to close the message, so the body has to be
    /// written between the two calls.
    /// </summary>
    private static byte[] Frame(MessageType type, Action<NetWriter> write)
    {
        var w = new NetWriter();
        int s = MessageFraming.Begin(w, type);
        write(w);
        MessageFraming.End(w, s);
        return w.AsSpan().ToArray();
    }

    [Fact]
    public void Random_and_mutated_packets_from_a_connected_client_never_crash_the_host_and_honest_play_goes_on()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        var attackerPeer = cluster.Add("attacker");
        var attacker = attackerPeer.Transport;
        attacker.SetConnectionData("127.0.0.1", (ushort)host.Transport.LocalPort);
        Assert.True(attacker.StartClient());
        var listener = new Ignore();
        cluster.RunUntil(() => { attacker.Poll(listener); return listener.Connected; }, "attacker connects");
        // Three ids: the host, the ordinary client and the fuzzing client. Taking the highest as
        // the newcomer relies on ids being handed out in rising order.
        cluster.RunUntil(() => host.Manager.ConnectedClientIds.Count == 3, "host accepts the attacker");
        ulong attackerId = host.Manager.ConnectedClientIds.Max();

        // One object the attacker owns (so well-formed changes are applied) and one it does not.
        var owned = host.Spawn(Templates.ProbeId, owner: attackerId);
        var honest = host.Spawn(Templates.BikeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients[0].Find(honest.NetworkObjectId) is not null, "spawns");

        var seeds = new List<byte[]>();
        // The owned object comes first, so seeds[0] is a valid variable update for it, which the
        // handshake packet below depends on.
        foreach (var id in new[] { owned.NetworkObjectId, honest.NetworkObjectId })
        {
            seeds.Add(Frame(MessageType.Variables, w =>
            {
                // The mask has seven bits set, one for each of the seven values that follow, in
                // the order they are written. The integer 5 is the count awaited further down.
                w.WriteVarUInt(id); w.WriteVarUInt(0); w.WriteVarUInt(0b1111111);
                w.WriteBool(true); w.WriteInt(5); w.WriteFloat(1.5f); w.WriteVector3(Vector3.One); w.WriteColor(Color4.Red);
                w.WriteUtf8("name", 29); w.WriteUtf8("chat line", 509);
            }));
            seeds.Add(Frame(MessageType.ServerCall, w => { new ServerCallHeader(id, 0, 0).Write(w); w.WriteInt(1); w.WriteVector3(Vector3.One); }));
            seeds.Add(StreamSeed(id));
        }
        // These three are messages a host sends to its clients. Coming from a client they must
        // have no effect, least of all the despawn, which names the ordinary client's object.
        seeds.Add(Frame(MessageType.Spawn, w => new SpawnHeader(99, Templates.ProbeId, 0, false, true, default, Quaternion.Identity, 1).Write(w)));
        seeds.Add(Frame(MessageType.Welcome, w => new WelcomeMessage(0, 30).Write(w)));
        seeds.Add(Frame(MessageType.Despawn, w => new DespawnMessage(honest.NetworkObjectId).Write(w)));

        // The attacker speaks this build's version first, so what follows is taken as damaged, not as an older build.
        attacker.Send(0, [WireVersion.Current, .. seeds[0]], NetChannel.ReliableOrdered);
        attacker.Flush();
        var ownedOnHost = owned.GameObject.GetComponent<SampleComponent>()!;
        cluster.RunUntil(() => { attacker.Poll(listener); return ownedOnHost.Count.Value == 5; }, "the attacker's first packet is taken");

        using var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The fixed seed repeats the same series of random choices on each run, but the loop is
        // bounded by real time, so a faster machine gets further along it.
        var rng = new Random(20240601);
        var watch = Stopwatch.StartNew();
        int sent = 0;
        while (watch.Elapsed.TotalSeconds < 2)
        {
            byte[] packet;
            if (rng.Next(4) == 0)
            {
                // Pure noise gets no version byte in front, so it starts with the current version
                // only by chance.
                packet = new byte[rng.Next(0, 300)];
                rng.NextBytes(packet);
            }
            else
            {
                var seed = seeds[rng.Next(seeds.Count)];
                var list = seed.ToList();
                int edits = rng.Next(1, 4);
                // Edits can empty the list, for example a cut at index 0, and indexing an empty
                // list would throw in the test itself.
                for (int e = 0; e < edits && list.Count > 0; e++)
                {
                    switch (rng.Next(4))
                    {
                        case 0: list[rng.Next(list.Count)] = (byte)rng.Next(256); break;
                        case 1: list.RemoveRange(rng.Next(list.Count), 1); break;
                        case 2: list.Insert(rng.Next(list.Count), (byte)rng.Next(256)); break;
                        default: int cut = rng.Next(list.Count); list.RemoveRange(cut, list.Count - cut); break;
                    }
                }
                if (rng.Next(3) == 0) list.AddRange(seeds[rng.Next(seeds.Count)]); // several messages in one packet
                // Added after the edits so that they cannot damage it; mutated packets then get
                // past the version check and reach the message parsing.
                list.Insert(0, WireVersion.Current);
                packet = list.ToArray();
            }
            var channel = rng.Next(2) == 0 ? NetChannel.ReliableOrdered : NetChannel.UnreliableSequenced;
            if (packet.Length > 0 && packet.Length < 400) attacker.Send(0, packet, channel);
            // Every sixteenth packet also goes straight to the host's port from a socket that
            // never connected, so the transport's own parsing meets the bytes without a connection
            // around them. Empty and oversized packets, held back above, can go this way too.
            if (sent % 16 == 0) raw.Send(packet, packet.Length, new IPEndPoint(IPAddress.Loopback, host.Transport.LocalPort));
            sent++;
            // Packets go out in batches of eight per frame, so the host handles several bad ones
            // within a single step.
            if (sent % 8 == 0)
            {
                attacker.Flush();
                attacker.Poll(listener);
                cluster.Step(); // any exception out of a frame fails the test
            }
        }

        Assert.True(host.Manager.IsListening);
        // Shows that the damaged messages got as far as being judged and dropped; without it, a
        // test whose packets never arrived would pass as well.
        Assert.True(host.Manager.DroppedMessages > 0);
        Assert.NotNull(host.Find(honest.NetworkObjectId)); // a client cannot despawn or take over what it does not own
        Assert.Equal(clients[0].Manager.LocalClientId, host.Find(honest.NetworkObjectId)!.OwnerClientId);

        var rider = clients[0].Copy<SampleComponent>(honest)!;
        // Written inside the client's own context, then awaited on the host's copy, which shows
        // the ordinary connection survived the flood in working order.
        clients[0].Do(() => rider.Count.Value = 4242);
        cluster.RunUntil(() => host.Copy<SampleComponent>(honest)!.Count.Value == 4242, "honest changes still arrive");
        attacker.Shutdown();
    }
}
