using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Motoville.Desktop.Tests;

/// <summary>A game process started in the background, with its output captured and a way to signal it.</summary>
internal sealed class RunningGame : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly Process process;
    private readonly StringBuilder output = new();

    private RunningGame(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static RunningGame Start(string dataDir, params string[] args) => Start(dataDir, null, args);

    public static RunningGame Start(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Motoville.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MOTOVILLE_DATA_DIR"] = dataDir;
        if (environment is not null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        return new RunningGame(Process.Start(psi)!);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>Waits until the condition holds, the time is up or the game has ended; true when it held.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition()) return true;
            if (HasExited) return condition();
            Thread.Sleep(50);
        }
        return condition();
    }
    public int ExitCode => process.ExitCode;

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Sends a POSIX signal; false when the process is gone.</summary>
    public bool Signal(int signal) => Signal(process.Id, signal);

    /// <summary>Sends a POSIX signal to any process; false when it is gone.</summary>
    public static bool Signal(int pid, int signal) => kill(pid, signal) == 0;

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit(); // drains the output readers
        return true;
    }

    /// <summary>True when this process ignores SIGINT (a background job of a shell without job control), as its children then do.</summary>
    public static bool SigIntIgnoredHere()
    {
        if (!File.Exists("/proc/self/status")) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            return (mask & (1UL << (SigInt - 1))) != 0;
        }
        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
