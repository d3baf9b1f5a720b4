/*
 * Checks the wire format by writing messages, poses and object state and reading them back. The
 * message tests hand a write and a read method to RoundTrip, which frames the payload, unframes
 * it, returns the value for comparison and also tries every truncated length. Other tests write
 * bad values or a false frame length and expect a NetFormatException from the reading side. The
 * last test uses no framing: it carries full state, then only changes, from one instance of a
 * template to another.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Tests.Support;

namespace Motoville.Net.Tests;

/// <summary>Every message: written, framed, read back equal; cut short, refused.</summary>
public sealed class MessageRoundTripTests
{
    /// <summary>
    /// Func cannot take a ref parameter, hence a delegate of its own. The reader goes by ref so
    /// that the caller can see afterwards how far it was read.
    /// </summary>
    private delegate T Reader<T>(ref NetReader r);

    private static T RoundTrip<T>(MessageType type, Action<NetWriter> write, Reader<T> read)
    {
        var w = new NetWriter();
        // Begin returns a mark that End needs to close the frame, so the payload has to be written
        // between the two calls and to the same writer.
        int start = MessageFraming.Begin(w, type);
        write(w);
        Assert.True(MessageFraming.End(w, start));
        var packet = new NetReader(w.AsSpan());
        Assert.True(MessageFraming.TryNext(ref packet, out var readType, out var payload));
        Assert.Equal(type, readType);
        // Nothing may follow the only frame, which shows that the stored length covers the payload
        // exactly. The same check on r below shows that the read method consumes every byte the
        // write method produced.
        Assert.True(packet.AtEnd);
        var r = new NetReader(payload);
        var value = read(ref r);
        Assert.True(r.AtEnd);

        // Every shorter payload is refused with a format error.
        var bytes = payload.ToArray();
        // A payload of n bytes gives n cuts, from 0 to n - 1 bytes; the full length is left out
        // because it has to succeed.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            // A lambda cannot capture a span, so the cut is copied to an array and the reader is
            // created inside the lambda.
            var shortened = bytes.AsSpan(0, cut).ToArray();
            Assert.Throws<NetFormatException>(() => { var sr = new NetReader(shortened); read(ref sr); });
        }
        return value;
    }

    [Fact]
    public void Welcome()
    {
        var m = new WelcomeMessage(123456789, 30);
        Assert.Equal(m, RoundTrip(MessageType.Welcome, m.Write, WelcomeMessage.Read));
    }

    [Fact]
    public void Despawn()
    {
        var m = new DespawnMessage(987654321);
        Assert.Equal(m, RoundTrip(MessageType.Despawn, m.Write, DespawnMessage.Read));
    }

    [Fact]
    public void Spawn_header()
    {
        // Neighbouring values differ, the two flags included, so fields read in the wrong order
        // would break the equality. The rotation is compared exactly, so it has to come back
        // without rounding.
        var m = new SpawnHeader(42, "bike-3", 7, true, false, new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0.2f), 0xDEADBEEF);
        Assert.Equal(m, RoundTrip(MessageType.Spawn, m.Write, SpawnHeader.Read));
    }

    [Fact]
    public void Server_call_header_with_arguments()
    {
        var h = new ServerCallHeader(9, 2, 1);
        // Arguments follow the header directly in the same payload and must be read in the order
        // they were written. The truncation loop thus also cuts inside the arguments.
        var back = RoundTrip(MessageType.ServerCall, w => { h.Write(w); w.WriteULong(5); w.WriteInt(-3); },
            (ref NetReader r) => (ServerCallHeader.Read(ref r), r.ReadULong(), r.ReadInt()));
        Assert.Equal((h, 5UL, -3), back);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(179f, -45f, 30f)]
    [InlineData(-120f, 89f, -179f)]
    [InlineData(45f, 180f, 90f)]
    public void A_quantised_pose_is_within_half_a_millimetre_and_a_sixth_of_a_degree(float yaw, float pitch, float roll)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);
        var position = new Vector3(-100.2501f, 3.0007f, 1e4f + 0.3333f);
        var q = QuantizedPose.From(position, rot);
        // Up to half a millimetre on each axis adds up to 0.5 * √3, about 0.87 mm, along the
        // diagonal.
        Assert.True(Vector3.Distance(position, q.Position) < 0.0005f * MathF.Sqrt(3), $"position off by {Vector3.Distance(position, q.Position)} m");
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // hence the factor 2. Abs is needed because q and -q are the same rotation, and Min
        // because rounding can push the product above 1, where Acos gives NaN.
        float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(rot, q.Orientation)))) * 180f / MathF.PI;
        Assert.True(angle < 0.17f, $"rotation off by {angle}°");
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(100_001f, 0f)]
    [InlineData(0f, -1e30f)]
    public void A_spawn_with_a_position_outside_the_world_is_refused(float x, float y)
    {
        // The write stands outside Assert.Throws, so it has to accept the bad position; only Read
        // may refuse it. The row with 100,001 shows that a finite coordinate is refused too when
        // it lies too far out.
        var s = new NetWriter();
        new SpawnHeader(1, "bike", 0, false, true, new Vector3(x, y, 0), Quaternion.Identity, 1).Write(s);
        Assert.Throws<NetFormatException>(() => { var r = new NetReader(s.AsSpan()); SpawnHeader.Read(ref r); });
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void A_spawn_with_a_rotation_that_is_no_rotation_is_refused(float x, float w)
    {
        // With x and w both 0 the quaternion is finite but has zero length, so it cannot be
        // normalised to a rotation. The other rows have a component that is not finite.
        var s = new NetWriter();
        new SpawnHeader(1, "bike", 0, false, true, Vector3.Zero, new Quaternion(x, 0f, 0f, w), 1).Write(s);
        Assert.Throws<NetFormatException>(() => { var r = new NetReader(s.AsSpan()); SpawnHeader.Read(ref r); });
    }

    [Fact]
    public void A_frame_longer_than_its_packet_is_refused_and_earlier_messages_stay_readable()
    {
        var w = new NetWriter();
        int s = MessageFraming.Begin(w, MessageType.Despawn);
        new DespawnMessage(5).Write(w);
        MessageFraming.End(w, s);
        // The second frame is built by hand: a type byte, a length of 50 as a ushort, then a
        // single byte of payload.
        w.WriteByte((byte)MessageType.Despawn);
        w.WriteUShort(50);
        w.WriteByte(1);
        var packet = new NetReader(w.AsSpan());
        Assert.True(MessageFraming.TryNext(ref packet, out _, out var first));
        Assert.Equal(1, first.Length);
        bool threw = false;
        // Continues with the same reader, which now stands at the second frame, so the error comes
        // only after the first message has been handed out.
        try { MessageFraming.TryNext(ref packet, out _, out _); }
        catch (NetFormatException) { threw = true; }
        Assert.True(threw);
    }

    [Fact]
    public void Object_state_and_variable_changes_read_back_into_another_copy_of_the_template()
    {
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        Templates.Register(ctx);
        NetworkObject Build() => ctx.Instantiate(ctx.Templates.Get(Templates.BikeId)!).GetComponent<NetworkObject>()!;
        var a = Build();
        var b = Build();
        // These objects are never spawned, so the test collects their behaviours itself before it
        // uses Schema or the state methods.
        a.CollectBehaviours();
        b.CollectBehaviours();
        Assert.Equal(a.Schema, b.Schema);
        var pa = a.GameObject.GetComponentInChildren<SampleComponent>()!;
        var pb = b.GameObject.GetComponentInChildren<SampleComponent>()!;
        pa.Count.Value = 12;
        pa.Paint.Value = new Color4(1, 0, 0, 0.5f);
        pa.PlayerName.Value = "Zé";

        var touched = new List<NetworkVariableBase>();
        var refused = new List<NetworkVariableBase>();
        var state = new NetWriter();
        a.WriteState(state);
        var r = new NetReader(state.AsSpan());
        b.ReadState(ref r, touched, refused);
        // ReadState lists the variables it received in touched. Their values are compared only
        // after each has been committed, so this loop has to come first.
        foreach (var v in touched) v.CommitPending(false);
        Assert.Equal((12, new Color4(1, 0, 0, 0.5f), (FixedString32)"Zé"), (pb.Count.Value, pb.Paint.Value, pb.PlayerName.Value));

        pa.Speed.Value = 4.5f;
        pa.Speed.Dirty = true;
        pa.Message.Value = "oi";
        pa.Message.Dirty = true;
        var changes = new NetWriter();
        Assert.True(a.WriteChanges(changes));
        // WriteChanges clears the flag of what it has written, so the same change is not written
        // again next time.
        Assert.False(pa.Speed.Dirty);
        touched.Clear();
        var cr = new NetReader(changes.AsSpan());
        b.ReadChanges(ref cr, touched, refused);
        Assert.Equal(2, touched.Count);
        Assert.Empty(refused);
        foreach (var v in touched) Assert.True(v.CommitPending(true));
        // Only the last two entries are compared, so whatever the earlier state left in the list
        // does not matter.
        Assert.Equal(new[] { "speed 0->4.5", "message ->oi" }, pb.Changes.Skip(0).ToArray()[^2..]);

        var bad = changes.AsSpan().ToArray();
        bad[0] = 9; // component index past the template's
        touched.Clear();
        Assert.Throws<NetFormatException>(() => { var br = new NetReader(bad); b.ReadChanges(ref br, touched, refused); });
    }
}
