using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Motoville.Services.Tests.Cluster;

/// <summary>
/// One services process (the built Motoville.Services beside the tests), started with a role and settings as an
/// operator would start it, on ports it picks itself; its addresses are read from its log as it comes up.
/// </summary>
public sealed partial class ServicesProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    private ServicesProcess(Process process) => _process = process;

    public string Name { get; private init; } = "";

    /// <summary>The HTTP address it listens on, once it said so.</summary>
    public Uri? Url { get; private set; }

    /// <summary>The relay's UDP port, for processes that run one, once it said so.</summary>
    public int? RelayPort { get; private set; }

    public bool HasExited => _process.HasExited;

    public static ServicesProcess Start(string name, IReadOnlyDictionary<string, string> settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Motoville.Services.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add("http://127.0.0.1:0");
        // Settings travel in the environment, as the operator token and signing key must (never on a command line).
        foreach (var (key, value) in settings) info.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        info.Environment["Logging__Console__FormatterName"] = "simple";
        info.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        var process = new ServicesProcess(Process.Start(info)!) { Name = name };
        process._process.OutputDataReceived += (_, e) => process.Heard(e.Data);
        process._process.ErrorDataReceived += (_, e) => process.Heard(e.Data);
        process._process.BeginOutputReadLine();
        process._process.BeginErrorReadLine();
        return process;
    }

    private void Heard(string? line)
    {
        if (line is null) return;
        lock (_lines) _lines.Add(line);
        if (Url is null && ListeningOn().Match(line) is { Success: true } http) Url = new Uri(http.Groups[1].Value.TrimEnd('/') + "/");
        if (RelayPort is null && RelayOn().Match(line) is { Success: true } udp) RelayPort = int.Parse(udp.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public string Log()
    {
        lock (_lines) return Name + ": " + string.Join(Environment.NewLine + "  ", _lines.TakeLast(30));
    }

    /// <summary>Ends it at once, as a crash or a kill -9 would: nothing is cleaned up and nobody is told.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(30_000);
    }

    public void Dispose()
    {
        try
        {
            Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningOn();

    [GeneratedRegex(@"Relay listening on UDP \S+:(\d+),")]
    private static partial Regex RelayOn();
}
