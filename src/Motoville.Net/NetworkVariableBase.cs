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

    internal abstract void WriteValue(NetWriter writer);

    /// <summary>Reads a received value aside; nothing changes until <see cref="CommitPending"/>.</summary>
    internal abstract void ReadPending(ref NetReader reader);

    /// <summary>Takes the value read aside; true when it differed. Raises the change notification when asked.</summary>
    internal abstract bool CommitPending(bool notify);

    internal abstract void DiscardPending();
}
