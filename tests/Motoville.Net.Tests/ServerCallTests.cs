/*
 * Checks calls that an object's owner makes and the server runs, using SampleComponent.Ping, whose
 * server side records index, vector and caller in Calls. The tests follow a call from a client to
 * the host, the shortcut on the host itself, refusal of peers that do not own the object, and
 * misuse of the call by name or argument types. Refusals are logged and do not throw, whereas
 * misuse throws at the caller.
 */
using System.Numerics;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Tests.Support;
using Motoville.Net.Transport;

namespace Motoville.Net.Tests;

public sealed class ServerCallTests
{
    [Fact]
    public void The_owners_call_runs_on_the_server_with_its_arguments_in_order_and_the_callers_client_id()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients[0].Find(obj.NetworkObjectId) is not null, "spawn");

        var owner = clients[0].Copy<SampleComponent>(obj)!;
        // Both calls are made in one Do, so the comparison below also proves that they run in the
        // order made.
        clients[0].Do(() => { owner.Ping(3, new Vector3(1, 2, 3)); owner.Ping(4, Vector3.UnitX); });
        var server = obj.GameObject.GetComponent<SampleComponent>()!;
        cluster.RunUntil(() => server.Calls.Count == 2, "calls arrive");

        ulong caller = clients[0].Manager.LocalClientId;
        // Ping is never given the caller's id; the server side has to supply it, and it must match
        // the id of the client that called.
        Assert.Equal(new[] { (3, new Vector3(1, 2, 3), caller), (4, Vector3.UnitX, caller) }, server.Calls);
        Assert.Empty(owner.Calls); // runs on the server only
    }

    [Fact]
    public void On_the_host_a_call_on_its_own_object_runs_at_once_as_client_zero()
    {
        using var cluster = NetCluster.HostWithClients(0, out var host, out _);
        var obj = host.Spawn(Templates.ProbeId);
        var probe = obj.GameObject.GetComponent<SampleComponent>()!;
        host.Do(() => probe.Ping(1, Vector3.One));
        // The cluster is not stepped after Do, so the call must have run inside it, without
        // waiting for a tick.
        Assert.Equal(new[] { (1, Vector3.One, 0UL) }, probe.Calls);
    }

    [Fact]
    public void A_call_from_a_peer_that_does_not_own_the_object_is_refused_and_logged_as_an_error()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId, owner: clients[0].Manager.LocalClientId);
        cluster.RunUntil(() => clients.All(c => c.Find(obj.NetworkObjectId) is not null), "spawn");
        var server = obj.GameObject.GetComponent<SampleComponent>()!;

        // An honest non-owner is stopped on its own side; the host does not own it either.
        clients[1].Do(() => clients[1].Copy<SampleComponent>(obj)!.Ping(9, Vector3.Zero));
        host.Do(() => server.Ping(9, Vector3.Zero));
        Assert.True(clients[1].Context.Log.Contains("refused", Engine.Logging.LogLevel.Error));

        // A modified client that sends the call anyway is refused by the server.
        var session = clients[1].Manager.Session!;
        // The message is written by hand because Ping would stop at the local ownership check and
        // nothing would reach the host. The arguments follow the header in Ping's order, int then
        // vector, and End needs the start that Begin returned.
        var writer = WirePackets.Packet();
        int start = MessageFraming.Begin(writer, MessageType.ServerCall);
        new ServerCallHeader(obj.NetworkObjectId, 0, 0).Write(writer);
        writer.WriteInt(9);
        writer.WriteVector3(Vector3.Zero);
        MessageFraming.End(writer, start);
        clients[1].Transport.Send(0, writer.AsSpan(), NetChannel.ReliableOrdered);
        clients[1].Transport.Flush();
        // The text includes the client's id, which tells this entry apart from the refusal the
        // host logged for its own Ping above.
        cluster.RunUntil(() => host.Context.Log.Contains($"from client {clients[1].Manager.LocalClientId} refused", Engine.Logging.LogLevel.Error), "server refuses");

        var owner = clients[0].Copy<SampleComponent>(obj)!;
        clients[0].Do(() => owner.Ping(5, Vector3.Zero));
        cluster.RunUntil(() => server.Calls.Count == 1, "the owner's call still works");
        // Had one of the refused calls run, it would sit first in the list with index 9.
        Assert.Equal(5, server.Calls[0].Index);
    }

    [Fact]
    public void Calling_an_unregistered_name_or_with_the_wrong_argument_types_is_a_programming_error()
    {
        using var cluster = NetCluster.HostWithClients(0, out var host, out _);
        var probe = host.Spawn(Templates.ProbeId).GameObject.GetComponent<SampleComponent>()!;
        host.Do(() =>
        {
            // CallServerRpc is not public, so the test reaches it by reflection and takes the
            // overload with one type argument, closed over int. Invoke wraps whatever the method
            // throws, which is why the checks look at InnerException.
            var wrongName = typeof(NetworkBehaviour).GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
                .First(m => m.Name == "CallServerRpc" && m.GetGenericArguments().Length == 1).MakeGenericMethod(typeof(int));
            var e1 = Assert.Throws<System.Reflection.TargetInvocationException>(() => wrongName.Invoke(probe, new object[] { "NoSuchServerRpc", 1 }));
            Assert.IsType<ArgumentException>(e1.InnerException);
            // This name is registered, but with an int and a vector, so a lone int does not match;
            // the message has to list the expected types.
            var e2 = Assert.Throws<System.Reflection.TargetInvocationException>(() => wrongName.Invoke(probe, new object[] { "PingServerRpc", 1 }));
            Assert.Contains("Int32, Vector3", e2.InnerException!.Message);
        });
    }
}
