using Motoville.Engine.Core;

namespace Motoville.Game.online;

/// <summary>
/// A dedicated room server: the ride scene hosts a public room as server only (no local rider), logs who joins
/// and leaves, and ends the process instead of going to the menu when the room cannot go on.
/// </summary>
public sealed class DedicatedServerOptions : EngineSystem
{
    public const int MinPlayers = 1;

    /// <summary>Riders a room may hold; the relay and lobby get one seat more for the server itself.</summary>
    public const int MaxPlayers = 64;

    public const int MaxRoomNameLength = 64;
    public const string DefaultRoomName = "Motoville server";

    public bool Enabled { get; set; }
    public string RoomName { get; set; } = DefaultRoomName;
    public int Players { get; set; } = 16;

    /// <summary>Seconds between the status lines (riders, network update cost, memory).</summary>
    public int StatusSeconds { get; set; } = 60;

    /// <summary>Set when the room ended on a failure: the process exits with it.</summary>
    public int? ExitCode { get; set; }

    public static DedicatedServerOptions For(EngineContext ctx) => ctx.GetOrAddSystem(() => new DedicatedServerOptions());

    public static bool IsDedicated(EngineContext ctx) => ctx.GetSystem<DedicatedServerOptions>() is { Enabled: true };
}
