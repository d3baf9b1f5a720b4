/*
 * Runs two engines in one process, a networked ride that owns the bike and a second peer joined
 * over loopback UDP, and checks what crosses between them. The constructor connects the peer and
 * returns only once its copy of the bike exists, which the Remote helper relies on. Step advances
 * the owner and then the peer, and RunUntil repeats it until a condition holds or real time runs
 * out. The tests change state on the owner and wait for the peer to show it, or act on the peer
 * and check that the owner's state stands.
 */
using System.Diagnostics;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.sound;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Crash;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the waits are measured in real time.
/// </summary>
[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public sealed class RemotePeerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the owner already exists when the
    /// constructor asks for its port.
    /// </summary>
    private readonly CoreLoopRide owner = new(network: true, mode: 2);
    private readonly EngineContext peer;
    private readonly HeadlessHost peerHost;
    private readonly string peerDir = Path.Combine(Path.GetTempPath(), "mv-core-loop-peer-" + Guid.NewGuid().ToString("N"));

    public RemotePeerTests()
    {
        peer = new EngineContext(new EngineOptions { DataDirectory = peerDir, LogToConsole = false, Headless = true, RandomSeed = 2 });
        peerHost = new HeadlessHost(peer);
        // Taken from the running transport, so the peer connects to whatever port the owner really
        // has.
        int port = owner.Read(() => NetworkManager.Singleton!.GetComponent<UdpTransport>()!.LocalPort);
        using (peer.Enter())
        {
            // Templates are registered before the client starts, so that a spawn message from the
            // owner finds something to build from.
            CoreLoopRide.RegisterTemplates(peer);
            var floor = new GameObject(peer, "Floor");
            floor.Transform.Position = new Vector3(0f, -60f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
            var go = new GameObject(peer, "NetworkManager");
            // The transport gets its address before the NetworkManager beside it is started.
            go.AddComponent<UdpTransport>().SetConnectionData("127.0.0.1", (ushort)port);
            Assert.True(go.AddComponent<NetworkManager>().StartClient());
        }
        RunUntil(() => RemoteBike is not null, "the bike reaches the second peer");
    }

    /// <summary>
    /// Null until the owner's bike has been spawned here. Inactive objects are searched too.
    /// </summary>
    private fisicaandamoto? RemoteBike
    {
        get { using (peer.Enter()) return peer.Objects.FindObjectOfType<fisicaandamoto>(true); }
    }

    /// <summary>
    /// Reads from the peer's bike inside the peer's context. The bike must exist, since the null
    /// result is not handled.
    /// </summary>
    private T Remote<T>(Func<fisicaandamoto, T> read)
    {
        using (peer.Enter()) return read(peer.Objects.FindObjectOfType<fisicaandamoto>(true)!);
    }

    private void Step()
    {
        owner.Host.Step();
        peerHost.Step();
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no steps. The
    /// limit is wall-clock seconds, not simulated time, and a timeout fails the test with the given
    /// description.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail("Timed out waiting for: " + what);
            Step();
        }
    }

    [Fact]
    public void The_second_peer_follows_the_owner_lean_speed_engine_and_crash()
    {
        Assert.True(owner.Read(() => owner.Bike.IsOwner));
        Assert.False(Remote(b => b.IsOwner));

        // Throttle on the owner: the accelerating clip plays on both peers.
        owner.Key(KeyCode.W, true);
        // Every copy starts its engine tracks once at spawn, so wait for both peers, not the first blip.
        RunUntil(() => Remote(b => b.GetComponentInChildren<AudioSystem>()!.acelerando!.IsPlaying) &&
            owner.Read(() => owner.Sound.acelerando!.IsPlaying), "the remote engine accelerates");
        Assert.True(owner.Read(() => owner.Sound.acelerando!.IsPlaying));

        // Fast enough on the owner: the remote rider animates with "Speed" 4, the lean values arrive.
        RunUntil(() =>
        {
            // The condition runs before each step, so the speed is set back to 6 every time and
            // cannot decay while the animation value travels to the peer.
            owner.Do(() => owner.Bike.rb!.Velocity = owner.Bike.Transform.Forward * 6f);
            return Remote(b => b.GetComponentInChildren<aiaiacontrolador>()!.anim!.GetFloatParameter("Speed")) == 4f;
        }, "the remote rider animates fast");
        owner.Key(KeyCode.W, false);
        float lean = owner.Read(() => owner.Lean.leanFowardAngle.Value);
        // Both sides are read afresh on each pass because the owner's lean keeps moving; a value
        // stored once could be out of date before it arrived.
        RunUntil(() => Math.Abs(Remote(b => b.GetComponentInChildren<duralperso>()!.leanFowardAngle.Value) - owner.Read(() => owner.Lean.leanFowardAngle.Value)) < 0.5f, "the lean arrives");
        // Shows the owner really was leaning when sampled, so the match above is not just two
        // values that had stayed at zero.
        Assert.NotEqual(0f, lean);
        var remoteLean = Remote(b => b.GetComponentInChildren<duralperso>()!);
        // The remote pose is built from the received values: the rider object's tilt carries the lean.
        var tilt = Remote(b => Engine.Maths.Rotations.ToEuler(remoteLean.Transform.LocalRotation).X);
        // Precision 0 rounds both sides to whole degrees before comparing: 9.6 and 10.4 match,
        // while 10.4 and 10.6 do not. No step runs between the reads, so they describe the same
        // pose.
        Assert.Equal(remoteLean.rotationOffset.X + remoteLean.leanFowardAngle.Value, tilt, 0);

        // The owner crashes: the remote copy turns its controller off, makes its own ragdoll and falls silent.
        owner.Do(() => owner.Crash.dislodged.Value = true);
        RunUntil(() => Remote(b => b.GetComponent<mlkcaido>()!.instantiatedRagdoll.Alive() is not null), "the remote ragdoll appears");
        Step();
        Assert.False(Remote(b => b.Enabled));
        Assert.False(Remote(b => b.GetComponentInChildren<AudioSystem>()!.acelerando!.IsPlaying));
        Assert.False(Remote(b => b.GetComponentInChildren<aiaiacontrolador>()!.characterGeometry!.ActiveSelf));
        Assert.True(owner.Read(() => owner.Crash.instantiatedRagdoll.Alive() is not null));

        // Respawn: both peers restore the bike and remove their ragdolls.
        owner.Do(() => owner.Rider.Respawn());
        RunUntil(() => Remote(b => b.GetComponent<mlkcaido>()!.instantiatedRagdoll.Alive() is null && b.Enabled), "the remote bike is restored");
        Step();
        // The ragdoll root carries foiprochao2, so finding none on the peer means its ragdoll is
        // gone.
        Assert.Empty(Remote(_ => peer.Objects.FindObjectsOfType<foiprochao2>()));
        Assert.True(Remote(b => b.GetComponentInChildren<aiaiacontrolador>()!.characterGeometry!.ActiveSelf));
    }

    [Fact]
    public void Pressing_R_or_writing_the_crash_flag_on_the_second_peer_changes_nothing()
    {
        owner.Do(() => owner.Crash.dislodged.Value = true);
        RunUntil(() => Remote(b => b.GetComponent<mlkcaido>()!.dislodged.Value), "the crash arrives");
        // The key goes into the peer's input only and is held for one step, like a short tap.
        using (peer.Enter()) peer.Input.FeedKey(KeyCode.R, true);
        Step();
        using (peer.Enter()) peer.Input.FeedKey(KeyCode.R, false);
        // Something that must not happen cannot be waited for, so 20 steps give a wrongly accepted
        // respawn time to reach the owner and come back.
        for (int i = 0; i < 20; i++) Step();
        Assert.True(owner.Dislodged);
        Assert.True(Remote(b => b.GetComponent<mlkcaido>()!.dislodged.Value));
    }

    [Fact]
    public void The_ragdoll_server_calls_spawn_for_everyone_and_refuse_a_peer_that_does_not_own_the_bike()
    {
        owner.Do(() => owner.Crash.SpawnRagdollServerRpc(owner.Bike.Transform.Position + Vector3.UnitY, Quaternion.Identity, 0));
        RunUntil(() => Remote(_ => peer.Objects.FindObjectsOfType<foiprochao2>().Count) == 1, "the spawned ragdoll reaches the peer");
        // Exactly one on the owner as well: the call must not also leave a second, local ragdoll
        // there.
        Assert.Single(owner.Read(() => owner.Context.Objects.FindObjectsOfType<foiprochao2>()));
        Assert.True(owner.Read(() => owner.Context.Objects.FindObjectOfType<foiprochao2>()!.GetComponent<NetworkObject>()!.IsSpawned));

        // The same call the owner makes below, but issued from the peer's copy of the bike, which
        // it does not own.
        using (peer.Enter()) peer.Objects.FindObjectOfType<fisicaandamoto>(true)!.GetComponent<mlkcaido>()!.DespawnRagdollServerRpc(0);
        for (int i = 0; i < 30; i++) Step();
        Assert.Single(owner.Read(() => owner.Context.Objects.FindObjectsOfType<foiprochao2>()));
        // The refusal must leave a trace naming the call in the peer's own log.
        Assert.True(Remote(_ => peer.Log.Contains("DespawnRagdollServerRpc")));

        owner.Do(() => owner.Crash.DespawnRagdollServerRpc(0));
        RunUntil(() => Remote(_ => peer.Objects.FindObjectsOfType<foiprochao2>().Count) == 0, "the ragdoll leaves the peer");
        for (int i = 0; i < 3; i++) Step();
        Assert.Empty(owner.Read(() => owner.Context.Objects.FindObjectsOfType<foiprochao2>()));
    }

    /// <summary>
    /// Both engines are shut down before the peer's data directory is deleted, as open files could
    /// block that. A failed deletion is ignored so that cleanup cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        peer.Dispose();
        owner.Dispose();
        try { Directory.Delete(peerDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
