/*
 * Encodes and decodes the fixed fields that open a spawn message. Write and Read must keep the
 * same field order, since nothing on the wire names a field. Read checks the flags, position and
 * rotation as it goes and throws NetFormatException at the first bad one.
 */
using System.Numerics;
using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>The fixed part of a spawn; the object's variable state follows it (see <see cref="ObjectState"/>).</summary>
internal readonly record struct SpawnHeader(
    ulong ObjectId, string TemplateId, ulong OwnerClientId, bool IsPlayerObject, bool DestroyWithScene,
    Vector3 Position, Quaternion Rotation, uint Schema)
{
    public const int MaxTemplateIdBytes = 128;

    public void Write(NetWriter w)
    {
        w.WriteVarUInt(ObjectId);
        w.WriteUtf8(TemplateId, MaxTemplateIdBytes);
        w.WriteVarUInt(OwnerClientId);
        // Bit 0 is the player flag and bit 1 the scene flag, so both set gives 3, the highest
        // value Read accepts.
        w.WriteByte((byte)((IsPlayerObject ? 1 : 0) | (DestroyWithScene ? 2 : 0)));
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteUInt(Schema);
    }

    public static SpawnHeader Read(ref NetReader r)
    {
        ulong id = r.ReadVarUInt();
        string template = r.ReadUtf8(MaxTemplateIdBytes);
        ulong owner = r.ReadVarUInt();
        byte flags = r.ReadByte();
        if (flags > 3) throw new NetFormatException($"spawn flags {flags}");
        var pos = PoseCodec.ReadFinite(ref r);
        var rot = r.ReadQuaternion();
        if (!PoseCodec.IsFinite(rot)) throw new NetFormatException("spawn rotation is not finite");
        // Normalize divides by the length, so a near-zero quaternion has to be refused first.
        if (!(rot.LengthSquared() > 1e-6f)) throw new NetFormatException("spawn rotation has no length");
        rot = Quaternion.Normalize(rot);
        uint schema = r.ReadUInt();
        return new SpawnHeader(id, template, owner, (flags & 1) != 0, (flags & 2) != 0, pos, rot, schema);
    }
}
