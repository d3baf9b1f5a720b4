using System.Numerics;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;

namespace Motoville.Net.Tests.Support;

/// <summary>Packets written by hand, as a modified or older peer would put them on the wire.</summary>
internal static class WirePackets
{
    /// <summary>Starts a packet in the current wire version.</summary>
    public static NetWriter Packet()
    {
        var w = new NetWriter(1024);
        w.WriteByte(WireVersion.Current);
        return w;
    }

    /// <summary>A stream message with one whole entry; <paramref name="values"/> are the object's streamed floats.</summary>
    public static void Stream(NetWriter w, ushort sequence, ulong objectId, int behaviour, ushort tick, Vector3 position, Quaternion rotation, params float[] values)
    {
        int start = MessageFraming.Begin(w, MessageType.Stream);
        w.WriteUShort(sequence);
        w.WriteByte(0); // no acknowledgement
        w.WriteByte(0); // no base
        w.WriteVarUInt(1);
        w.WriteVarUInt(objectId);
        w.WriteVarUInt((ulong)behaviour);
        w.WriteByte(values.Length > 0 ? (byte)8 : (byte)0);
        w.WriteUShort(tick);
        w.WriteByte(0);
        var q = QuantizedPose.From(position, rotation);
        foreach (long v in new long[] { q.X, q.Y, q.Z }) w.WriteVarUInt((ulong)((v << 1) ^ (v >> 63)));
        w.WriteUInt(q.Rotation);
        if (values.Length > 0)
        {
            ulong mask = (1UL << values.Length) - 1;
            w.WriteVarUInt((ulong)(1 + 4 * values.Length));
            w.WriteVarUInt(mask);
            foreach (var v in values) w.WriteFloat(v);
        }
        MessageFraming.End(w, start);
    }
}
