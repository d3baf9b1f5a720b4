/*
 * Starts the services program as child processes on loopback ports, one after another, and gives
 * callers their addresses and process ids. StartAsync returns once each child has answered its
 * health address with success, so load can begin at once. The children share one temporary data
 * directory as well as the settings passed in. DisposeAsync ends the processes first and then
 * removes that directory, so the caller must hold the result until its measurements, process CPU
 * times included, are read.
 */
using System.Diagnostics;
using System.Globalization;

namespace Motoville.Bench.Services.Load;

/// <summary>
/// Service instances as separate processes of the built services program (its own runtime settings, server GC
/// included), sharing one signing key (and the store the settings name), as a deployment behind a load balancer runs them.
/// MOTOVILLE_SERVICES_EXE names the program when it is not beside this build's output.
/// </summary>
internal sealed class ServicesInstances : IAsyncDisposable
{
    private readonly List<Process> _processes = [];
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "mv-bench-services-" + Guid.NewGuid().ToString("N"));

    public List<Uri> BaseUrls { get; } = [];
    /// <summary>
    /// Entries are added together with BaseUrls, so the id and the address at the same position
    /// belong to one instance.
    /// </summary>
    public IEnumerable<int> ProcessIds => _processes.Select(p => p.Id);

    /// <param name="settings">Configuration keys and values for every instance (the store, limits, …).</param>
    public static async Task<ServicesInstances> StartAsync(int count, IReadOnlyDictionary<string, string> settings)
    {
        var instances = new ServicesInstances();
        Directory.CreateDirectory(instances._dataDirectory);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < count; i++)
        {
            var port = LoadPorts.FreeTcp();
            var url = new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
            var start = new ProcessStartInfo(ServicesProgram()) { UseShellExecute = false };
            foreach (var arg in new[]
            {
                "--urls", url.ToString().TrimEnd('/'), "--data-dir", instances._dataDirectory, "--relay-port", "0",
                "--Logging:LogLevel:Default=Warning",
            })
            {
                start.ArgumentList.Add(arg);
            }
            // Each setting travels as a single argument: the key Motoville:Store with the value
            // memory becomes --Motoville:Store=memory.
            foreach (var (key, value) in settings) start.ArgumentList.Add($"--{key}={value}");
            // Both pipes are redirected and must then be read to the end, since a child can block
            // on writing once a pipe's buffer is full. Its lines go to standard error under the
            // instance's port, which keeps them apart from results on standard output.
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            var process = Process.Start(start) ?? throw new InvalidOperationException("a services instance did not start");
            process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"[instance {url.Port}] {e.Data}"); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"[instance {url.Port}] {e.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            instances._processes.Add(process);
            instances.BaseUrls.Add(url);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (true)
            {
                // Checked before every request, so a child that dies at startup, for instance over
                // a bad setting, is reported with its exit code instead of as a refused
                // connection.
                if (process.HasExited) throw new InvalidOperationException($"services instance on {url} exited with {process.ExitCode}");
                try
                {
                    // While the child is not yet listening the request throws, and the filters
                    // below swallow that, and the 2 second client timeout, only until the
                    // deadline. After it, the same exception leaves the method.
                    if ((await http.GetAsync(new Uri(url, "/health"))).IsSuccessStatusCode) break;
                }
                catch (HttpRequestException) when (DateTime.UtcNow < deadline)
                {
                }
                catch (TaskCanceledException) when (DateTime.UtcNow < deadline)
                {
                }
                await Task.Delay(100);
            }
        }
        return instances;
    }

    private static string ServicesProgram()
    {
        if (Environment.GetEnvironmentVariable("MOTOVILLE_SERVICES_EXE") is { Length: > 0 } configured) return configured;
        // artifacts/<slot>/bin/Motoville.Bench/<configuration>/ → artifacts/<slot>/bin/Motoville.Services/<configuration>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The configuration folder's name is carried over: from bin/Motoville.Bench/release this
        // gives bin/Motoville.Services/release/Motoville.Services.
        var path = Path.Combine(here.Parent!.Parent!.FullName, "Motoville.Services", here.Name, "Motoville.Services");
        if (!File.Exists(path)) throw new InvalidOperationException($"services program not found at {path}: build src/Motoville.Services or set MOTOVILLE_SERVICES_EXE");
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var process in _processes)
        {
            try
            {
                process.Kill(entireProcessTree: true);
                // Waiting for the exit matters because the directory deleted below is in use while
                // an instance runs.
                await process.WaitForExitAsync();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            process.Dispose();
        }
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
