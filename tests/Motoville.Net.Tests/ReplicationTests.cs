/*
 * Runs a host and clients together in a NetCluster and checks how SampleComponent's network
 * variables travel between peers. A test spawns a probe on the host, runs the cluster until the
 * clients hold their copies, writes through Do on a chosen peer, and then runs it again until the
 * other copies agree. Waiting for the spawn comes first, since a client has no copy to write to or
 * compare before that. Besides the values, the tests read the Changes list, the sent-message
 * counter and the log, which show what was notified, sent or refused.
 */
using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Net.Tests.Support;

namespace Motoville.Net.Tests;

public sealed class ReplicationTests
{
    /// <summary>
    /// Every variable but a few fixed components is derived from n, so states written with
    /// different n can be told apart: 3 gives Flag true, Speed 4.5, Direction (3, -3, 0.5) and
    /// "rider3". An even n leaves Flag at false, so only an odd n shows that Flag travelled. The
    /// message holds non-ASCII letters so that multi-byte text is covered too.
    /// </summary>
    private static void WriteAll(SampleComponent p, int n)
    {
        p.Flag.Value = n % 2 == 1;
        p.Count.Value = n;
        p.Speed.Value = n * 1.5f;
        p.Direction.Value = new Vector3(n, -n, 0.5f);
        p.Paint.Value = new Color4(0.1f * n, 0.2f, 0.3f, 1f);
        p.PlayerName.Value = $"rider{n}";
        p.Message.Value = $"hello number {n} — ünïcode";
    }

    /// <summary>
    /// A missing copy counts as different, so this can be polled before the object exists on the
    /// other peer. Floats are compared exactly because replication should carry them over, not
    /// recompute them.
    /// </summary>
    private static bool SameState(SampleComponent a, SampleComponent? b) =>
        b is not null && a.Flag.Value == b.Flag.Value && a.Count.Value == b.Count.Value && a.Speed.Value == b.Speed.Value &&
        a.Direction.Value == b.Direction.Value && a.Paint.Value == b.Paint.Value &&
        a.PlayerName.Value == b.PlayerName.Value && a.Message.Value == b.Message.Value;

    [Fact]
    public void Host_and_two_clients_replicate_every_variable_type_from_whichever_peer_owns_the_object()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var hostOwned = host.Spawn(Templates.ProbeId);
        // With a client as owner, values must go through the host to get to the other client; the
        // host-owned object covers the shorter way.
        var clientOwned = host.Spawn(Templates.ProbeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients.All(c => c.Find(clientOwned.NetworkObjectId) is not null), "spawns reach the clients");

        var hostProbe = hostOwned.GameObject.GetComponent<SampleComponent>()!;
        host.Do(() => WriteAll(hostProbe, 3));
        var ownerProbe = clients[0].Copy<SampleComponent>(clientOwned)!;
        Assert.True(ownerProbe.IsOwner);
        clients[0].Do(() => WriteAll(ownerProbe, 5));

