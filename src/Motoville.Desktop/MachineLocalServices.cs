using Motoville.Engine.Logging;
using Motoville.Game.online;
using Motoville.Services.Hosting;

namespace Motoville.Desktop;

/// <summary>
/// The game's local online services: found where another window of this user runs them, else started as a
/// background process of this executable (<paramref name="background"/>), else in this process.
/// </summary>
public sealed class MachineLocalServices(BackgroundServicesCommand? background) : ILocalServices
{
    public async Task<ILocalServicesLease> AcquireAsync(string dataDirectory, GameLog log, CancellationToken ct = default)
    {
        var lease = await LocalServices.AcquireAsync(dataDirectory, background, log.Warning, new ServicesLogProvider(log), ct);
        return new Lease(lease);
    }

    private sealed class Lease(LocalServicesLease lease) : ILocalServicesLease
    {
        public Uri BaseUrl => lease.BaseUrl;
        public bool StartedHere => lease.StartedHere;
        public ValueTask DisposeAsync() => lease.DisposeAsync();
    }
}
