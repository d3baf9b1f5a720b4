using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Motoville.Services.Hosting;

/// <summary>
/// The body of the background services process: runs the services on loopback, publishes their address in the
/// shared folder and stops once no game window has used them for <see cref="IdleExit"/>.
/// </summary>
public static class LocalServicesHost
{
    public static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(30);
    public const string LogName = "local-services.log";

    public static async Task<int> RunAsync(string directory, TimeSpan? idleExit = null)
    {
        var folder = new LocalServicesFolder(Path.GetFullPath(directory));
        Directory.CreateDirectory(folder.Directory);
        using var log = new StreamWriter(new FileStream(Path.Combine(folder.Directory, LogName), FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            AutoFlush = true,
        };
#pragma warning disable RS0030 // The background services process has no terminal: its console goes to its log file.
        Console.SetOut(log);
        Console.SetError(log);
#pragma warning restore RS0030
        using var stop = new CancellationTokenSource();
        // Ctrl+C in the terminal of the window that started it, or that terminal closing, is not for it: windows
        // still using it would lose their rooms. A termination request stops it.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => c.Cancel = true);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        EmbeddedServices services;
        try
        {
            services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
            {
                DataDirectory = folder.ServicesData,
                MinimumLogLevel = LogLevel.Warning,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                                      or System.Net.Sockets.SocketException)
        {
            log.WriteLine($"{DateTime.UtcNow:O} the online services cannot start: {e.Message}");
            return 1;
        }
        await using (services)
        {
            folder.Write(LocalServicesFolder.Describe(services));
            log.WriteLine($"{DateTime.UtcNow:O} online services on {services.BaseUrl} (relay {services.RelayEndPoint}), process {Environment.ProcessId}");
            await WatchUsersAsync(folder, idleExit ?? IdleExit, stop.Token);
            log.WriteLine($"{DateTime.UtcNow:O} stopping: {(stop.IsCancellationRequested ? "asked to" : "no game window uses them")}");
        }
        return 0;
    }

    private static async Task WatchUsersAsync(LocalServicesFolder folder, TimeSpan idleExit, CancellationToken ct)
    {
        var idle = Stopwatch.StartNew();
        try
        {
            while (true)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(250), ct);
                if (folder.CountLiveUsers() > 0)
                {
                    idle.Restart();
                    continue;
                }
                if (idle.Elapsed < idleExit) continue;
                // Decide under the windows' lock: a window registering now either is counted or finds no address.
                FileStream gate;
                try
                {
                    gate = await folder.LockAsync(TimeSpan.FromSeconds(5), ct);
                }
                catch (IOException)
                {
                    continue;
                }
                await using (gate)
                {
                    if (folder.CountLiveUsers() > 0)
                    {
                        idle.Restart();
                        continue;
                    }
                    await folder.ForgetOwnAsync(ct);
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            try
            {
                await using var gate = await folder.LockAsync(TimeSpan.FromSeconds(5), CancellationToken.None);
                await folder.ForgetOwnAsync(CancellationToken.None);
            }
            catch (IOException)
            {
                // Windows find the address dead and start new services.
            }
        }
    }
}
