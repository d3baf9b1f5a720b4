using System.Numerics;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Session;
using Motoville.Net.Tests.Support;
using Motoville.Net.Transport;

namespace Motoville.Net.Tests;

/// <summary>The state stream's wire: deltas only against held bases, exact reconstruction, clean refusal.</summary>
public class StreamTests
{
    private static readonly IReadOnlyList<NetworkVariableBase> NoValues = Array.Empty<NetworkVariableBase>();

    /// <summary>A stream message with one entry of object 1, whole or as a delta against the message <paramref name="back"/> earlier.</summary>
    private static byte[] Message(ushort sequence, int back, ulong objectId, ushort tick, QuantizedPose pose, QuantizedPose basePose = default, ushort baseTick = 0)
    {
        var w = new NetWriter();
        w.WriteUShort(sequence);
        w.WriteByte(0);
        w.WriteByte((byte)back);
        w.WriteVarUInt(1);
        w.WriteVarUInt(objectId);
        w.WriteVarUInt(0);
        bool delta = back > 0;
        w.WriteByte(delta ? (byte)(1 | 2) : (byte)0);
        if (delta) w.WriteVarUInt((ushort)(tick - baseTick));
        else
        {
            w.WriteUShort(tick);
            w.WriteByte(0);
        }
        foreach (long v in new[] { (long)pose.X - basePose.X, (long)pose.Y - basePose.Y, (long)pose.Z - basePose.Z })
            w.WriteVarUInt((ulong)((v << 1) ^ (v >> 63)));
        w.WriteUInt(pose.Rotation);
        return w.AsSpan().ToArray();
    }

    private static StreamFrame? Read(StreamLink link, byte[] message, Func<ulong, int, IReadOnlyList<NetworkVariableBase>?> streamedOf, out bool newest)
    {
        var r = new NetReader(message);
        return link.Read(ref r, streamedOf, out newest);
    }

    // Whole, then a delta on it, then a delta on a message that never arrived, then one on a message that was read
    // only in part (its object was not held yet): only the first two are taken; the reconstruction is exact.
    [Fact]
    public void A_delta_is_taken_only_against_a_message_held_in_full()
    {
        var link = new StreamLink();
        var first = QuantizedPose.From(new Vector3(10, 0.35f, -500), Quaternion.Identity);
        var second = QuantizedPose.From(new Vector3(12.5f, 0.36f, -499.3f), Quaternion.CreateFromYawPitchRoll(0.2f, 0, 0.1f));
        var held = new HashSet<ulong> { 1 };
        IReadOnlyList<NetworkVariableBase>? StreamedOf(ulong id, int _) => held.Contains(id) ? NoValues : null;

        var frame = Read(link, Message(1, 0, 1, 100, first), StreamedOf, out bool newest);
        Assert.True(newest);
        Assert.Equal(first, frame![0].Pose);
        Read(link, Message(1, 0, 1, 100, first), StreamedOf, out newest);
        Assert.False(newest); // a repeat is not shown twice

        frame = Read(link, Message(2, 1, 1, 101, second, first, 100), StreamedOf, out newest);
        Assert.True(newest);
        Assert.Equal((ushort)101, frame![0].Sequence);
        Assert.Equal(second, frame[0].Pose);

        Assert.Null(Read(link, Message(5, 1, 1, 104, second, second, 101), StreamedOf, out newest)); // base 4 never came
        Assert.Equal(1, link.FramesWithoutBase);

        // Message 6 holds an object this peer does not hold: read past, not kept, so a delta on it is not taken.
        frame = Read(link, Message(6, 0, 9, 105, second), StreamedOf, out newest);
        Assert.False(newest);
        Assert.Null(Read(link, Message(7, 1, 9, 106, second, second, 105), StreamedOf, out _));
        // Message 2 is still held: a delta on it is taken.
        Assert.NotNull(Read(link, Message(8, 6, 1, 107, first, second, 101), StreamedOf, out newest));
        Assert.True(newest);
    }

