using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Game.content.scenes;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.support;

/// <summary>
/// A second headless game instance that joins another instance's ride as a client over loopback, then loads the
/// ride scene itself; like every peer it gets its own bike from the server and shows the others' copies.
/// </summary>
public sealed class RideClient : IDisposable
{
    private readonly string dataDir;

    public RideClient(int hostPort)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "mv-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, RandomSeed = 2 });
        Host = new HeadlessHost(Context);
        using (Context.Enter())
        {
            MotovilleGame.Configure(Context);
            // Connected by hand below: the ride's own room connection must start nothing (an unknown mode).
            Context.Settings.SetInt(menus.settings.SettingsKeys.Mode, -1);
            var managerObject = new GameObject(Context, Motoville.Game.content.online.OnlineContent.ManagerObjectName);
            var transport = managerObject.AddComponent<UdpTransport>();
            transport.SetConnectionData(RideSceneOptions.LocalHostAddress, (ushort)hostPort);
            Manager = managerObject.AddComponent<NetworkManager>();
            if (!Manager.StartClient()) throw new InvalidOperationException("client start failed");
            Context.Scenes.LoadImmediately(MotovilleGame.RideScene);
        }
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public NetworkManager Manager { get; }

    public T Read<T>(Func<T> read)
    {
        using (Context.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    /// <summary>This peer's copy of a networked object, or null while it has not arrived.</summary>
    public NetworkObject? Copy(ulong networkObjectId) => Read(() => Manager.GetSpawnedObject(networkObjectId));

    public string LastLines() => string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => $"{l.Level}: {l.Text}"));

    public void Dispose()
    {
        using (Context.Enter()) if (!Manager.IsDestroyed) Manager.Shutdown();
        Context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
