using Microsoft.Extensions.Hosting;

namespace Motoville.Services.Hosting;

/// <summary>
/// Lifetime of services embedded in another process: Ctrl+C and SIGTERM belong to that process, which stops the
/// services itself. (The default console lifetime would swallow the signals and leave the game running.)
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
