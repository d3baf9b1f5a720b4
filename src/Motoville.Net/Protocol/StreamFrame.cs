using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>
/// What one stream message of a link held, kept by its sender and by its receiver alike, so that a later message can
/// be written and read as a delta against it once the receiver has acknowledged it. Reused, never reallocated.
/// </summary>
internal sealed class StreamFrame
{
    private readonly List<StreamEntry> entries = new();
    private readonly List<(int Start, int Length)> bounds = new();
    private readonly NetWriter values = new(256);

    public ushort Sequence { get; private set; }
    public bool Used { get; private set; }

    /// <summary>Sender: the other side said it read this message in full, so it may serve as a base.</summary>
    public bool Acknowledged { get; set; }

    /// <summary>Sender: which of its tick's messages this was.</summary>
    public int Piece { get; private set; }
    public int Count => entries.Count;

    public void Reset(ushort sequence, int piece = 0)
    {
        Sequence = sequence;
        Piece = piece;
        Used = true;
        Acknowledged = false;
        entries.Clear();
        bounds.Clear();
        values.Clear();
    }

    public void Forget() => Used = false;

    public StreamEntry this[int index] => entries[index];

    public int Find(ulong objectId, int behaviour)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].ObjectId == objectId && entries[i].Behaviour == behaviour) return i;
        return -1;
    }

    /// <summary>Starts an entry; its values follow with <see cref="AddValue"/>, then <see cref="EndEntry"/>.</summary>
    public StreamEntry BeginEntry(ulong objectId, int behaviour, ushort sequence, byte teleports, QuantizedPose pose) =>
        new() { ObjectId = objectId, Behaviour = behaviour, Sequence = sequence, Teleports = teleports, Pose = pose, ValueStart = bounds.Count };

    public void AddValue(ReadOnlySpan<byte> encoded)
    {
        bounds.Add((values.Length, encoded.Length));
        values.WriteBytes(encoded);
    }

    public void EndEntry(StreamEntry entry)
    {
        entry.ValueCount = bounds.Count - entry.ValueStart;
        entries.Add(entry);
    }

    public ReadOnlySpan<byte> Value(in StreamEntry entry, int index)
    {
        var (start, length) = bounds[entry.ValueStart + index];
        return values.AsSpan(start, length);
    }
}