        cluster.RunUntil(() => clients.All(c => SameState(hostProbe, c.Copy<SampleComponent>(hostOwned))), "host-owned values reach both clients");
        cluster.RunUntil(() => SameState(ownerProbe, host.Copy<SampleComponent>(clientOwned)) && SameState(ownerProbe, clients[1].Copy<SampleComponent>(clientOwned)),
            "client-owned values reach the host and the other client");
        // SameState only compares copies with each other, so one value is also held against the
        // literal text.
        Assert.Equal("hello number 5 — ünïcode", clients[1].Copy<SampleComponent>(clientOwned)!.Message.Value.Value);
    }

    [Fact]
    public void Change_notifications_carry_the_previous_value_on_the_owner_and_on_remote_peers()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients[0].Find(obj.NetworkObjectId) is not null, "spawn");
        var owner = clients[0].Copy<SampleComponent>(obj)!;

        clients[0].Do(() => owner.Count.Value = 7);
        Assert.Equal(new[] { "count 0->7" }, owner.Changes); // the owner hears its own write at once
        cluster.RunUntil(() => host.Copy<SampleComponent>(obj)!.Count.Value == 7, "first change");
        // The second write waits until the host holds 7. Written earlier, both could fall into one
        // tick and the host would hear a single change, 0->9.
        clients[0].Do(() => owner.Count.Value = 9);
        cluster.RunUntil(() => host.Copy<SampleComponent>(obj)!.Count.Value == 9, "second change");

        Assert.Equal(new[] { "count 0->7", "count 7->9" }, host.Copy<SampleComponent>(obj)!.Changes);
        Assert.Equal(new[] { "count 0->7", "count 7->9" }, owner.Changes);
    }

    [Fact]
    public void Writing_the_same_value_notifies_nobody_and_sends_nothing()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId);
        var probe = obj.GameObject.GetComponent<SampleComponent>()!;
        host.Do(() => probe.Speed.Value = 2f);
        cluster.RunUntil(() => clients[0].Copy<SampleComponent>(obj)?.Speed.Value == 2f, "first value");
        // Both counts are taken only after the first value has arrived, so that the real change is
        // already included in them.
        long sent = host.Manager.Session!.VariableMessagesSent;
        int notifications = probe.Changes.Count;

        for (int i = 0; i < 30; i++)
        {
            // Speed repeats the 2 set above and Flag its starting false. Thirty steps give a
            // wrongly queued message time to go out and be counted.
            host.Do(() => { probe.Speed.Value = 2f; probe.Flag.Value = false; probe.PlayerName.Value = ""; });
            cluster.Step();
        }

        Assert.Equal(sent, host.Manager.Session!.VariableMessagesSent);
        Assert.Equal(notifications, probe.Changes.Count);
        Assert.Equal(new[] { "speed 0->2" }, clients[0].Copy<SampleComponent>(obj)!.Changes);
    }

    [Fact]
    public void A_late_joiner_sees_current_values_at_spawn_without_notifications_then_later_changes_in_order()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients[0].Find(obj.NetworkObjectId) is not null, "spawn");
        var owner = clients[0].Copy<SampleComponent>(obj)!;
        clients[0].Do(() => WriteAll(owner, 4));
        cluster.RunUntil(() => SameState(owner, host.Copy<SampleComponent>(obj)), "values reach the host");

        // The join waits until the host holds the owner's values; a peer joining sooner could be
        // given older ones and hear the rest as changes.
        var late = cluster.Join(host, "late");
        cluster.RunUntil(() => late.Find(obj.NetworkObjectId) is not null, "late joiner gets the object");
        var copy = late.Copy<SampleComponent>(obj)!;
        // Nothing is stepped between finding the object and this check, so values arriving after
        // the spawn would fail it.
        Assert.True(SameState(owner, copy), "state present as soon as the object exists");
        Assert.Equal(1, copy.Spawns);
        Assert.Empty(copy.Changes);

        clients[0].Do(() => { owner.Count.Value = 10; owner.Count.Value = 11; });
        cluster.RunUntil(() => copy.Count.Value == 11, "later change");
        Assert.Equal(new[] { "count 4->11" }, copy.Changes); // batched per tick: one change of the tick's final value
    }

    [Fact]
    public void A_write_from_a_peer_that_does_not_own_the_object_is_refused_logged_and_not_sent()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients.All(c => c.Find(obj.NetworkObjectId) is not null), "spawn");

        var intruder = clients[1].Copy<SampleComponent>(obj)!;
        clients[1].Do(() => intruder.Count.Value = 666);
        var hostCopy = host.Copy<SampleComponent>(obj)!;
        // The host is no exception: it spawned the object, but the client owns it, so its write is
        // refused as well.
        host.Do(() => hostCopy.Flag.Value = true);

        Assert.Equal(0, intruder.Count.Value);
        Assert.False(hostCopy.Flag.Value);
        Assert.True(clients[1].Logged("refused"));
        Assert.True(host.Logged("refused"));
        // This client owns nothing, so a count above zero could only come from the refused write.
        Assert.Equal(0, clients[1].Manager.Session!.VariableMessagesSent);

        var owner = clients[0].Copy<SampleComponent>(obj)!;
        clients[0].Do(() => owner.Count.Value = 1);
        cluster.RunUntil(() => intruder.Count.Value == 1, "the owner's write still arrives");
        // The old value 0 also shows that 666 was never held here; otherwise the entry would read
        // 666->1.
        Assert.Equal(new[] { "count 0->1" }, intruder.Changes);
    }
}
