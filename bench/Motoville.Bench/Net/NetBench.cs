/*
 * Runs a network host in its own engine context, with remote peers played by a scripted transport.
 * The constructor returns with the host started and the connections queued and stepped once;
 * callers then spawn bikes and step Host themselves.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Net;

namespace Motoville.Bench.Net;

/// <summary>A host on a scripted transport with bike-like objects, shared by the network benchmarks.</summary>
internal sealed class NetBench : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "motoville-bench-net", Guid.NewGuid().ToString("N"));

    public NetBench(int remoteClients, float frameTime)
    {
        Context = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        Host = new HeadlessHost(Context, frameTime);
        using var _ = Context.Enter();
        // The template must be known before SpawnBike asks for it by id.
        BikeLikeTemplate.Register(Context);
        var go = new GameObject(Context, "NetworkManager");
        Manager = go.AddComponent<NetworkManager>();
        Manager.Transport = Transport;
        Manager.StartHost();
        // Peers count from 1 because owner 0 is the host itself. The step after the loop lets the
        // host take in the queued connections.
        for (int i = 1; i <= remoteClients; i++) Transport.QueueConnect(i);
        Host.Step();
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public NetworkManager Manager { get; }
    public ScriptedTransport Transport { get; } = new();

    public NetworkObject SpawnBike(ulong owner, Vector3 at)
    {
        using var _ = Context.Enter();
        var obj = Manager.Instantiate(BikeLikeTemplate.Id, at, Quaternion.Identity)!;
        obj.SpawnAsPlayerObject(owner);
        return obj;
    }

    public void Dispose()
    {
        // Shutdown needs the context entered and still alive, so it comes before Dispose.
        using (Context.Enter()) Manager.Shutdown();
        Context.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
