using System.Diagnostics;
using System.Net;

namespace Motoville.Services.Hosting;

/// <summary>
/// The game's default when no services address is configured: services on loopback shared by every game window of
/// the user through a small owner-only address file in the game's data folder. The first window starts them as a
/// background process that outlives it while other windows use them (in-process when that cannot start); later
/// windows find them there after checking they answer.
/// </summary>
public static class LocalServices
{
    /// <summary>How long a window keeps asking services found in the address file before it gives up on them.</summary>
    public static readonly TimeSpan DiscoveryPatience = TimeSpan.FromSeconds(5);

    /// <summary>How long a window waits for a background services process it started to publish its address.</summary>
    public static readonly TimeSpan BackgroundStartPatience = TimeSpan.FromSeconds(20);

    /// <param name="directory">Per-user folder shared by the game's windows (the game's data folder).</param>
    /// <param name="background">How to start the services as their own process; null runs them in this one.</param>
    /// <param name="logs">Where the services log when they start in this process; null: the console.</param>
    public static async Task<LocalServicesLease> AcquireAsync(string directory, BackgroundServicesCommand? background = null,
        Action<string>? warn = null, Microsoft.Extensions.Logging.ILoggerProvider? logs = null, CancellationToken ct = default)
    {
        var folder = new LocalServicesFolder(directory);
        await using var gate = await folder.LockAsync(TimeSpan.FromSeconds(15), ct);
        if (await FindRunningAsync(folder, ct) is { } running) return running;
        if (background is not null)
        {
            try
            {
                if (await StartBackgroundAsync(folder, background, ct) is { } started) return started;
                warn?.Invoke("the background online services did not start; running them in this window");
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                warn?.Invoke("the background online services could not be started (" + e.Message + "); running them in this window");
            }
        }
        var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = folder.ServicesData, Logs = logs }, ct);
        folder.Write(LocalServicesFolder.Describe(services));
        return new LocalServicesLease(services.BaseUrl, services.RelayEndPoint, services, folder.DiscoveryPath, null);
    }

    private static async Task<LocalServicesLease?> StartBackgroundAsync(LocalServicesFolder folder, BackgroundServicesCommand command,
        CancellationToken ct)
    {
        // Its own pipes, so it never holds on to this window's console or a pipe somebody reads to the end; the
        // background process writes its log to a file and never to these.
        var start = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in command.Arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add(folder.Directory);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < BackgroundStartPatience)
        {
            if (await folder.ReadAsync(ct) is { } found && found.ProcessId == process.Id
                && await LeaseIfAnswering(folder, found, TimeSpan.FromSeconds(2), ct) is { } lease)
            {
                return lease;
            }
            if (process.HasExited) return null;
            await Task.Delay(50, ct);
        }
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        return null;
    }

    private static async Task<LocalServicesLease?> FindRunningAsync(LocalServicesFolder folder, CancellationToken ct)
    {
        var found = await folder.ReadAsync(ct);
        if (found is null) return null;
        // On a loaded machine the owner may be slow to answer: each question may take all the time that is left, so
        // a late answer still counts; a refusal (services gone, or still starting) is asked again shortly after.
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var left = DiscoveryPatience - watch.Elapsed;
            if (left <= TimeSpan.Zero) break;
            var lease = await LeaseIfAnswering(folder, found, left, ct);
            if (lease is not null) return lease;
            if (!LocalServicesFolder.IsAlive(found)) return null;
            await Task.Delay(100, ct);
        }
        // Never replace the address of services whose process still runs: two services would list different rooms.
        throw new TimeoutException(
            $"the online services of another game window (process {found.ProcessId}) do not answer; try again in a moment");
    }

    /// <summary>A lease on the services the address file names, when they are on loopback and answer in time.</summary>
    private static async Task<LocalServicesLease?> LeaseIfAnswering(LocalServicesFolder folder, LocalServicesFolder.Discovery found,
        TimeSpan timeout, CancellationToken ct)
    {
        if (!Uri.TryCreate(found.BaseUrl, UriKind.Absolute, out var baseUrl) || !baseUrl.IsLoopback
            || !IPAddress.TryParse(found.RelayHost, out var relayAddress) || !IPAddress.IsLoopback(relayAddress)
            || found.RelayPort is <= 0 or > ushort.MaxValue)
        {
            return null;
        }
        using var http = new HttpClient { BaseAddress = baseUrl, Timeout = Timeout.InfiniteTimeSpan };
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await http.GetAsync("health", cts.Token);
            if (!response.IsSuccessStatusCode) return null;
        }
        catch (Exception e) when (e is HttpRequestException || (e is OperationCanceledException && !ct.IsCancellationRequested))
        {
            return null;
        }
        // Registered under the lock, so the services cannot decide to stop between the check and the registration.
        return new LocalServicesLease(baseUrl, new IPEndPoint(relayAddress, found.RelayPort), null, null, folder.AddUser());
    }
}
