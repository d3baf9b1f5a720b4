using System.Numerics;
using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>
/// One owner tick's pose of a transform. <see cref="Sequence"/> is the owner's tick number; <see cref="TeleportCount"/>
/// changes whenever the owner teleported, so a receiver snaps even when the packet that first carried it was lost.
/// </summary>
internal readonly record struct PoseMessage(
    ulong ObjectId, int Behaviour, ushort Sequence, byte TeleportCount, Vector3 Position, Quaternion Rotation)
{
    public void Write(NetWriter w)
    {
        w.WriteVarUInt(ObjectId);
        w.WriteVarUInt((ulong)Behaviour);
        w.WriteUShort(Sequence);
        w.WriteByte(TeleportCount);
        w.WriteVector3(Position);
        PoseCodec.WriteRotation(w, Rotation);
    }

    public static PoseMessage Read(ref NetReader r)
    {
        ulong id = r.ReadVarUInt();
        int behaviour = r.ReadVarInt(ServerCallHeader.MaxBehaviours);
        ushort sequence = r.ReadUShort();
        byte teleports = r.ReadByte();
        var pos = PoseCodec.ReadFinite(ref r);
        var rot = PoseCodec.ReadRotation(ref r);
        return new PoseMessage(id, behaviour, sequence, teleports, pos, rot);
    }
}
