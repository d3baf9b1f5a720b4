namespace Motoville.Game.online;

/// <summary>Local services a game window uses; disposing it stops them when they run in this process.</summary>
public interface ILocalServicesLease : IAsyncDisposable
{
    Uri BaseUrl { get; }

    /// <summary>True when this process runs the services.</summary>
    bool StartedHere { get; }
}
