/*
 * Runs a redis-server child process on a loopback port chosen once in the constructor, so a killed
 * server can come back at the address its clients already hold. The constructor starts nothing;
 * StartAsync launches the process, KillAsync ends it, and DisposeAsync does the same before
 * deleting the temporary folder. StartAsync replaces the process field, so a running server has to
 * be killed before the next start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Motoville.Services.Tests.Storage;

/// <summary>A private redis-server that a test can kill and start again on the same port, to play an outage.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    private readonly string _binary;
    private readonly string _directory;
    private Process? _process;

    public RedisProcess()
    {
        _binary = RedisServerFixture.FindBinary() ?? throw new InvalidOperationException("redis-server not found");
        _directory = Path.Combine(Path.GetTempPath(), "mv-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        Port = FreePort();
    }

    public int Port { get; }
    public string Configuration => $"127.0.0.1:{Port}";

    /// <summary>Starts the server and returns once it accepts connections.</summary>
    public async Task StartAsync()
    {
        _process = Process.Start(new ProcessStartInfo(_binary)
        {
            ArgumentList = { "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _directory },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Both redirected streams have to be drained, or a full pipe could block the server.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A refused connection is tried again after 20 ms. Once ten seconds have passed or the
        // process has exited, the filter no longer matches and the SocketException reaches the
        // caller.
        while (true)
        {
            try
            {
                using var tcp = new TcpClient();
                await tcp.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && !_process.HasExited)
            {
                await Task.Delay(20);
            }
        }
    }

    public async Task KillAsync()
    {
        // Does nothing when the server was never started or has already ended, so disposing after
        // a kill works.
        if (_process is not { HasExited: false } p) return;
        p.Kill();
        // Waiting for the exit lets the next StartAsync bind the same port.
        await p.WaitForExitAsync();
        p.Dispose();
        _process = null;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is stopped again so that redis-server can
        // bind the number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        try
        {
            Directory.Delete(_directory, true);
        }
        catch (IOException)
        {
        }
    }
}
