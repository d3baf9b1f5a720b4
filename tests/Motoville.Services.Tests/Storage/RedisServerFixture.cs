using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Motoville.Services.Tests.Storage;

/// <summary>
/// Starts a private redis-server on a free loopback port in a temporary folder when the binary exists
/// (MOTOVILLE_REDIS_SERVER, or redis-server on the PATH / in /usr/bin). Without it, <see cref="SkipReason"/> says how to run these tests.
/// </summary>
public sealed class RedisServerFixture : IAsyncLifetime
{
    private Process? _process;
    private string? _directory;

    public ConnectionMultiplexer? Connection { get; private set; }

    /// <summary>
    /// What services under test are given to reach this server: time-outs sized for a loaded test machine, not the
    /// quick probe the fixture starts with.
    /// </summary>
    public string? ServicesConfiguration { get; private set; }
    public string? SkipReason { get; private set; }

    public async Task InitializeAsync()
    {
        var binary = FindBinary();
        if (binary is null)
        {
            SkipReason = "redis-server not found: install it (apt-get install redis-server) or set MOTOVILLE_REDIS_SERVER to its path to run the Redis store tests";
            return;
        }
        _directory = Path.Combine(Path.GetTempPath(), "mv-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        // The free port can be taken by someone else before the server binds it: then it exits and another is tried.
        for (int attempt = 1; ; attempt++)
        {
            var port = FreePort();
            StartServer(binary, port);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                try
                {
                    Connection = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{port},connectTimeout=2000,syncTimeout=10000,asyncTimeout=10000,abortConnect=true");
                    ServicesConfiguration = $"127.0.0.1:{port},connectTimeout=10000,syncTimeout=10000,asyncTimeout=10000";
                    return;
                }
                catch (RedisConnectionException) when (DateTime.UtcNow < deadline && !_process!.HasExited)
                {
                    await Task.Delay(50);
                }
                catch (RedisConnectionException) when (_process!.HasExited && attempt < 3)
                {
                    _process.Dispose();
                    break;
                }
            }
        }
    }

    private void StartServer(string binary, int port)
    {
        _process = Process.Start(new ProcessStartInfo(binary)
        {
            ArgumentList = { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _directory!, "--protected-mode", "yes" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        _process!.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string? FindBinary()
    {
        var configured = Environment.GetEnvironmentVariable("MOTOVILLE_REDIS_SERVER");
        if (!string.IsNullOrEmpty(configured)) return File.Exists(configured) ? configured : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin"))
        {
            var candidate = Path.Combine(dir, "redis-server");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public async Task DisposeAsync()
    {
        if (Connection is not null) await Connection.DisposeAsync();
        if (_process is { HasExited: false })
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process?.Dispose();
        if (_directory is not null)
        {
            try
            {
                Directory.Delete(_directory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
