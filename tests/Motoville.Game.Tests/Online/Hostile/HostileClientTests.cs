using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Game.Tests.support;
using Motoville.Net;
using Motoville.Net.Calls;
using Motoville.Net.Session;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.Online.Hostile;

/// <summary>A modified client in a room of three: what it writes and calls on the wire reaches no other peer's game.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class HostileClientTests(ITestOutputHelper output)
{
    private const int Writes = 10_000;
    private const int Calls = 10_000;

    [Fact]
    public void Forged_writes_and_calls_change_nothing_elsewhere_and_cost_a_bounded_log()
    {
        using var room = new HostileRoom();
        var forged = new ForgedTraffic(new Random(21));
        var (transport, serverPeer) = room.AttackerLink;

        // Every replicated variable of the attacker's own bike (controller, suspension, rider, stunts, crash, sound,
        // siren), and every server call of every object it can see, its own and the others'.
        var (ownObject, variables, calls) = room.Attacker.Read(() =>
        {
            var own = fisicaandamoto.Owner!.NetworkObject!;
            var vars = own.Behaviours.SelectMany(b => b.Variables.Select(v => (b, v))).ToList();
            var all = room.Attacker.Manager.Session!.Spawned.Values
                .SelectMany(o => o.Behaviours.SelectMany(b => b.ServerCalls.Select(c => (o, b, c)))).ToList();
            return (own, vars, all);
        });
        Assert.True(variables.Count >= 20, $"only {variables.Count} variables found");
        Assert.Contains(calls, c => c.c.Name == nameof(mlkcaido.SpawnRagdollServerRpc) && c.o == ownObject);
        Assert.Contains(calls, c => c.c.Name == nameof(mlkcaido.SpawnRagdollServerRpc) && c.o != ownObject);
        Assert.Contains(calls, c => c.c.Name == "SpawnPlayerServerRpc");

        room.ResetLogCounts();
        var pick = new Random(5);
        room.Attacker.Do(() =>
        {
            for (int i = 0; i < Writes; i++)
            {
                var (b, v) = variables[pick.Next(variables.Count)];
                forged.BadWrite(transport, serverPeer, ownObject, b, v);
            }
            for (int i = 0; i < Calls; i++)
            {
                var (o, b, c) = calls[pick.Next(calls.Count)];
                forged.Call(transport, serverPeer, o, b, c);
            }
            forged.Flush(transport, serverPeer);
            // An honest write after the flood: once it has arrived, everything before it has been handled.
            fisicaandamoto.Owner!.playerName.Value = "Eve done";
        });
        ulong attacker = room.Attacker.LocalClientId;
        room.RunUntil(() => room.BikeOn(room.Host, room.Attacker).playerName.Value.Value == "Eve done"
                            && room.BikeOn(room.Honest, room.Attacker).playerName.Value.Value == "Eve done", "the flood is handled");

        var refusals = room.Host.Read(() => room.Host.Manager.Refusals!);
        long values = refusals.TotalOf(RefusalKind.InvalidValue), malformed = refusals.TotalOf(RefusalKind.MalformedMessage);
        long notOwner = refusals.TotalOf(RefusalKind.NotOwnerCall), overLimit = refusals.TotalOf(RefusalKind.CallOverLimit);
        output.WriteLine($"host refused {values} values, {malformed} malformed, {notOwner} calls on others' objects, {overLimit} over their limit");
        output.WriteLine($"log growth during {Writes + Calls} forged messages: host {room.LoggedLines[0]} lines / {room.LoggedChars[0]} chars, " +
                         $"honest client {room.LoggedLines[2]} lines / {room.LoggedChars[2]} chars");
        lock (room.Lines[0]) foreach (var line in room.Lines[0]) output.WriteLine("  host: " + line);

        // Every forged write was refused; calls on others' objects and calls over their budget too.
        Assert.True(values + malformed >= Writes, $"{values} + {malformed} refusals for {Writes} forged writes");
        Assert.True(notOwner > Calls / 4, $"{notOwner} calls on others' objects refused");
        Assert.True(overLimit > Calls / 10, $"{overLimit} calls over their limit refused");

        // Nothing broke anywhere but on the wire: no contained exception, every value of every bike valid.
        Assert.Empty(room.Exceptions(0));
        Assert.Empty(room.Exceptions(2));
        foreach (var viewer in new[] { room.Host, room.Honest })
            viewer.Do(() =>
            {
                foreach (var bike in viewer.Bikes)
                    foreach (var b in bike.GameObject.GetComponentsInChildren<NetworkBehaviour>(true))
                        foreach (var v in b.Variables)
                            Assert.True(v.HoldsAcceptedValue, $"{b.GetType().Name}.{v.Name} = {v} on '{bike.GameObject.Name}'");
            });

        // One ragdoll per rider at a time, whatever was asked.
        int attackerRagdolls = room.Host.Read(() => room.Host.Context.Objects.FindObjectsOfType<foiprochao2>()
            .Count(r => r.OwnerClientId == attacker && r.GetComponent<NetworkObject>() is { IsSpawned: true }));
        Assert.True(attackerRagdolls <= 1, $"{attackerRagdolls} ragdolls of the attacker");

        // A few lines per kind of refusal, not one per message.
        Assert.True(room.LoggedLines[0] < 200, $"host logged {room.LoggedLines[0]} lines: " + string.Join(" | ", room.Lines[0].Take(20)));
        Assert.True(room.LoggedLines[2] < 100, $"honest client logged {room.LoggedLines[2]} lines");

        // The honest rider still rides, and the host sees it ride.
        var honestBike = room.Honest.OwnBike!;
        var hostCopy = room.BikeOn(room.Host, room.Honest);
        room.Honest.Do(() =>
        {
            // On the open street, where nothing stands in the way.
            honestBike.Transform.SetPositionAndRotation(new Vector3(3f, 0.35f, -110f), Quaternion.Identity);
            foreach (var rb in honestBike.GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody>()) rb.Velocity = rb.AngularVelocity = Vector3.Zero;
        });
        room.RunFrames(30);
        var startSeen = room.Host.Read(() => hostCopy.Transform.Position);
        room.Honest.Do(() => room.Honest.Context.Input.FeedKey(KeyCode.W, true));
        room.RunUntil(() => room.Honest.Read(() => honestBike.currentSpeed) > 3f, "the honest bike gets going");
        room.RunUntil(() => Vector3.Distance(room.Host.Read(() => hostCopy.Transform.Position), startSeen) > 3f, "the host sees the honest bike move");
        room.Honest.Do(() => room.Honest.Context.Input.FeedKey(KeyCode.W, false));
    }
}
