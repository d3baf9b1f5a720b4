namespace Motoville.Net.Protocol;

/// <summary>
/// One transform's state in a stream frame: its owner's tick, teleport count and quantised pose; the values of the
/// object's streamed variables sit in the frame's value store from <see cref="ValueStart"/> on.
/// </summary>
internal struct StreamEntry
{
    public ulong ObjectId;
    public int Behaviour;
    public ushort Sequence;
    public byte Teleports;
    public QuantizedPose Pose;
    public int ValueStart;
    public int ValueCount;
}
