/*
 * Plays a room with a host and two clients to check how the server answers ragdoll spawn and
 * despawn calls. A test sends calls inside a peer's Do, waits with RunUntil until their effect or
 * a later name write shows up, then counts ragdolls by owner through RagdollsOf. The name write
 * acts as an end marker: it is sent after the calls, so seeing it on the host is taken to mean
 * they were handled.
 */
using System.Numerics;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Game.Tests.support;
using Motoville.Net;
using Motoville.Net.Session;

namespace Motoville.Game.Tests.Online.Hostile;

/// <summary>The ragdoll server calls: limited per caller, one ragdoll per rider, and a caller removes only its own.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class RagdollCallTests
{
    [Fact]
    public void A_flood_of_ragdoll_spawns_gives_one_ragdoll_and_the_rest_is_counted()
    {
        using var room = new HostileRoom();
        ulong attacker = room.Attacker.LocalClientId;
        room.ResetLogCounts();
        room.Attacker.Do(() =>
        {
            var crash = fisicaandamoto.Owner!.GetComponent<mlkcaido>()!;
            // No frame of the room is run inside this loop, so the 300 calls go out as one burst.
            for (int i = 0; i < 300; i++) crash.SpawnRagdollServerRpc(new Vector3(5f, 1f, 5f), Quaternion.Identity, (int)attacker);
            fisicaandamoto.Owner!.playerName.Value = "after the flood";
        });
        room.RunUntil(() => room.BikeOn(room.Host, room.Attacker).playerName.Value.Value == "after the flood", "the flood is handled");
        room.RunFrames(10);

        Assert.Equal(1, RagdollsOf(room.Host, attacker));
        var refusals = room.Host.Read(() => room.Host.Manager.Refusals!);
        // At least 290 of the 300 calls must be counted as over the limit, so at most 10 may pass
        // it. One ragdoll is still the expected result, so those that pass must not add a second.
        Assert.True(refusals.TotalOf(RefusalKind.CallOverLimit) >= 290, $"{refusals.TotalOf(RefusalKind.CallOverLimit)} calls over the limit");
        // The counts were reset just before the burst, so lines from joining the room do not eat
        // into the 20.
        Assert.True(room.LoggedLines[0] < 20, $"host logged {room.LoggedLines[0]} lines");
        room.RunUntil(() => RagdollsOf(room.Honest, attacker) == 1, "the honest client sees the one ragdoll");
    }

    [Fact]
    public void Despawning_ragdolls_removes_only_the_callers_own()
    {
        using var room = new HostileRoom();
        ulong honest = room.Honest.LocalClientId, attacker = room.Attacker.LocalClientId;
        room.Honest.Do(() => fisicaandamoto.Owner!.GetComponent<mlkcaido>()!.SpawnRagdollServerRpc(new Vector3(5f, 1f, 5f), Quaternion.Identity, (int)honest));
        room.Attacker.Do(() => fisicaandamoto.Owner!.GetComponent<mlkcaido>()!.SpawnRagdollServerRpc(new Vector3(-5f, 1f, 5f), Quaternion.Identity, (int)attacker));
        // Both ragdolls must exist first, or the later checks that one stays and the other goes
        // would prove nothing.
        room.RunUntil(() => RagdollsOf(room.Host, honest) == 1 && RagdollsOf(room.Host, attacker) == 1, "both ragdolls spawn");

        // The attacker asks for the honest rider's ragdolls to go, through its own bike's call.
        room.Attacker.Do(() =>
        {
            // The argument names the other rider while the call comes from the caller's own bike,
            // so the result shows whether the server goes by the caller or by the argument.
            fisicaandamoto.Owner!.GetComponent<mlkcaido>()!.DespawnRagdollServerRpc((int)honest);
            fisicaandamoto.Owner!.playerName.Value = "asked";
        });
        room.RunUntil(() => room.BikeOn(room.Host, room.Attacker).playerName.Value.Value == "asked", "the call arrives");
        // Ten more frames let a wrong removal reach the honest client too before both copies are
        // counted.
        room.RunFrames(10);
        Assert.Equal(1, RagdollsOf(room.Host, honest));
        Assert.Equal(1, RagdollsOf(room.Honest, honest));

        // Its own go when it asks for them.
        room.Attacker.Do(() => fisicaandamoto.Owner!.GetComponent<mlkcaido>()!.DespawnRagdollServerRpc((int)attacker));
        room.RunUntil(() => RagdollsOf(room.Host, attacker) == 0 && RagdollsOf(room.Honest, attacker) == 0, "the attacker's own ragdoll goes");
        Assert.Equal(1, RagdollsOf(room.Host, honest));
    }

    /// <summary>
    /// A ragdoll counts while its NetworkObject is present and spawned; one already despawned, or
    /// lacking that component, is left out.
    /// </summary>
    private static int RagdollsOf(RoomPeer peer, ulong owner) => peer.Read(() =>
        peer.Context.Objects.FindObjectsOfType<foiprochao2>().Count(r => r.GetComponent<NetworkObject>() is { IsSpawned: true } n && n.OwnerClientId == owner));
}
