using System.Net;

namespace Motoville.Services.Hosting;

/// <summary>Services on this machine that a game window uses: started in it, or running in another process.</summary>
public sealed class LocalServicesLease : IAsyncDisposable
{
    private readonly EmbeddedServices? _owned;
    private readonly string? _discoveryFile;
    private readonly string? _userFile;

    internal LocalServicesLease(Uri baseUrl, IPEndPoint relay, EmbeddedServices? owned, string? discoveryFile, string? userFile)
    {
        BaseUrl = baseUrl;
        RelayEndPoint = relay;
        _owned = owned;
        _discoveryFile = discoveryFile;
        _userFile = userFile;
    }

    public Uri BaseUrl { get; }
    public IPEndPoint RelayEndPoint { get; }

    /// <summary>True when this process runs the services (they stop when it disposes the lease).</summary>
    public bool StartedHere => _owned is not null;

    public async ValueTask DisposeAsync()
    {
        // Services in another process stop a while after their last user is gone.
        if (_userFile is not null) LocalServicesFolder.TryDelete(_userFile);
        if (_owned is null) return;
        if (_discoveryFile is not null) LocalServicesFolder.TryDelete(_discoveryFile);
        await _owned.DisposeAsync();
    }
}
