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

    private sealed record Discovery(string BaseUrl, string RelayHost, int RelayPort, int ProcessId);

    /// <param name="directory">Per-user folder shared by the game's windows (the game's data folder).</param>
    /// <param name="logs">Where the services log when they start here; null: the console.</param>
    public static async Task<LocalServicesLease> AcquireAsync(string directory, Microsoft.Extensions.Logging.ILoggerProvider? logs = null, CancellationToken ct = default)
    {
        Directory.CreateDirectory(directory);
        var discoveryPath = Path.Combine(directory, DiscoveryName);
        await using var gate = await LockAsync(Path.Combine(directory, LockName), ct);
        if (await FindRunningAsync(discoveryPath, ct) is { } running) return running;
        var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = Path.Combine(directory, "services"), Logs = logs }, ct);
        var discovery = new Discovery(services.BaseUrl.ToString(), services.RelayEndPoint.Address.ToString(), services.RelayEndPoint.Port,
            Environment.ProcessId);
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
        try
        {
            using var http = new HttpClient { BaseAddress = baseUrl, Timeout = TimeSpan.FromSeconds(1) };
            using var response = await http.GetAsync("health", ct);
            if (!response.IsSuccessStatusCode) return null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
        return new LocalServicesLease(baseUrl, new IPEndPoint(relayAddress, found.RelayPort), null, null);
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
