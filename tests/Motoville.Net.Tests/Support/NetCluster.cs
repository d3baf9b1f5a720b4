using System.Diagnostics;

namespace Motoville.Net.Tests.Support;

/// <summary>Several peers in one process, stepped in turn on the test thread.</summary>
public sealed class NetCluster : IDisposable
{
    public const double DefaultTimeout = 10;
    private readonly List<NetPeer> peers = new();

    public IReadOnlyList<NetPeer> Peers => peers;

    public NetPeer Add(string name)
    {
        var p = new NetPeer(name);
        peers.Add(p);
        return p;
    }

    /// <summary>A started host and clients that have all been accepted.</summary>
    public static NetCluster HostWithClients(int clients, out NetPeer host, out NetPeer[] clientPeers)
    {
        var cluster = new NetCluster();
        host = cluster.Add("host");
        host.StartHost();
        clientPeers = new NetPeer[clients];
        for (int i = 0; i < clients; i++)
        {
            var c = cluster.Add($"client{i + 1}");
            c.StartClient(host);
            clientPeers[i] = c;
        }
        var all = clientPeers;
        cluster.RunUntil(() => all.All(c => c.Manager.IsConnectedClient), "clients connect");
        return cluster;
    }

    public NetPeer Join(NetPeer host, string name)
    {
        var c = Add(name);
        c.StartClient(host);
        RunUntil(() => c.Manager.IsConnectedClient, $"{name} connects");
        return c;
    }

    public void Step()
    {
        for (int i = 0; i < peers.Count; i++) peers[i].Host.Step();
    }

    /// <summary>Steps every peer until the condition holds; fails the test after a real-time limit.</summary>
    public void RunUntil(Func<bool> condition, string what, double timeoutSeconds = DefaultTimeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                Assert.Fail($"Timed out waiting for: {what}. Logs: " + string.Join(" || ", peers.Select(p => $"{p.Name}: {p.LastLines()}")));
            Step();
        }
    }

    /// <summary>Steps for a number of frames (simulated time), to let things that should not happen have their chance.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void Dispose()
    {
        foreach (var p in Enumerable.Reverse(peers)) p.Dispose();
        peers.Clear();
    }
}
