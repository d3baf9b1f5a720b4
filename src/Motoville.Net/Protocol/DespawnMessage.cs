/*
 * Carries a despawned object's id as one varint, written and read the same way.
 */
using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

internal readonly record struct DespawnMessage(ulong ObjectId)
{
    public void Write(NetWriter w) => w.WriteVarUInt(ObjectId);

    public static DespawnMessage Read(ref NetReader r) => new(r.ReadVarUInt());
}
