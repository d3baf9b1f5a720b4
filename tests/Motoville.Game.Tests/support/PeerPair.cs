using System.Diagnostics;
using Motoville.Engine.Input;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.support;

/// <summary>
/// A ride hosted by one instance (its bike spawned by the ride scene's local host on an ephemeral port) and a
/// second instance joined to it as a client; both are stepped in turn on the test thread.
/// </summary>
public sealed class PeerPair : IDisposable
{
    public const double Timeout = 15;

    /// <param name="prepareOwner">Runs on the hosting instance before its ride scene loads (stored settings, say).</param>
    public PeerPair(Action<Motoville.Engine.Core.EngineContext>? prepareOwner = null)
    {
        Owner = new RideFixture(network: true, jm: 0, prepare: prepareOwner);
        int port = Owner.Read(() => NetworkManager.Singleton?.GetComponent<UdpTransport>()?.LocalPort ?? 0);
        if (port == 0) throw new InvalidOperationException("the ride scene started no local host");
        Viewer = new RideClient(port);
        BikeId = Owner.Read(() => Owner.Bike.NetworkObjectId);
        RunUntil(() => Viewer.Manager.IsConnectedClient && Viewer.Copy(BikeId) is not null, "the bike's copy reaches the client");
    }

    public RideFixture Owner { get; }
    public RideClient Viewer { get; }
    public ulong BikeId { get; }

    public void Step()
    {
        Owner.Host.Step();
        Viewer.Host.Step();
    }

    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Round(seconds / Owner.Host.FrameTime);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps both peers until the condition holds; fails after a real-time limit.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > Timeout)
                throw new TimeoutException($"Timed out waiting for: {what}. Client log: {Viewer.LastLines()}");
            Step();
        }
    }

    public void ViewerKey(KeyCode key, bool down) => Viewer.Do(() => Viewer.Context.Input.FeedKey(key, down));

    public void Dispose()
    {
        Viewer.Dispose();
        Owner.Dispose();
    }
}
