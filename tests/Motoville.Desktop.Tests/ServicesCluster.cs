/*
 * Starts the cluster script under bash and turns the text it prints into properties. Start
 * launches it, polls the captured output for the line that marks it ready, then reads the address,
 * log directory, token file and relay process ids out of that text with the generated patterns.
 * Reader callbacks fill the output buffer while other threads read it, so both sides lock it.
 * Dispose stops the script, and with it the cluster.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Motoville.Desktop.Tests;

/// <summary>
/// The local services cluster as an operator starts it, through deploy/run-local-cluster.sh, running the services
/// built beside these tests; what it prints (the address, the relays, their process ids) is read back.
/// </summary>
internal sealed partial class ServicesCluster : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private readonly Process _script;
    /// <summary>
    /// Also serves as its own lock: two stream callbacks append to it, and StringBuilder is not
    /// thread-safe.
    /// </summary>
    private readonly StringBuilder _output = new();

    private ServicesCluster(Process script)
    {
        _script = script;
        // Null data marks the end of the stream, not an empty line. Handlers are attached before
        // reading begins so no early line is missed.
        script.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        script.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        script.BeginOutputReadLine();
        script.BeginErrorReadLine();
    }

    /// <summary>
    /// Null until Start has parsed the output; callers only get an instance after that.
    /// </summary>
    public Uri ServicesUrl { get; private set; } = null!;
    public string LogDirectory { get; private set; } = "";
    public string OperatorTokenFile { get; private set; } = "";
    /// <summary>Relay name ("relay-1") to its process id.</summary>
    public IReadOnlyDictionary<string, int> Relays { get; private set; } = new Dictionary<string, int>();

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>The script, or null when this checkout has none (the tests run from elsewhere).</summary>
    public static string? FindScript()
    {
        // Climbs from the test binaries towards the file system root and takes the nearest match.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "deploy", "run-local-cluster.sh");
            if (File.Exists(script)) return script;
        }
        return null;
    }

    public static ServicesCluster Start(string script)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        psi.Environment["MOTOVILLE_SERVICES_DLL"] = Path.Combine(AppContext.BaseDirectory, "Motoville.Services.dll");
        var cluster = new ServicesCluster(Process.Start(psi)!);
        var watch = Stopwatch.StartNew();
        // The text is parsed once, right after this line shows up, so the script must print the
        // values read below before it.
        while (!cluster.Output.Contains("Ctrl+C stops everything", StringComparison.Ordinal))
        {
            if (cluster._script.HasExited || watch.Elapsed > StartTimeout)
            {
                var output = cluster.Output;
                // The caller never receives this instance, so the script has to be stopped here
                // before throwing.
                cluster.Dispose();
                throw new InvalidOperationException("the cluster did not come up: " + output);
            }
            Thread.Sleep(50);
        }
        var text = cluster.Output;
        cluster.ServicesUrl = new Uri(GiveTheGame().Match(text).Groups[1].Value);
        // The printed path names something inside the log directory, so the last segment is
        // dropped: /tmp/run/a.log gives /tmp/run.
        cluster.LogDirectory = Path.GetDirectoryName(LogsAt().Match(text).Groups[1].Value)!;
        cluster.OperatorTokenFile = TokenIn().Match(text).Groups[1].Value;
        // "relay-1=4021" becomes the entry relay-1 with 4021; a name printed twice would throw.
        cluster.Relays = RelayProcess().Matches(text).ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        return cluster;
    }

    /// <summary>Reads a process's log of this run (the relays log every bind).</summary>
    public string Log(string name)
    {
        var path = Path.Combine(LogDirectory, name + ".log");
        // A log not yet created reads as empty, so callers can poll for its text.
        if (!File.Exists(path)) return "";
        // Shares writing and deletion because the process may still have its log open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    public void Dispose()
    {
        if (!_script.HasExited)
        {
            // As Ctrl+C would: the script stops what it started.
            RunningGame.Signal(_script.Id, RunningGame.SigTerm);
            // After 30 seconds without an exit, the script and its descendants are killed
            // together.
            if (!_script.WaitForExit(30_000)) _script.Kill(entireProcessTree: true);
        }
        _script.Dispose();
    }

    [GeneratedRegex(@"--services (http://\S+)")]
    private static partial Regex GiveTheGame();

    [GeneratedRegex(@"Logs:\s+(\S+)")]
    private static partial Regex LogsAt();

    [GeneratedRegex(@"Operator token:\s+in (\S+)")]
    private static partial Regex TokenIn();

    /// <summary>
    /// Takes one digit only: relay-9=50 matches, relay-12=50 does not.
    /// </summary>
    [GeneratedRegex(@"(relay-\d)=(\d+)")]
    private static partial Regex RelayProcess();
}
