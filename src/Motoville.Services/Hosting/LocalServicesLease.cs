using System.Net;

namespace Motoville.Services.Hosting;

/// <summary>Services on this machine that a game window uses: started by it, or found running in another window.</summary>
public sealed class LocalServicesLease : IAsyncDisposable
{
    private readonly EmbeddedServices? _owned;
    private readonly string? _discoveryFile;

    internal LocalServicesLease(Uri baseUrl, IPEndPoint relay, EmbeddedServices? owned, string? discoveryFile)
    {
        BaseUrl = baseUrl;
        RelayEndPoint = relay;
        _owned = owned;
        _discoveryFile = discoveryFile;
    }

    public Uri BaseUrl { get; }
    public IPEndPoint RelayEndPoint { get; }

    /// <summary>True when this process runs the services (they stop when it disposes the lease).</summary>
    public bool StartedHere => _owned is not null;

    public async ValueTask DisposeAsync()
    {
        if (_owned is null) return;
        if (_discoveryFile is not null)
        {
            try
            {
                File.Delete(_discoveryFile);
            }
            catch (IOException)
            {
            }
        }
        await _owned.DisposeAsync();
    }
}
