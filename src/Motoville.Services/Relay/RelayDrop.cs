namespace Motoville.Services.Relay;

/// <summary>Why the relay refused a bind or dropped a datagram; each kind is counted and summarised on its own.</summary>
public enum RelayDrop
{
    // Bind refusals.
    MalformedBind,
    ForgedBind,
    UnknownAllocation,
    AlreadyBound,
    HostNotConnected,
    AllocationFull,
    RemovedByHost,
    SourceBusy,
    RelayBusy,
    BindTimedOut,
    BindFailed,

    // Datagrams and messages.
    UnboundDatagram,
    MalformedPacket,
    Unauthenticated,
    UnexpectedMessage,
    Oversized,
    NoRoute,
    UnprovenBind,
    ReceiveError,
    RepliesWithheld,
}

public static class RelayDrops
{
    public const int Count = (int)RelayDrop.RepliesWithheld + 1;

    public static bool IsBindRefusal(RelayDrop drop) => drop <= RelayDrop.BindFailed;

    /// <summary>The camelCase name used in metrics and log lines.</summary>
    public static string Name(RelayDrop drop)
    {
        var text = drop.ToString();
        return char.ToLowerInvariant(text[0]) + text[1..];
    }
}