    // Messages 1, 2 and 4 read in full, 3 lost, 5 only in part: the acknowledgement names 4 and, of the eight
    // before it, 2 and 1; an acknowledgement that is due goes even without entries.
    [Fact]
    public void The_acknowledgement_names_the_newest_message_read_in_full_and_which_before_it_were()
    {
        var link = new StreamLink();
        var pose = QuantizedPose.From(new Vector3(1, 2, 3), Quaternion.Identity);
        IReadOnlyList<NetworkVariableBase>? StreamedOf(ulong id, int _) => id == 1 ? NoValues : null;
        foreach (ushort sequence in new ushort[] { 1, 2, 4 }) Read(link, Message(sequence, 0, 1, sequence, pose), StreamedOf, out _);
        Read(link, Message(5, 0, 7, 5, pose), StreamedOf, out _);
        for (int tick = 1; tick < StreamLink.AckInterval && !link.AckDue(); tick++) link.Idle();
        Assert.True(link.AckDue());

        var w = new NetWriter();
        link.Write(w, new List<NetworkTransform>(), new NetWriter());
        var r = new NetReader(w.AsSpan());
        Assert.Equal((ushort)1, r.ReadUShort()); // its own first message
        Assert.Equal(1, r.ReadByte()); // with an acknowledgement
        Assert.Equal((ushort)4, r.ReadUShort());
        Assert.Equal(0b110, r.ReadByte());
        Assert.Equal(0, r.ReadByte()); // no base: nothing of this side's was acknowledged yet
        Assert.Equal(0UL, r.ReadVarUInt());
        Assert.True(r.AtEnd);
        Assert.False(link.AckDue());
    }

