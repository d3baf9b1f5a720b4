using Motoville.Net.Serialization;

namespace Motoville.Net;

/// <summary>The type-independent side of a replicated variable, as the object layer sees it.</summary>
public abstract class NetworkVariableBase
{
    /// <summary>The registration name (the field name unless the component says otherwise).</summary>
    public string Name { get; internal set; } = "";

    internal NetworkBehaviour? Behaviour { get; set; }

    /// <summary>Position within its component's registration order; the wire names variables by it.</summary>
    internal int Index { get; set; } = -1;

    /// <summary>Changed since the last tick's send.</summary>
    internal bool Dirty { get; set; }

    internal abstract Type ValueType { get; }

    /// <summary>Shown on its object's pose clock: such a variable can travel with the pose.</summary>
    internal virtual bool FollowsPoseClock => false;

    /// <summary>Sent on the unreliable stream with its object's pose (latest value, resent until acknowledged).</summary>
    internal bool Streamed { get; set; }

    internal abstract void WriteValue(NetWriter writer);

    /// <summary>Local writes refused because the value was not finite or broke the declared rule.</summary>
    public long RefusedLocally { get; protected set; }

    /// <summary>The last received value that was refused, as text, for the refusal message.</summary>
    internal string RefusedValue { get; set; } = "";

    /// <summary>True when the current value is finite and within the declared rule.</summary>
    internal abstract bool HoldsAcceptedValue { get; }

    /// <summary>What a valid value looks like, for messages.</summary>
    internal abstract string Describe();

    /// <summary>
    /// Reads a received value aside; nothing changes until <see cref="CommitPending"/>. False when the value was read
    /// but refused (not finite, or outside the declared rule): then nothing is set aside.
    /// </summary>
    internal abstract bool ReadPending(ref NetReader reader);

    /// <summary>Takes the value read aside; true when it differed. Raises the change notification when asked.</summary>
    internal abstract bool CommitPending(bool notify);

    internal abstract void DiscardPending();
}
