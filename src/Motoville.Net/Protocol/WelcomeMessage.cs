/*
 * Tells a client its id and the tick rate, as two varints in the same order on both sides.
 */
using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

internal readonly record struct WelcomeMessage(ulong ClientId, int TickRate)
{
    public const int MaxTickRate = 1000;

    public void Write(NetWriter w)
    {
        w.WriteVarUInt(ClientId);
        w.WriteVarUInt((ulong)TickRate);
    }

    public static WelcomeMessage Read(ref NetReader r)
    {
        ulong id = r.ReadVarUInt();
        int rate = r.ReadVarInt(MaxTickRate);
        // ReadVarInt bounds only the top, so zero is refused here.
        if (rate < 1) throw new NetFormatException("tick rate 0");
        return new WelcomeMessage(id, rate);
    }
}