    public static TheoryData<string, byte[]> BadMessages()
    {
        var pose = QuantizedPose.From(new Vector3(1, 2, 3), Quaternion.Identity);
        var whole = Message(1, 0, 1, 10, pose);
        var data = new TheoryData<string, byte[]>();
        for (int cut = 0; cut < whole.Length; cut++) data.Add($"cut at {cut}", whole[..cut]);
        data.Add("bytes after the entries", [.. whole, 0]);
        var far = Message(1, 0, 1, 10, new QuantizedPose(int.MaxValue, 0, 0, 0));
        data.Add("outside the world", far);
        var badFlags = (byte[])whole.Clone();
        badFlags[2] = 0x80;
        data.Add("unknown message flags", badFlags);
        var deltaWithoutBase = Message(1, 0, 1, 10, pose);
        deltaWithoutBase[7] = 2; // keeps the base's teleports without naming a base
        data.Add("whole entry that keeps base values", deltaWithoutBase);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_bad_or_truncated_message_is_refused_as_malformed(string what, byte[] message)
    {
        var link = new StreamLink();
        Assert.Throws<NetFormatException>(() => Read(link, message, (_, _) => NoValues, out _));
        _ = what;
    }

    // Along a weaving road at 20 m/s, 30 poses a second for 20 s: what the copy gets is within 0.5 mm and 0.17°.
    [Fact]
    public void A_quantised_pose_at_riding_speed_stays_within_a_millimetre_and_a_fifth_of_a_degree()
    {
        float worstPosition = 0, worstAngle = 0;
        for (int tick = 0; tick < 600; tick++)
        {
            double t = tick / 30.0;
            var position = new Vector3((float)(8 * Math.Sin(t)), 0.35f + 0.02f * (float)Math.Sin(t * 9), (float)(20 * t) - 500f);
            var rotation = Quaternion.CreateFromYawPitchRoll((float)(0.4 * Math.Cos(t)), 0.01f * (float)Math.Sin(t * 7), -0.6f * (float)Math.Sin(t));
            var q = QuantizedPose.From(position, rotation);
            worstPosition = MathF.Max(worstPosition, Vector3.Distance(position, q.Position));
            worstAngle = MathF.Max(worstAngle, 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(rotation, q.Orientation)))) * 180f / MathF.PI);
        }
        Assert.True(worstPosition < 0.001f, $"position off by up to {worstPosition} m");
        Assert.True(worstAngle < 0.2f, $"rotation off by up to {worstAngle}°");
    }

    // A peer of another build: its first packet is refused with the version counted and it is let go; a peer that
    // spoke this version before only has the damaged packet dropped.
    [Theory]
    [InlineData((byte)4, true)]
    [InlineData((byte)0xA1, true)]
    [InlineData((byte)4, false)]
    public void A_peer_speaking_another_wire_version_is_refused(byte version, bool firstPacket)
    {
        using var cluster = NetCluster.HostWithClients(0, out var host, out _);
        var other = cluster.Add("other build");
        var transport = other.Transport;
        transport.SetConnectionData("127.0.0.1", (ushort)host.Transport.LocalPort);
        Assert.True(transport.StartClient());
        var listener = new Listener();
        cluster.RunUntil(() => { transport.Poll(listener); return listener.Connected; }, "the other build connects");
        cluster.RunUntil(() => host.Manager.ConnectedClientIds.Count == 2, "the host accepts it");
        if (!firstPacket)
        {
            var current = WirePackets.Packet();
            int start = MessageFraming.Begin(current, MessageType.Variables);
            current.WriteVarUInt(12345);
            MessageFraming.End(current, start);
            transport.Send(0, current.AsSpan(), NetChannel.ReliableOrdered); // goes before the bad one: same ordered channel
        }
        transport.Send(0, [version, 1, 0], NetChannel.ReliableOrdered);
        transport.Flush();
        cluster.RunUntil(() => { transport.Poll(listener); return host.Manager.Session!.Refusals.TotalOf(RefusalKind.WrongVersion) == 1; }, "the version is refused");
        if (firstPacket)
            cluster.RunUntil(() => { transport.Poll(listener); return listener.Disconnected && host.Manager.ConnectedClientIds.Count == 1; }, "the other build is let go");
        else
        {
            cluster.RunFrames(30);
            transport.Poll(listener);
            Assert.False(listener.Disconnected);
        }
    }

    // Twelve bikes of one rider need three stream messages a tick to the other client; every copy there follows
    // and settles on its bike's last pose and lean.
    [Fact]
    public void Many_bikes_relayed_in_several_messages_a_tick_all_settle_on_their_owners_state()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var bikes = Enumerable.Range(0, 12).Select(_ => host.Spawn(Templates.BikeId, owner: clients[0].Manager.LocalClientId)).ToList();
        cluster.RunUntil(() => bikes.All(b => clients[1].Find(b.NetworkObjectId) is not null && clients[0].Find(b.NetworkObjectId) is not null), "spawns");
        var owned = bikes.Select(b => clients[0].Find(b.NetworkObjectId)!.Transform).ToList();
        var leans = bikes.Select(b => clients[0].Copy<SampleComponent>(b)!).ToList();
        for (int frame = 1; frame <= 90; frame++)
        {
            clients[0].Do(() =>
            {
                for (int i = 0; i < owned.Count; i++)
                {
                    owned[i].SetPositionAndRotation(new Vector3(i * 4f, 0.3f, frame * 0.33f), Quaternion.CreateFromYawPitchRoll(0.01f * frame + i, 0, 0.2f));
                    leans[i].Lean.Value = frame + i;
                }
            });
            cluster.Step();
        }
        var copies = bikes.Select(b => clients[1].Find(b.NetworkObjectId)!.Transform).ToList();
        var copyLeans = bikes.Select(b => clients[1].Copy<SampleComponent>(b)!).ToList();
        cluster.RunUntil(() => Enumerable.Range(0, bikes.Count).All(i =>
            Vector3.Distance(copies[i].Position, owned[i].Position) < 1e-3f && copyLeans[i].Lean.Value == 90 + i), "every copy settles");
    }

    private sealed class Listener : INetTransportListener
    {
        public bool Connected, Disconnected;
        public void OnPeerConnected(int peerId) => Connected = true;
        public void OnPeerDisconnected(int peerId, string reason) => Disconnected = true;
        public void OnData(int peerId, ReadOnlySpan<byte> data, NetChannel channel) { }
    }
}
