using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Motoville.Services.Hosting;

/// <summary>
/// The game's default when no services address is configured: the first game window on the machine starts the
/// services in-process on loopback and records their address in a small file; later windows find them there (after
/// checking they answer), so two windows can host and join each other with nothing else running.
/// </summary>
public static class LocalServices
{
    private const string DiscoveryName = "local-services.json";
    private const string LockName = "local-services.lock";

    /// <summary>How long a window keeps asking services found in the address file before it gives up on them.</summary>
    public static readonly TimeSpan DiscoveryPatience = TimeSpan.FromSeconds(5);

    /// <param name="ProcessStarted">Start time of the owning process (Unix ms), so a reused process id is not taken for it.</param>
    private sealed record Discovery(string BaseUrl, string RelayHost, int RelayPort, int ProcessId, long? ProcessStarted = null);

    /// <param name="directory">Per-user folder shared by the game's windows (the game's data folder).</param>
    public static async Task<LocalServicesLease> AcquireAsync(string directory, CancellationToken ct = default)
    {
        Directory.CreateDirectory(directory);
        var discoveryPath = Path.Combine(directory, DiscoveryName);
        await using var gate = await LockAsync(Path.Combine(directory, LockName), ct);
        if (await FindRunningAsync(discoveryPath, ct) is { } running) return running;
        var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = Path.Combine(directory, "services") }, ct);
        var discovery = new Discovery(services.BaseUrl.ToString(), services.RelayEndPoint.Address.ToString(), services.RelayEndPoint.Port,
            Environment.ProcessId, StartTimeOf(Environment.ProcessId));
        WriteOwnerOnly(discoveryPath, JsonSerializer.Serialize(discovery));
        return new LocalServicesLease(services.BaseUrl, services.RelayEndPoint, services, discoveryPath);
    }

    private static async Task<LocalServicesLease?> FindRunningAsync(string path, CancellationToken ct)
    {
        Discovery? found;
        try
        {
            found = JsonSerializer.Deserialize<Discovery>(await File.ReadAllTextAsync(path, ct));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
        if (found is null || !Uri.TryCreate(found.BaseUrl, UriKind.Absolute, out var baseUrl) || !baseUrl.IsLoopback
            || !IPAddress.TryParse(found.RelayHost, out var relayAddress) || !IPAddress.IsLoopback(relayAddress))
        {
            return null;
        }
        // On a loaded machine the owner may be slow to answer: ask again with more time before giving up on it.
        var watch = Stopwatch.StartNew();
        using var http = new HttpClient { BaseAddress = baseUrl, Timeout = Timeout.InfiniteTimeSpan };
        for (var wait = TimeSpan.FromSeconds(1); ; wait *= 2)
        {
            var left = DiscoveryPatience - watch.Elapsed;
            if (left <= TimeSpan.Zero) break;
            if (await AnswersAsync(http, wait < left ? wait : left, ct))
                return new LocalServicesLease(baseUrl, new IPEndPoint(relayAddress, found.RelayPort), null, null);
            if (!IsAlive(found)) return null;
            await Task.Delay(100, ct);
        }
        // Never replace the address of services whose window still runs: two services would list different rooms.
        throw new TimeoutException(
            $"the online services of another game window (process {found.ProcessId}) do not answer; try again in a moment");
    }

    private static async Task<bool> AnswersAsync(HttpClient http, TimeSpan timeout, CancellationToken ct)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await http.GetAsync("health", cts.Token);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException || (e is OperationCanceledException && !ct.IsCancellationRequested))
        {
            return false;
        }
    }

    /// <summary>Whether the process that wrote the file still runs (a file without its start time cannot say so).</summary>
    private static bool IsAlive(Discovery found) =>
        found.ProcessStarted is { } started && StartTimeOf(found.ProcessId) == started;

    private static long? StartTimeOf(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            if (process.HasExited) return null;
            return new DateTimeOffset(process.StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception
                                      or NotSupportedException)
        {
            return null;
        }
    }

    private static void WriteOwnerOnly(string path, string text)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static async Task<FileStream> LockAsync(string path, CancellationToken ct)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50, ct);
            }
        }
    }
}
