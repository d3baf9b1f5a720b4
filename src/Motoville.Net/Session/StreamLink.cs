using Motoville.Net.Protocol;
using Motoville.Net.Serialization;

namespace Motoville.Net.Session;

/// <summary>
/// The unreliable state stream between this peer and one other: once a tick, one message with every fresh transform's
/// pose and its object's streamed variables. Each message names the newest one it received from the other side
/// (its acknowledgement) and is written as a delta against the newest of its own that the other side acknowledged,
/// which both ends still hold; without such a base an entry goes whole. A message whose base the receiver lacks is
/// not read, and one that could not be read in full is not acknowledged, so a delta never builds on a state the
/// receiver does not hold.
/// </summary>
internal sealed class StreamLink
{
    /// <summary>Messages each end keeps; a base older than this is not used.</summary>
    public const int History = 32;

    /// <summary>Ticks an acknowledgement may wait for a message with something in it before it goes alone.</summary>
    public const int AckInterval = 3;

    private const byte HasAck = 1;
    private const byte EntryDelta = 1, EntrySameTeleports = 2, EntrySameRotation = 4, EntryHasValues = 8;

    private readonly StreamFrame[] sent = NewRing();
    private readonly StreamFrame[] received = NewRing();
    private ushort nextSequence = 1;
    private bool anyReceived;
    private ushort newestReceived;
    // Bit i: the message newestReceived − 1 − i was read in full (told to the sender with each acknowledgement).
    private uint receivedBefore;
    private bool ackOwed;
    private int ticksSinceSent;

    private static StreamFrame[] NewRing()
    {
        var ring = new StreamFrame[History];
        for (int i = 0; i < ring.Length; i++) ring[i] = new StreamFrame();
        return ring;
    }

    /// <summary>Messages received that named a base this end no longer holds (not read) and entries of unknown objects.</summary>
    public long FramesWithoutBase { get; private set; }

    /// <summary>Whether this tick's message should go even with no entries: an acknowledgement that has waited long enough.</summary>
    public bool AckDue() => ackOwed && ticksSinceSent + 1 >= AckInterval;

    /// <summary>A tick passed without a message on this link.</summary>
    public void Idle() => ticksSinceSent++;

    // ---- Sending ----

    /// <summary>
    /// Writes one stream message with an entry per transform (each must be spawned), keeping it for later deltas.
    /// <paramref name="piece"/> numbers the messages of one tick when its entries need several: each is written
    /// against the newest acknowledged message of the same piece, which holds the same objects as a rule.
    /// </summary>
    public void Write(NetWriter w, List<NetworkTransform> transforms, NetWriter valueScratch, int piece = 0)
    {
        ushort sequence = nextSequence++;
        var frame = sent[sequence % History];
        var baseFrame = PickBase(sequence, piece);
        frame.Reset(sequence, piece);

        w.WriteUShort(sequence);
        w.WriteByte(anyReceived ? HasAck : (byte)0);
        if (anyReceived)
        {
            w.WriteUShort(newestReceived);
            w.WriteByte((byte)receivedBefore);
        }
        w.WriteByte(baseFrame is null ? (byte)0 : (byte)(ushort)(sequence - baseFrame.Sequence));
        w.WriteVarUInt((ulong)transforms.Count);
        foreach (var t in transforms) WriteEntry(w, frame, baseFrame, t, valueScratch);
        ackOwed = false;
        ticksSinceSent = 0;
    }

    private StreamFrame? PickBase(ushort sequence, int piece)
    {
        StreamFrame? best = null;
        int bestAge = int.MaxValue;
        bool bestSamePiece = false;
        foreach (var f in sent)
        {
            if (!f.Used || !f.Acknowledged) continue;
            int age = (ushort)(sequence - f.Sequence);
            if (age is <= 0 or >= History) continue;
            bool samePiece = f.Piece == piece;
            if ((samePiece && !bestSamePiece) || (samePiece == bestSamePiece && age < bestAge))
            {
                best = f;
                bestAge = age;
                bestSamePiece = samePiece;
            }
        }
        return best;
    }

