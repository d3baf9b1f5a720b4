/*
 * Builds a headless engine context that asks a given services address for ads, and gives tests one
 * way to drive it. The constructor creates the data directory and the context, then installs the
 * ads with that context entered. Tests load scenes through Scene, step frames through Host or
 * Until and read state through Do, which enters the context around the call.
 */
using System.Diagnostics;
using Motoville.Ads;
using Motoville.Engine.Application;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Scenes;
using Motoville.Game.online;

namespace Motoville.Game.Tests.Ads;

/// <summary>
/// A headless game instance whose ads come from a real services instance (or from an address where nothing
/// listens). Loads take real time, so <see cref="Until"/> paces frames against the wall clock.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    private readonly string dataDir;

    public AdsWorld(Uri servicesUrl, string? dataDir = null)
    {
        // The random name keeps settings stored by one test from answering another. Dispose
        // deletes the directory even when the caller passed it in.
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mv-ads-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = this.dataDir, LogToConsole = false, Headless = true, UrlLauncher = Links });
        Context.Screen.Width = 1920;
        Context.Screen.Height = 1080;
        Host = new HeadlessHost(Context);
        using (Context.Enter())
        {
            RoomServices.For(Context).BaseUrl = servicesUrl;
            Motoville.Game.content.ads.AdsSetup.Install(Context);
            Context.App.ForcedReachability = Reachability.Reachable;
            Context.Scenes.Register(new SceneDefinition("Loading", _ => { }));
        }
    }

    /// <summary>An address on loopback where nothing listens: the services are down.</summary>
    public static Uri Nowhere()
    {
        // Port 0 lets the system pick a free port, and stopping the listener leaves that port with
        // nobody to answer.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public RecordingLinks Links { get; } = new();

    public T Do<T>(Func<T> f) { using (Context.Enter()) return f(); }
    public void Do(Action f) { using (Context.Enter()) f(); }

    public void Scene(string name, Action<EngineContext> build)
    {
        Do(() =>
        {
            // A name is registered once, so a second call with the same name runs the first build
            // delegate and ignores the new one.
            if (Context.Scenes.IndexOf(name) < 0) Context.Scenes.Register(new SceneDefinition(name, build));
            Context.Scenes.LoadImmediately(name);
        });
    }

    public int LogCount(string text) => Do(() => Context.Log.Recent().Count(l => l.Text == text));

    public bool Logged(string fragment) => Do(() => Context.Log.Contains(fragment));

    /// <summary>Steps frames until the condition holds; fails after a generous wall-clock time.</summary>
    public void Until(Func<bool> condition, string what, double wallSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        // Checked before the first step, so a condition that already holds costs no frame. It runs
        // with the context entered, so callers need not wrap it in Do.
        while (!Do(condition))
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds)
                Assert.Fail($"timed out waiting for {what}. Log: " + string.Join(" | ", Do(() => Context.Log.Recent().TakeLast(10).Select(l => l.Text))));
            Host.Step();
            // Gives the loading threads a chance to run; without loads the frames go at full
            // speed.
            if (Do(() => AdsSdk.For(Context).LoadsInFlight) > 0) Thread.Yield();
        }
    }

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public sealed class RecordingLinks : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();
        public void Open(Uri url) => Opened.Add(url);
    }
}
