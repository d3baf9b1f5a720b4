using Motoville.Engine.Logging;

namespace Motoville.Game.online;

/// <summary>
/// Runs the online services on this machine when no address is configured: started by this window, or shared with
/// the other game windows of the user. The executable provides it; the game never sees the server itself.
/// </summary>
public interface ILocalServices
{
    /// <param name="dataDirectory">The game's data folder, shared by the user's game windows.</param>
    /// <param name="log">Where services started in this process write their warnings.</param>
    /// <exception cref="IOException">The shared folder cannot be used.</exception>
    /// <exception cref="TimeoutException">Services another window runs do not answer.</exception>
    Task<ILocalServicesLease> AcquireAsync(string dataDirectory, GameLog log, CancellationToken ct = default);
}
