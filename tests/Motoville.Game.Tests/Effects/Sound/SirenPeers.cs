/*
 * Runs up to two networked game instances in one process for the siren tests. The constructor
 * starts the host, and Join later adds a client that connects to the host's port over loopback.
 * Each peer has its own engine context, so work on its objects goes through Do, which enters that
 * context first. Nothing advances by itself: Step, RunFrames and RunUntil move all peers forward
 * together, one frame each. Dispose shuts the peers down and removes their data folders.
 */
using System.Diagnostics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Scenes;
using Motoville.Game.sound.effects;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Effects.Sound;

/// <summary>A host and (once joined) a client on loopback, both knowing a small networked bike with a siren.</summary>
public sealed class SirenPeers : IDisposable
{
    public const string TemplateId = "siren-bike";
    private readonly List<(EngineContext Ctx, HeadlessHost Host, NetworkManager Manager, string Dir)> peers = new();

    /// <summary>
    /// Port 0 lets the system pick a free port, which Port reads back for the client, so parallel
    /// runs don't collide on a fixed number.
    /// </summary>
    public SirenPeers() => HostIndex = Add(asHost: true, port: 0);

    public int HostIndex { get; }
    /// <summary>
    /// Stays -1 until Join, so ClientContext can't be used before then.
    /// </summary>
    public int ClientIndex { get; private set; } = -1;
    public EngineContext HostContext => peers[HostIndex].Ctx;
    public EngineContext ClientContext => peers[ClientIndex].Ctx;

    public int Port => Do(HostIndex, () => peers[HostIndex].Manager.GetComponent<UdpTransport>()!.LocalPort);

    /// <summary>
    /// The object is created from the template first and then spawned with the host as its owner.
    /// </summary>
    public NetworkObject SpawnOnHost() => Do(HostIndex, () =>
    {
        var obj = peers[HostIndex].Manager.Instantiate(TemplateId, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        obj.SpawnWithOwnership(NetworkManager.ServerClientId);
        return obj;
    });

    public void Join()
    {
        ClientIndex = Add(asHost: false, port: Port);
        RunUntil(() => peers[ClientIndex].Manager.IsConnectedClient, "the client connects");
    }

    /// <summary>
    /// Null while that peer has no spawned object with this id, which is how tests wait for a copy
    /// to arrive.
    /// </summary>
    public zeqopn? Siren(int peer, ulong id) => Do(peer, () => peers[peer].Manager.GetSpawnedObject(id)?.GetComponent<zeqopn>());

    public bool Playing(int peer, zeqopn siren) => Do(peer, () => siren.source!.IsPlaying);

    public T Do<T>(int peer, Func<T> f) { using (peers[peer].Ctx.Enter()) return f(); }
    public void Do(int peer, Action f) { using (peers[peer].Ctx.Enter()) f(); }

    public void Step()
    {
        foreach (var p in peers) p.Host.Step();
    }

    /// <summary>
    /// The condition is checked before the first step, so one that already holds costs no frame. It
    /// runs outside any context and has to enter one itself, as Siren and Playing do. The limit is
    /// 15 seconds of real time, not game time.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 15) throw new TimeoutException("Timed out waiting for: " + what);
            Step();
        }
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private int Add(bool asHost, int port)
    {
        // A fresh folder per peer keeps host and client from sharing saved data.
        string dir = Path.Combine(Path.GetTempPath(), "mv-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        var host = new HeadlessHost(ctx);
        NetworkManager manager;
        using (ctx.Enter())
        {
            // Registered before the network starts and under the same id on each peer, so a client
            // can build its copy when the spawn reaches it.
            ctx.Templates.Register(TemplateId, new SpawnTemplate(TemplateId, c =>
            {
                var root = new GameObject(c, "SirenBike");
                root.AddComponent<NetworkObject>().TemplateId = TemplateId;
                var node = new GameObject(c, "Sirene");
                node.Transform.SetParent(root.Transform, false);
                var source = node.AddComponent<AudioSource>();
                source.Clip = AudioClip.FromMono("Wail", new float[2205], 22050);
                source.Loop = true;
                root.AddComponent<zeqopn>().source = source;
                return root;
            }));
            var managerObject = new GameObject(ctx, "NetworkManager");
            var transport = managerObject.AddComponent<UdpTransport>();
            transport.SetConnectionData("127.0.0.1", (ushort)port);
            manager = managerObject.AddComponent<NetworkManager>();
            if (!(asHost ? manager.StartHost() : manager.StartClient())) throw new InvalidOperationException("network start failed");
        }
        peers.Add((ctx, host, manager, dir));
        return peers.Count - 1;
    }

    public void Dispose()
    {
        // Goes backwards, so the client leaves before the host it is connected to.
        for (int i = peers.Count - 1; i >= 0; i--)
        {
            var p = peers[i];
            using (p.Ctx.Enter()) if (!p.Manager.IsDestroyed) p.Manager.Shutdown();
            p.Ctx.Dispose();
            // A folder that is still in use must not fail a test that has passed.
            try { Directory.Delete(p.Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
