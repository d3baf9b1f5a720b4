using System.Diagnostics;

namespace Motoville.Desktop.Tests;

/// <summary>Runs the built game as a separate process with its own data folder.</summary>
internal static class GameProcess
{
    public const string NoDisplayMessage =
        "No display: window tests need one. Run them with: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test tests/Motoville.Desktop.Tests (or bash .ci/run).";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Stores an answer to the ads consent question in the data folder, as after an earlier start: a first start
    /// waits on the title for the player's answer with game time stopped.
    /// </summary>
    public static void AnswerConsent(string dataDir) =>
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{\"version\":1,\"values\":{\"npa\":{\"int\":0}}}");

    public static (int ExitCode, string Output) Run(string dataDir, TimeSpan timeout, params string[] args) =>
        Run(dataDir, timeout, new Dictionary<string, string>(), args);

    public static (int ExitCode, string Output) Run(string dataDir, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunGame(Path.Combine(AppContext.BaseDirectory, "Motoville.dll"), dataDir, timeout, environment, args);

    /// <summary>Runs the game assembly at <paramref name="dll"/> (another build of it, such as the game's own output folder).</summary>
    public static (int ExitCode, string Output) RunGame(string dll, string dataDir, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MOTOVILLE_DATA_DIR"] = dataDir;
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"game did not exit within {timeout}: {stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>A game's log file as it stands, read beside the game that is still writing it; empty before it exists.</summary>
    public static string LogText(string dataDir, string name = "motoville.log")
    {
        var path = Path.Combine(dataDir, name);
        if (!File.Exists(path)) return string.Empty;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "mv-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
