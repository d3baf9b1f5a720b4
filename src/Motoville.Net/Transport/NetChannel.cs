namespace Motoville.Net.Transport;

/// <summary>How a transport delivers one packet.</summary>
public enum NetChannel : byte
{
    /// <summary>Arrives once, in send order; resent until acknowledged. Spawns, variables, server calls.</summary>
    ReliableOrdered = 0,

    /// <summary>May be lost; older packets arriving after newer ones are dropped. Poses.</summary>
    UnreliableSequenced = 1,
}
