/*
 * Runs a headless game instance that a test steps by hand. The constructor builds the context and
 * host, registers both scenes and picks the online services; a test then writes settings, loads a
 * scene and calls RunUntil or RunSeconds, passing along other instances that must advance in the
 * same loop. Read and Do enter this instance's context around a delegate, so instances can take
 * turns on one thread. Log lines collect in a list that is its own lock, and Quit and Dispose
 * share a flag so that the engine is closed once.
 */
using System.Diagnostics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Scenes;
using Motoville.Game.content.online;
using Motoville.Game.content.scenes;
using Motoville.Game.menus.settings;
using Motoville.Game.online;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>
/// One headless game instance with a bare "Menu" and a ride scene "JogoCena" that holds only the room connection,
/// pointed at the test's services. Stepped on the test thread; waits are bounded by real time.
/// </summary>
public sealed class RoomWorld : IDisposable
{
    public const double Timeout = 20;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "mv-rooms-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = new();

    public RoomWorld(Uri? servicesUrl, Action<EngineContext>? buildMenu = null)
    {
        Directory.CreateDirectory(dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true });
        Host = new HeadlessHost(Context);
        // Attached before the scenes are registered, so what they log is kept. The lock allows a
        // line to arrive from another thread while Count, Logged or Tail reads the list.
        Context.Log.Written += (_, text) => { lock (lines) lines.Add(text); };
        using (Context.Enter())
        {
            Context.Scenes.Register(new SceneDefinition(RoomConnection.MenuScene, buildMenu ?? (c => new GameObject(c, "Menu Marker"))));
            Context.Scenes.Register(new SceneDefinition(MotovilleGame.RideScene, c => OnlineContent.AddRoomConnection(c)));
            if (servicesUrl is not null) RoomServices.For(Context).BaseUrl = servicesUrl;
            else ExecutableLocalServices.Use(Context);
            // Replaces the default port, which instances running side by side would compete for.
            RideSceneOptions.For(Context).LocalHostPort = 0;
        }
    }

    /// <summary>An instance that hosts a room ("Mode" 0) and has its lobby.</summary>
    public static RoomWorld Hosting(Uri servicesUrl, string name, int? maxPlayers)
    {
        var world = new RoomWorld(servicesUrl);
        // Mode and lobby settings go in before Ride, so they are already there when the scene with
        // the connection loads.
        world.Set(SettingsKeys.Mode, SettingsKeys.ModeHost);
        world.Set(SettingsKeys.LobbyName, name);
        if (maxPlayers is { } max) world.Set(SettingsKeys.LobbyMaxPlayers, max);
        world.Ride();
        world.RunUntil(() => world.Manager is { IsHost: true } && world.Connection?.lobby is not null, "the room is hosted");
        return world;
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public string DataDirectory => dataDir;

    public RoomConnection? Connection => Read(() => Context.Objects.FindObjectOfType<RoomConnection>(true));
    public NetworkManager? Manager => Read(() => NetworkManager.Singleton);
    public string Scene => Context.Scenes.ActiveSceneName;
    public string Error => Read(() => Context.Settings.GetString(SettingsKeys.Error, "<none>"));

    public void Set(string key, int value) => Do(() => Context.Settings.SetInt(key, value));
    public void Set(string key, string value) => Do(() => Context.Settings.SetString(key, value));

    public void Ride() => Do(() => Context.Scenes.LoadImmediately(MotovilleGame.RideScene));
    public void Menu() => Do(() => Context.Scenes.LoadImmediately(RoomConnection.MenuScene));

    /// <summary>Signs this instance's player in, as the menu's start-up does.</summary>
    public async Task SignInAsync()
    {
        var services = await RoomServices.For(Context).GetAsync();
        await services.SignIn.SignInAnonymousAsync();
    }

    /// <summary>
    /// Counts whole lines that are equal to the text, whereas Logged accepts a fragment anywhere in
    /// a line.
    /// </summary>
    public int Count(string line)
    {
        lock (lines) return lines.Count(l => l == line);
    }

    public bool Logged(string fragment)
    {
        lock (lines) return lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public T Read<T>(Func<T> read)
    {
        using (Context.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    /// <summary>Steps this instance (and the others given) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, params RoomWorld[] others)
    {
        // The condition is tested before the first step, so one that already holds costs no step,
        // and one met by the last step wins over the deadline. It runs in this instance's context;
        // to look into another instance, use that one's Read.
        var watch = Stopwatch.StartNew();
        while (!Read(condition))
        {
            if (watch.Elapsed.TotalSeconds > Timeout) throw new TimeoutException($"Timed out waiting for: {what}. Log: {Tail()}");
            Host.Step();
            foreach (var o in others) o.Host.Step();
        }
    }

    public void RunSeconds(double seconds, params RoomWorld[] others)
    {
        // Counts frames, not real time: 0.5 s at a frame time of 1/60 s is 30 steps, and less than
        // half a frame is none.
        int frames = (int)Math.Round(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            foreach (var o in others) o.Host.Step();
        }
    }

    public string Tail()
    {
        lock (lines) return string.Join(" | ", lines.TakeLast(12));
    }

    private bool quit;

    /// <summary>Ends this instance as the process's exit does: the engine closes, the ride scene is not torn down first.</summary>
    public void Quit()
    {
        if (quit) return;
        // Set before the engine closes, so a later Dispose skips both the network shutdown and a
        // second Context.Dispose and only deletes the folder.
        quit = true;
        using (Context.Enter()) Context.Dispose();
    }

    public void Dispose()
    {
        if (!quit)
        {
            // The network stops while its context still exists and is entered, because Singleton
            // is looked up there.
            using (Context.Enter()) NetworkManager.Singleton?.Shutdown();
            Context.Dispose();
        }
        // A file that is still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
