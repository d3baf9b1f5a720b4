/*
 * Wraps one engine context, its headless host and a networked manager object, so that a test can
 * run several peers in one process. The constructor builds all of it and registers the spawn
 * templates, and StartHost or StartClient then brings the network up. Frames advance only when a
 * caller steps Host. Code that changes engine state enters Context first, because the peers share
 * a process and each needs its own context current.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Net.Transport;

namespace Motoville.Net.Tests.Support;

/// <summary>One engine instance with a network manager and a UDP transport on loopback.</summary>
public sealed class NetPeer : IDisposable
{
    private readonly string dataDir;

    public NetPeer(string name)
    {
        Name = name;
        // A fresh GUID for each peer keeps the peers of one test, and tests running side by side,
        // out of each other's data.
        dataDir = Path.Combine(Path.GetTempPath(), "motoville-net-tests", Guid.NewGuid().ToString("N"));
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true });
        Host = new HeadlessHost(Context);
        using (Context.Enter())
        {
            Templates.Register(Context);
            ManagerObject = new GameObject(Context, "NetworkManager");
            Transport = ManagerObject.AddComponent<UdpTransport>();
            Manager = ManagerObject.AddComponent<NetworkManager>();
        }
    }

    public string Name { get; }
    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public GameObject ManagerObject { get; }
    public NetworkManager Manager { get; }
    public UdpTransport Transport { get; }

    public void StartHost()
    {
        // Port 0 lets the system pick a free port, so clients must read Transport.LocalPort after
        // the host has started.
        Transport.SetConnectionData("127.0.0.1", 0);
        using (Context.Enter()) Assert.True(Manager.StartHost(), $"{Name}: host start failed");
    }

    public void StartClient(NetPeer host) => StartClient(host.Transport.LocalPort);

    public void StartClient(int port)
    {
        Transport.SetConnectionData("127.0.0.1", (ushort)port);
        using (Context.Enter()) Assert.True(Manager.StartClient(), $"{Name}: client start failed");
    }

    /// <summary>Server: spawns a template owned by a client (the host's own client by default).</summary>
    public NetworkObject Spawn(string templateId, ulong owner = NetworkManager.ServerClientId, bool asPlayer = false)
    {
        using (Context.Enter())
        {
            var obj = Manager.Instantiate(templateId, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
            if (asPlayer) obj.SpawnAsPlayerObject(owner);
            else obj.SpawnWithOwnership(owner);
            // Checked here so that a failed spawn shows this peer's latest log lines at once, not
            // a later timeout.
            Assert.True(obj.IsSpawned, $"{Name}: spawn failed: {LastLines()}");
            return obj;
        }
    }

    /// <summary>This peer's copy of a spawned object, or null.</summary>
    public NetworkObject? Find(ulong networkObjectId) => Manager.GetSpawnedObject(networkObjectId);

    /// <summary>
    /// Searches the children too, since the bike template keeps its SampleComponent on a child.
    /// Null when this peer has no copy of the object or the copy has no T.
    /// </summary>
    public T? Copy<T>(NetworkObject original) where T : class =>
        Find(original.NetworkObjectId)?.GameObject.GetComponentInChildren<T>(true);

    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    public bool Logged(string fragment) => Context.Log.Contains(fragment);

    public string LastLines() => string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => $"{l.Level}: {l.Text}"));

    public void Dispose()
    {
        // The manager shuts down while its context still exists, and the data directory goes last,
        // after the context that used it.
        using (Context.Enter()) Manager.Shutdown();
        Context.Dispose();
        // A directory that is missing, in use or not deletable is left behind and does not fail
        // the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
