/*
 * Pairs two PlayersPeer instances and drives both from the calling thread. The constructor returns
 * only when each peer has its own bike and counts two in its scene, so a test can use either bike
 * at once. The host comes first because the client needs its port.
 */
using System.Diagnostics;

namespace Motoville.Game.Tests.Online.Players;

/// <summary>A host and one client over loopback, stepped in turn, until each rides its own bike and sees the other's.</summary>
public sealed class PlayersRide : IDisposable
{
    public const double Timeout = 15;

    public PlayersRide(string hostName = "Ana", string clientName = "Bruno")
    {
        HostPeer = PlayersPeer.StartHost(hostName);
        ClientPeer = PlayersPeer.StartClient(clientName, HostPeer.Port);
        RunUntil(() => HostPeer.OwnBike is not null && ClientPeer.OwnBike is not null
                       && HostPeer.Bikes.Count == 2 && ClientPeer.Bikes.Count == 2, "both bikes on both peers");
    }

    public PlayersPeer HostPeer { get; }
    public PlayersPeer ClientPeer { get; }

    public void Step()
    {
        HostPeer.Host.Step();
        ClientPeer.Host.Step();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunUntil(Func<bool> condition, string what)
    {
        // The limit is wall-clock time, not frames. A condition that already holds returns without
        // running a frame.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > Timeout)
                throw new TimeoutException($"Timed out waiting for: {what}. Host: {HostPeer.LastLines()} Client: {ClientPeer.LastLines()}");
            Step();
        }
    }

    public void Dispose()
    {
        // The client leaves while its host is still there.
        ClientPeer.Dispose();
        HostPeer.Dispose();
    }
}
