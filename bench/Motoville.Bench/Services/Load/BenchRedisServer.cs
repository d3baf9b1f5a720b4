/*
 * Starts a redis-server process for one load run, waits until it accepts connections, and removes
 * it and its folder afterwards. StartAsync is the only way to get an instance, so a caller holds
 * one whose server has already answered. The caller must await DisposeAsync to end the process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Motoville.Bench.Services.Load;

/// <summary>A private redis-server on a free loopback port, in a temporary folder, for the length of a load run.</summary>
internal sealed class BenchRedisServer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _directory;

    private BenchRedisServer(Process process, string directory, int port, ConnectionMultiplexer connection)
    {
        _process = process;
        _directory = directory;
        Port = port;
        Connection = connection;
    }

    public int Port { get; }
    public ConnectionMultiplexer Connection { get; }
    public string Configuration => $"127.0.0.1:{Port}";
    public int ProcessId => _process.Id;

    public static async Task<BenchRedisServer> StartAsync()
    {
        // An unset or empty variable falls back to the plain name, which is looked up on the PATH.
        var binary = Environment.GetEnvironmentVariable("MOTOVILLE_REDIS_SERVER") is { Length: > 0 } configured ? configured : "redis-server";
        var directory = Path.Combine(Path.GetTempPath(), "mv-bench-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var port = LoadPorts.FreeTcp();
        // Snapshots and the append-only file are switched off, so no persistence to disk runs
        // beside the load.
        var process = Process.Start(new ProcessStartInfo(binary)
        {
            ArgumentList = { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", directory },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("redis-server did not start (install it or set MOTOVILLE_REDIS_SERVER)");
        // Both redirected streams have to be drained, or the server would block once a pipe is
        // full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                // With abortConnect=true a failed connection throws, which the retry below depends
                // on. Once 30 seconds have passed or the process has exited, the filter no longer
                // matches and the exception reaches the caller.
                var connection = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{port},connectTimeout=2000,abortConnect=true");
                return new BenchRedisServer(process, directory, port, connection);
            }
            catch (RedisConnectionException) when (DateTime.UtcNow < deadline && !process.HasExited)
            {
                await Task.Delay(50);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Closed before the kill, so the client does not see a lost server and try to reconnect.
        await Connection.DisposeAsync();
        try
        {
            _process.Kill();
            // Waits for the real exit, so the server no longer uses the folder when it is deleted.
            await _process.WaitForExitAsync();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
