namespace Motoville.Net.Session;

/// <summary>Why the networked-object layer refused or dropped something; each kind is counted and summarised on its own.</summary>
public enum RefusalKind
{
    /// <summary>A message that could not be read, arrived on the wrong channel or out of turn.</summary>
    MalformedMessage,

    /// <summary>A replicated value that is not finite or outside its variable's declared range.</summary>
    InvalidValue,

    /// <summary>Variable changes or a pose from a peer that does not own the object.</summary>
    NotOwnerWrite,

    /// <summary>A server call from a peer that does not own the object.</summary>
    NotOwnerCall,

    /// <summary>A server call beyond its per-caller rate or count limit.</summary>
    CallOverLimit,

    /// <summary>Poses of one transform arriving faster than its owner sends them.</summary>
    PoseOverRate,

    /// <summary>Handling a message threw (a server call's handler, a change notification).</summary>
    HandlerFault,

    /// <summary>Game code on this peer wrote another peer's variable or called another peer's server call.</summary>
    LocalMisuse,

    /// <summary>A packet in another wire version: the peer runs another build of the game.</summary>
    WrongVersion,
}
