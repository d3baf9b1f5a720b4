using System.Runtime.InteropServices;
using Motoville.Engine.Core;

namespace Motoville.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the game to quit as if the window were closed: the frame loop ends, the room is
/// left and settings are saved. Should that take longer than <see cref="HardLimit"/>, or a second signal arrive, the
/// process ends at once.
/// </summary>
internal sealed class ProcessSignals : IDisposable
{
    /// <summary>From the first signal to the forced end.</summary>
    public static readonly TimeSpan HardLimit = TimeSpan.FromSeconds(1.9);

    private readonly EngineContext context;
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;
    private Timer? watchdog;

    public ProcessSignals(EngineContext context)
    {
        this.context = context;
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
    }

    /// <summary>Exit code after a signal: 128 + its number, as shells expect; null when none came.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Arms the forced end for a shutdown that began without a signal (the window closed).</summary>
    public void ArmWatchdog(TimeSpan limit) => watchdog ??= new Timer(_ => ForceExit("the shutdown"), null, limit, Timeout.InfiniteTimeSpan);

    private void OnSignal(PosixSignalContext signal)
    {
        // The runtime would end the process before the room is left; the frame loop ends it instead.
        signal.Cancel = true;
        string name = signal.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        ExitCode = signal.Signal == PosixSignal.SIGINT ? 130 : 143;
        if (Interlocked.Increment(ref received) > 1)
        {
            ForceExit("a second " + name);
            return;
        }
        context.Log.Info($"{name} received: quitting.");
        context.App.Quit();
        ArmWatchdog(HardLimit);
    }

    private void ForceExit(string what)
    {
        context.Log.Warning($"Ending at once after {what}: the game did not finish stopping in time.");
        int code = ExitCode ?? 1;
        // The window thread may still be inside the GL driver: running the native libraries' exit handlers under
        // it crashed the process (exit 139) instead of ending it with the signal's code.
        if (OperatingSystem.IsLinux()) ExitNow(code);
        Environment.Exit(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int status);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        watchdog?.Dispose();
        watchdog = null;
    }
}
