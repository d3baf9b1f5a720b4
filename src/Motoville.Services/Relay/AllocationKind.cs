namespace Motoville.Services.Relay;

public enum AllocationKind
{
    /// <summary>Taken by the host with "create allocation".</summary>
    Host = 1,
    /// <summary>Taken by a client with "join allocation"; points at its host's allocation.</summary>
    Join = 2,
}
