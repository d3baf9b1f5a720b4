using System.Diagnostics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Services.Hosting;

namespace Motoville.Ads.Tests;

/// <summary>
/// A headless instance whose ad SDK loads from a real services instance on a loopback port. Loads take real time,
/// so waits pace the frames against the wall clock.
/// </summary>
public sealed class AdWorld : IAsyncDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "motoville-ads-" + Guid.NewGuid().ToString("N"));
    private EmbeddedServices? services;

    private AdWorld()
    {
        Directory.CreateDirectory(dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true });
        Context.Screen.Width = 1920;
        Context.Screen.Height = 1080;
        Host = new HeadlessHost(Context);
        using (Context.Enter())
        {
            Sdk = AdsSdk.For(Context);
            Sdk.RaiseAdEventsOnMainThread = true;
        }
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public AdsSdk Sdk { get; }

    /// <summary>With <paramref name="serve"/> false the SDK points at a loopback port where nothing listens.</summary>
    public static async Task<AdWorld> StartAsync(bool serve = true, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var world = new AdWorld();
        Uri url;
        if (serve)
        {
            var dir = Path.Combine(world.dataDir, "services");
            var all = new Dictionary<string, string?> { ["Motoville:SweepSeconds"] = "3600" };
            if (settings is not null) foreach (var (k, v) in settings) all[k] = v;
            world.services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dir, Settings = all });
            url = world.services.BaseUrl;
        }
        else
        {
            url = new Uri($"http://127.0.0.1:{ClosedPort()}/");
        }
        world.Sdk.ServerAddress = () => Task.FromResult(url);
        return world;
    }

    /// <summary>Runs the action inside the instance, as game code would.</summary>
    public T In<T>(Func<T> action)
    {
        using (Context.Enter()) return action();
    }

    public void In(Action action)
    {
        using (Context.Enter()) action();
    }

    /// <summary>Steps frames until the condition holds; fails after a generous wall-clock time.</summary>
    public void Until(Func<bool> condition, string what, double wallSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!In(condition))
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) Assert.Fail("timed out waiting for " + what);
            Host.Step();
            if (Sdk.LoadsInFlight > 0) Thread.Yield();
        }
    }

    public void Frames(int n) => Host.RunFrames(n);

    private static int ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        Context.Dispose();
        if (services is not null) await services.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
