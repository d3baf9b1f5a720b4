using System.Diagnostics;
using System.Text.Json;

namespace Motoville.Services.Hosting;

/// <summary>
/// The files through which the game windows of one user share local services: the owner-only address file, the
/// lock that lets one window at a time start or find them, and one file per window using them.
/// </summary>
internal sealed class LocalServicesFolder
{
    public const string DiscoveryName = "local-services.json";
    private const string LockName = "local-services.lock";
    private const string UsersName = "local-services.users";

    public LocalServicesFolder(string directory)
    {
        Directory = directory;
        DiscoveryPath = Path.Combine(directory, DiscoveryName);
        UsersPath = Path.Combine(directory, UsersName);
    }

    public string Directory { get; }
    public string DiscoveryPath { get; }
    public string UsersPath { get; }
    public string ServicesData => Path.Combine(Directory, "services");

    /// <param name="ProcessStarted">Start time of the owning process (Unix ms), so a reused process id is not taken for it.</param>
    public sealed record Discovery(string BaseUrl, string RelayHost, int RelayPort, int ProcessId, long? ProcessStarted = null);

    public static Discovery Describe(EmbeddedServices services) =>
        new(services.BaseUrl.ToString(), services.RelayEndPoint.Address.ToString(), services.RelayEndPoint.Port,
            Environment.ProcessId, StartTimeOf(Environment.ProcessId));

    public async Task<Discovery?> ReadAsync(CancellationToken ct)
    {
        try
        {
            return JsonSerializer.Deserialize<Discovery>(await File.ReadAllTextAsync(DiscoveryPath, ct));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(Discovery discovery) => WriteOwnerOnly(DiscoveryPath, JsonSerializer.Serialize(discovery));

    /// <summary>Removes the address file if it still names this process's services.</summary>
    public async Task ForgetOwnAsync(CancellationToken ct)
    {
        if (await ReadAsync(ct) is { } found && found.ProcessId == Environment.ProcessId) TryDelete(DiscoveryPath);
    }

    /// <summary>Marks this process as using the services; the returned file is deleted when it stops using them.</summary>
    public string AddUser()
    {
        System.IO.Directory.CreateDirectory(UsersPath);
        var path = Path.Combine(UsersPath, $"{Environment.ProcessId}-{StartTimeOf(Environment.ProcessId) ?? 0}-{Guid.NewGuid():N}");
        WriteOwnerOnly(path, string.Empty);
        return path;
    }

    /// <summary>How many processes still use the services; files of processes that ended are removed.</summary>
    public int CountLiveUsers()
    {
        string[] files;
        try
        {
            files = System.IO.Directory.GetFiles(UsersPath);
        }
        catch (DirectoryNotFoundException)
        {
            return 0;
        }
        int live = 0;
        foreach (var file in files)
        {
            var parts = Path.GetFileName(file).Split('-');
            if (parts.Length == 3 && int.TryParse(parts[0], out var pid) && long.TryParse(parts[1], out var started)
                && SameStart(StartTimeOf(pid), started))
            {
                live++;
                continue;
            }
            TryDelete(file);
        }
        return live;
    }

    public static bool IsAlive(Discovery found) => found.ProcessStarted is { } started && SameStart(StartTimeOf(found.ProcessId), started);

    /// <summary>Start times read by different processes differ by a few milliseconds (they are derived from the boot time).</summary>
    private static bool SameStart(long? now, long recorded) => now is { } n && Math.Abs(n - recorded) < 1000;

    public static long? StartTimeOf(int processId)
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

    /// <summary>One window at a time starts or finds the services.</summary>
    public async Task<FileStream> LockAsync(TimeSpan patience, CancellationToken ct)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var path = Path.Combine(Directory, LockName);
        var deadline = DateTime.UtcNow + patience;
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

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
}
