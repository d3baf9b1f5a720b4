/*
 * Drives two networked peers, and later a third rider, through entering and leaving workshops and
 * checks on each peer whether its copy of another rider's bike is hidden. The test is one long
 * sequence: each stage starts from the state the stage before it left, so the steps cannot be
 * reordered on their own. RunUntil waits for a replicated change to arrive, and the short
 * RunSeconds after it gives a wrong reaction time to show before the assertions.
 */
using Motoville.Engine.Core;
using Motoville.Game.customization;
using Motoville.Game.Tests.support;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Customization;

/// <summary>Who sees whose bike while riders are in their workshops.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class WorkshopHidingTests
{
    /// <summary>
    /// The caller passes the Read of the peer that holds the copy, so one check serves both sides.
    /// The flag and the inactive "Pecas" child must agree; a false result means at least one of
    /// them says visible.
    /// </summary>
    private static bool Hidden(Func<Func<bool>, bool> read, NetworkObject copy) =>
        read(() => copy.GetComponent<mecanica>()!.IsHidden && !copy.Transform.Find("Pecas")!.GameObject.ActiveSelf);

    // A enters: B no longer sees A. B enters too: neither sees the other. A leaves: B still sees no A (B is inside),
    // and A still sees no B. B leaves: both see each other again. A rider who joins while A is inside sees no A.
    [Fact]
    public void Two_riders_in_workshops_hide_each_other_until_both_have_left()
    {
        using var pair = new PeerPair();
        var a = pair.Owner;
        var b = pair.Viewer;
        pair.RunUntil(() => b.Read(() => mecanica.Owner) is not null, "B's own bike");
        // Each peer has its own object for the same bike. The id is what they share, so it is read
        // on B and looked up on A.
        ulong bId = b.Read(() => mecanica.Owner!.NetworkObjectId);
        pair.RunUntil(() => a.Read(() => NetworkManager.Singleton!.GetSpawnedObject(bId)) is not null, "B's bike reaches A");
        var aOnB = b.Copy(pair.BikeId)!;
        var bOnA = a.Read(() => NetworkManager.Singleton!.GetSpawnedObject(bId)!);
        pair.RunSeconds(0.2);
        Assert.False(Hidden(b.Read, aOnB));
        Assert.False(Hidden(a.Read, bOnA));

        a.Do(() => OficinaSystem.Instance!.EnterOficina(true));
        pair.RunUntil(() => Hidden(b.Read, aOnB), "B stops seeing A");
        pair.RunSeconds(0.1);
        Assert.True(Hidden(a.Read, bOnA), "A, inside, still sees B");

        b.Do(() => OficinaSystem.Instance!.EnterOficina(true));
        // B's bike is already hidden on A, so waiting for Hidden would pass before the news
        // arrived. The replicated isOnShop flag is the sign that it has.
        pair.RunUntil(() => a.Read(() => bOnA.GetComponent<mecanica>()!.isOnShop.Value), "A learns B is inside");
        pair.RunSeconds(0.2);
        Assert.True(Hidden(a.Read, bOnA));
        Assert.True(Hidden(b.Read, aOnB));

        a.Do(() => OficinaSystem.Instance!.EnterOficina(false));
        pair.RunUntil(() => !b.Read(() => aOnB.GetComponent<mecanica>()!.isOnShop.Value), "B learns A left");
        pair.RunSeconds(0.2);
        Assert.True(Hidden(b.Read, aOnB), "B, still inside, sees A again");
        Assert.True(a.Read(() => bOnA.GetComponent<mecanica>()!.isOnShop.Value));
        Assert.True(Hidden(a.Read, bOnA), "A sees B while B is inside");

        int port = a.Read(() => NetworkManager.Singleton!.GetComponent<UdpTransport>()!.LocalPort);
        // A is inside before the late rider connects, so that rider has to learn it from the state
        // received on joining, not from a change.
        a.Do(() => OficinaSystem.Instance!.EnterOficina(true));
        pair.RunUntil(() => b.Read(() => aOnB.GetComponent<mecanica>()!.isOnShop.Value), "A back inside");
        using (var late = new RideClient(port))
        {
            NetworkObject? aOnLate = null;
            var deadline = DateTime.UtcNow.AddSeconds(PeerPair.Timeout);
            // The copy is looked up again on each pass, as it stays null until the bike has
            // spawned on the late client.
            while ((aOnLate = late.Copy(pair.BikeId)) is null || !late.Read(() => aOnLate.GetComponent<mecanica>()!.IsHidden))
            {
                Assert.True(DateTime.UtcNow < deadline, "the late rider still sees A's bike: " + late.LastLines());
                // Both hosts are stepped by hand; if either stood still, the join could not
                // progress and the deadline would pass.
                pair.Step();
                late.Host.Step();
            }
        }
        a.Do(() => OficinaSystem.Instance!.EnterOficina(false));
        pair.RunUntil(() => !b.Read(() => aOnB.GetComponent<mecanica>()!.isOnShop.Value), "B learns A left again");

        b.Do(() => OficinaSystem.Instance!.EnterOficina(false));
        pair.RunUntil(() => !Hidden(b.Read, aOnB) && !Hidden(a.Read, bOnA), "both see each other again");
    }
}
