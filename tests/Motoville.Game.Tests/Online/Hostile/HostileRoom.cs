using System.Diagnostics;
using Motoville.Engine.Logging;
using Motoville.Game.bike;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Online.Hostile;

/// <summary>
/// A host and two clients over loopback in the real ride scene, each on its own bike and seeing the others': the
/// first client plays the attacker, the second an honest rider. Every line each peer logs is recorded with its size.
/// </summary>
public sealed class HostileRoom : IDisposable
{
    public const double Timeout = 60;

    public HostileRoom()
    {
        Host = RoomPeer.StartHost();
        Attacker = RoomPeer.Join(Host.Port);
        Honest = RoomPeer.Join(Host.Port);
        foreach (var p in Peers) Watch(p);
        RunUntil(() => Peers.All(p => p.OwnBike is not null && p.Bikes.Count == 3), "three bikes on every peer");
    }

    public RoomPeer Host { get; }
    public RoomPeer Attacker { get; }
    public RoomPeer Honest { get; }
    public RoomPeer[] Peers => [Host, Attacker, Honest];

    /// <summary>Lines and characters each peer logged (by the peer's index in <see cref="Peers"/>).</summary>
    public long[] LoggedLines { get; } = new long[3];
    public long[] LoggedChars { get; } = new long[3];
    public List<string>[] Lines { get; } = [new(), new(), new()];

    /// <summary>The attacker's transport and its server's peer id: what forged packets go through.</summary>
    public (INetTransport Transport, int Peer) AttackerLink => Attacker.Read(() =>
        (Attacker.Manager.Session!.Transport, Attacker.Manager.Session!.ServerPeerId));

    public void Step()
    {
        Host.Host.Step();
        Attacker.Host.Step();
        Honest.Host.Step();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunUntil(Func<bool> condition, string what, double timeout = Timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeout)
                throw new TimeoutException($"Timed out waiting for: {what}. Host: {Host.LastLines()} Attacker: {Attacker.LastLines()} Honest: {Honest.LastLines()}");
            Step();
        }
    }

    public void ResetLogCounts()
    {
        for (int i = 0; i < 3; i++)
        {
            LoggedLines[i] = 0;
            LoggedChars[i] = 0;
            lock (Lines[i]) Lines[i].Clear();
        }
    }

    /// <summary>Lines a peer logged with a stack trace in them: an exception reached the containment.</summary>
    public List<string> Exceptions(int peer)
    {
        lock (Lines[peer]) return Lines[peer].Where(l => l.Contains("\n   at ", StringComparison.Ordinal)).ToList();
    }

    public fisicaandamoto BikeOn(RoomPeer viewer, RoomPeer owner)
    {
        ulong id = owner.LocalClientId;
        return viewer.BikeOf(id) ?? throw new InvalidOperationException($"no bike of client {id}");
    }

    private void Watch(RoomPeer peer)
    {
        int index = Array.IndexOf(Peers, peer);
        peer.Context.Log.Written += (LogLevel _, string text) =>
        {
            Interlocked.Increment(ref LoggedLines[index]);
            Interlocked.Add(ref LoggedChars[index], text.Length + 1);
            lock (Lines[index]) Lines[index].Add(text);
        };
    }

    public void Dispose()
    {
        Honest.Dispose();
        Attacker.Dispose();
        Host.Dispose();
    }
}
