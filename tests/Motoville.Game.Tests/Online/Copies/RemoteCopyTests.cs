/*
 * Runs a host game and a client game in one process, joined over loopback UDP, and checks what the
 * client's copies of replicated objects look like. The constructor points the client at the host's
 * port and returns once it is connected, so a test begins with both ends up. Neither engine is
 * advanced in the background here: RunUntil or a test's own loop steps host then client, and
 * client state is read through OnPeer, which enters the client's context first.
 */
using System.Diagnostics;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.content.ragdoll;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.Tests.Crash;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Online.Copies;

[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public sealed class RemoteCopyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when its port is
    /// read. xUnit builds a new instance, and so a new pair, for each test.
    /// </summary>
    private readonly CoreLoopRide host = new(network: true, mode: 2);
    private readonly EngineContext peer;
    private readonly HeadlessHost peerHost;
    private readonly string peerDir = Path.Combine(Path.GetTempPath(), "mv-remote-copy-" + Guid.NewGuid().ToString("N"));

    public RemoteCopyTests()
    {
        peer = new EngineContext(new EngineOptions { DataDirectory = peerDir, LogToConsole = false, Headless = true, RandomSeed = 2 });
        peerHost = new HeadlessHost(peer);
        int port = host.Read(() => NetworkManager.Singleton!.GetComponent<UdpTransport>()!.LocalPort);
        using (peer.Enter())
        {
            CoreLoopRide.RegisterTemplates(peer);
            var go = new GameObject(peer, "NetworkManager");
            go.AddComponent<UdpTransport>().SetConnectionData("127.0.0.1", (ushort)port);
            Assert.True(go.AddComponent<NetworkManager>().StartClient());
        }
        RunUntil(() => OnPeer(() => NetworkManager.Singleton!.IsConnectedClient), "the client connects");
    }

    private T OnPeer<T>(Func<T> read)
    {
        using (peer.Enter()) return read();
    }

    /// <summary>
    /// Checks the condition before each frame, so one that already holds costs no step. The limit
    /// is wall-clock time, since real UDP delivery is not tied to the frame count.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 10) Assert.Fail("Timed out waiting for: " + what);
            host.Host.Step();
            peerHost.Step();
        }
    }

    [Fact]
    public void A_server_spawned_ragdoll_knows_its_owner_on_every_peer()
    {
        ulong client = OnPeer(() => NetworkManager.Singleton!.LocalClientId);
        // With equal ids the owner checks below could not tell a client-owned ragdoll from a
        // server-owned one.
        Assert.NotEqual(NetworkManager.ServerClientId, client);

        // What the spawn server call does for a bike owned by the client.
        host.Do(() =>
        {
            var root = host.Context.Instantiate(RagdollContent.Template, host.Bike.Transform.Position + Vector3.UnitY * 2f, Quaternion.Identity);
            root.GetComponent<foiprochao2>()!.OwnerClientId = client;
            root.GetComponent<NetworkObject>()!.SpawnWithOwnership(client);
        });

        // While the ragdoll is missing this compares null > 0, which is false, so the wait covers
        // both its arrival and its joints.
        RunUntil(() => OnPeer(() => peer.Objects.FindObjectOfType<foiprochao2>()?.confJoints.Count > 0), "the ragdoll starts on the client");
        Assert.Equal(client, OnPeer(() => peer.Objects.FindObjectOfType<foiprochao2>()!.OwnerClientId));
        Assert.Equal(client, host.Read(() => host.Context.Objects.FindObjectOfType<foiprochao2>()!.OwnerClientId));
    }

    [Fact]
    public void Return_on_this_peer_leaves_another_players_rider_on_its_bike()
    {
        RunUntil(() => OnPeer(() => peer.Objects.FindObjectOfType<fisicaandamoto>(true) is not null), "the bike reaches the client");
        for (int i = 0; i < 10; i++) { host.Host.Step(); peerHost.Step(); }
        var copy = OnPeer(() => peer.Objects.FindObjectOfType<fisicaandamoto>(true)!);
        var rider = OnPeer(() => copy.GameObject.GetComponentInChildren<aiaiacontrolador>(true)!);
        Assert.True(OnPeer(() => rider.externalCharacter is not null && rider.characterGeometry is not null));

        // Only the client's input gets the key, held for one client step; the 60 frames after
        // release give a late reaction time to show.
        using (peer.Enter()) peer.Input.FeedKey(KeyCode.Return, true);
        host.Host.Step();
        peerHost.Step();
        using (peer.Enter()) peer.Input.FeedKey(KeyCode.Return, false);
        for (int i = 0; i < 60; i++) { host.Host.Step(); peerHost.Step(); }

        Assert.True(OnPeer(() => copy.GetComponent<Motoville.Game.crash.mlkcaido>()!.onBike));
        Assert.False(OnPeer(() => rider.externalCharacter!.ActiveSelf));
        Assert.True(OnPeer(() => rider.characterGeometry!.ActiveSelf));
        Assert.Equal(0f, OnPeer(() => rider.waitTime));
    }

    public void Dispose()
    {
        peer.Dispose();
        host.Dispose();
        // Comes after the client is disposed; a directory still in use or already gone must not
        // fail the test.
        try { Directory.Delete(peerDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