    private static void WriteEntry(NetWriter w, StreamFrame frame, StreamFrame? baseFrame, NetworkTransform t, NetWriter valueScratch)
    {
        var obj = t.SpawnedObject!;
        var state = t.Outgoing;
        int baseIndex = baseFrame?.Find(obj.NetworkObjectId, t.BehaviourIndex) ?? -1;
        var streamed = obj.StreamCarrier == t ? obj.StreamedVariables : [];
        var entry = frame.BeginEntry(obj.NetworkObjectId, t.BehaviourIndex, state.Sequence, state.Teleports, state.Pose);
        // Each value's bytes are kept in the frame; which differ from the base decides what goes.
        ulong mask = 0;
        StreamEntry b = default;
        if (baseIndex >= 0) b = baseFrame![baseIndex];
        bool delta = baseIndex >= 0 && b.ValueCount == streamed.Count;
        for (int j = 0; j < streamed.Count; j++)
        {
            valueScratch.Clear();
            streamed[j].WriteValue(valueScratch);
            frame.AddValue(valueScratch.AsSpan());
            if (!delta || !valueScratch.AsSpan().SequenceEqual(baseFrame!.Value(b, j))) mask |= 1UL << j;
        }
        frame.EndEntry(entry);
        var kept = frame[frame.Count - 1];

        byte flags = 0;
        if (delta) flags |= EntryDelta;
        if (delta && b.Teleports == state.Teleports) flags |= EntrySameTeleports;
        if (delta && b.Pose.Rotation == state.Pose.Rotation) flags |= EntrySameRotation;
        if (mask != 0) flags |= EntryHasValues;
        w.WriteVarUInt(obj.NetworkObjectId);
        w.WriteVarUInt((ulong)t.BehaviourIndex);
        w.WriteByte(flags);
        if (delta) w.WriteVarUInt((ushort)(state.Sequence - b.Sequence));
        else w.WriteUShort(state.Sequence);
        if ((flags & EntrySameTeleports) == 0) w.WriteByte(state.Teleports);
        WriteZigZag(w, (long)state.Pose.X - (delta ? b.Pose.X : 0));
        WriteZigZag(w, (long)state.Pose.Y - (delta ? b.Pose.Y : 0));
        WriteZigZag(w, (long)state.Pose.Z - (delta ? b.Pose.Z : 0));
        if ((flags & EntrySameRotation) == 0) w.WriteUInt(state.Pose.Rotation);
        if (mask == 0) return;
        // The values go as one block with its length, so a receiver that does not know the object can step over it.
        int length = VarUIntSize(mask);
        for (int j = 0; j < streamed.Count; j++)
            if ((mask & (1UL << j)) != 0) length += frame.Value(kept, j).Length;
        w.WriteVarUInt((ulong)length);
        w.WriteVarUInt(mask);
        for (int j = 0; j < streamed.Count; j++)
            if ((mask & (1UL << j)) != 0) w.WriteBytes(frame.Value(kept, j));
    }

