using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>Which server call of which component; the arguments follow in declaration order.</summary>
internal readonly record struct ServerCallHeader(ulong ObjectId, int Behaviour, int Call)
{
    public const int MaxBehaviours = 1024;
    public const int MaxCalls = 255;

    public void Write(NetWriter w)
    {
        w.WriteVarUInt(ObjectId);
        w.WriteVarUInt((ulong)Behaviour);
        w.WriteVarUInt((ulong)Call);
    }

    public static ServerCallHeader Read(ref NetReader r) =>
        new(r.ReadVarUInt(), r.ReadVarInt(MaxBehaviours), r.ReadVarInt(MaxCalls));
}