    private static int VarUIntSize(ulong v)
    {
        int n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    // ---- Receiving ----

    /// <summary>
    /// Reads one stream message into this link's received frames. Returns the frame to apply, or null when it is not
    /// to be applied (no base held, older than one already taken). Throws <see cref="NetFormatException"/> on a bad one.
    /// </summary>
    public StreamFrame? Read(ref NetReader r, Func<ulong, int, IReadOnlyList<NetworkVariableBase>?> streamedOf, out bool newest)
    {
        newest = false;
        ushort sequence = r.ReadUShort();
        byte flags = r.ReadByte();
        if ((flags & ~HasAck) != 0) throw new NetFormatException($"stream flags {flags}");
        if ((flags & HasAck) != 0)
        {
            ushort ack = r.ReadUShort();
            TakeAck(ack, r.ReadByte());
        }
        int back = r.ReadByte();
        if (back >= History) throw new NetFormatException($"stream base {back} messages back");
        int count = r.ReadVarInt(ServerCallHeader.MaxBehaviours * 16);

        if (anyReceived && (short)(ushort)(sequence - newestReceived) <= -History / 2) return null; // far too old to be of use
        StreamFrame? baseFrame = null;
        if (back > 0)
        {
            ushort baseSequence = (ushort)(sequence - back);
            var candidate = received[baseSequence % History];
            if (!candidate.Used || candidate.Sequence != baseSequence)
            {
                FramesWithoutBase++;
                return null;
            }
            baseFrame = candidate;
        }
        var frame = received[sequence % History];
        frame.Reset(sequence);
        bool complete = true;
        try
        {
            for (int i = 0; i < count; i++) complete &= ReadEntry(ref r, frame, baseFrame, streamedOf);
            if (!r.AtEnd) throw new NetFormatException("bytes after the stream entries");
        }
        catch
        {
            frame.Forget();
            throw;
        }
        bool advanced = false;
        if (!complete)
        {
            // Not held, so never a base: the sender goes on from an older one, or whole.
            frame.Forget();
            FramesWithoutBase++;
        }
        else if (!anyReceived || (short)(ushort)(sequence - newestReceived) > 0)
        {
            int ahead = anyReceived ? (ushort)(sequence - newestReceived) : 32;
            receivedBefore = ahead >= 32 ? 0 : (receivedBefore << ahead) | (1u << (ahead - 1));
            anyReceived = true;
            newestReceived = sequence;
            ackOwed = true;
            advanced = true;
        }
        else
        {
            int behind = (ushort)(newestReceived - sequence);
            if (behind is > 0 and <= 32) receivedBefore |= 1u << (behind - 1);
        }
        // Only a message newer than every one before is shown; a repeat of the newest is not taken twice.
        newest = advanced;
        return frame;
    }

    /// <summary>Marks the acknowledged message and those of the 8 before it that the other side read in full.</summary>
    private void TakeAck(ushort ack, byte before)
    {
        MarkAcknowledged(ack);
        for (int i = 0; i < 8; i++)
            if ((before & (1 << i)) != 0) MarkAcknowledged((ushort)(ack - 1 - i));
    }

    private void MarkAcknowledged(ushort sequence)
    {
        // Only a message this end sent, and still holds, can be acknowledged; anything else is ignored.
        int age = (ushort)(nextSequence - 1 - sequence);
        if (age >= History) return;
        var f = sent[sequence % History];
        if (f.Used && f.Sequence == sequence) f.Acknowledged = true;
    }

    private static bool ReadEntry(ref NetReader r, StreamFrame frame, StreamFrame? baseFrame,
        Func<ulong, int, IReadOnlyList<NetworkVariableBase>?> streamedOf)
    {
        ulong id = r.ReadVarUInt();
        int behaviour = r.ReadVarInt(ServerCallHeader.MaxBehaviours);
        byte flags = r.ReadByte();
        if (flags > 15) throw new NetFormatException($"stream entry flags {flags}");
        bool delta = (flags & EntryDelta) != 0;
        if (!delta && (flags & (EntrySameTeleports | EntrySameRotation)) != 0) throw new NetFormatException("a whole entry cannot keep its base's values");
        StreamEntry b = default;
        if (delta)
        {
            int at = baseFrame?.Find(id, behaviour) ?? -1;
            if (at < 0) throw new NetFormatException($"delta entry for object {id} without it in its base");
            b = baseFrame![at];
        }
        ushort sequence = delta ? (ushort)(b.Sequence + r.ReadVarInt(ushort.MaxValue)) : r.ReadUShort();
        byte teleports = (flags & EntrySameTeleports) != 0 ? b.Teleports : r.ReadByte();
        long x = ReadZigZag(ref r) + (delta ? b.Pose.X : 0);
        long y = ReadZigZag(ref r) + (delta ? b.Pose.Y : 0);
        long z = ReadZigZag(ref r) + (delta ? b.Pose.Z : 0);
        if (x is < int.MinValue or > int.MaxValue || y is < int.MinValue or > int.MaxValue || z is < int.MinValue or > int.MaxValue)
            throw new NetFormatException("stream position out of range");
        uint rotation = (flags & EntrySameRotation) != 0 ? b.Pose.Rotation : r.ReadUInt();
        var pose = new QuantizedPose((int)x, (int)y, (int)z, rotation);
        if (!pose.IsInWorld) throw new NetFormatException($"position {pose.Position} is outside the world");

        ReadOnlySpan<byte> block = default;
        if ((flags & EntryHasValues) != 0)
        {
            block = r.ReadBytes(r.ReadVarInt(MessageFraming.MaxPayload));
        }
        var streamed = streamedOf(id, behaviour);
        if (streamed is null) return false; // an object this peer does not hold (yet): stepped over
        if (delta && b.ValueCount != streamed.Count) throw new NetFormatException($"base entry of object {id} holds {b.ValueCount} values, the object streams {streamed.Count}");

        var entry = frame.BeginEntry(id, behaviour, sequence, teleports, pose);
        ulong mask = 0;
        var values = new NetReader(block);
        if (!block.IsEmpty)
        {
            mask = values.ReadVarUInt();
            if (mask == 0 || (streamed.Count < 64 && mask >> streamed.Count != 0)) throw new NetFormatException($"stream value mask {mask:x} for {streamed.Count} values");
        }
        for (int j = 0; j < streamed.Count; j++)
        {
            if ((mask & (1UL << j)) != 0)
            {
                int start = values.Position;
                streamed[j].ReadPending(ref values); // only to learn where the value ends: nothing is kept here
                streamed[j].DiscardPending();
                frame.AddValue(block.Slice(start, values.Position - start));
            }
            else if (delta) frame.AddValue(baseFrame!.Value(b, j));
            else throw new NetFormatException($"whole entry of object {id} lacks value {j}");
        }
        if (!values.AtEnd) throw new NetFormatException("bytes after the stream values");
        frame.EndEntry(entry);
        return true;
    }

    private static void WriteZigZag(NetWriter w, long v) => w.WriteVarUInt((ulong)((v << 1) ^ (v >> 63)));

    private static long ReadZigZag(ref NetReader r)
    {
        ulong u = r.ReadVarUInt();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }
}
