using System.Diagnostics;
using Motoville.Engine.Maths;
using Motoville.Game.customization;
using Motoville.Game.menus.texts;
using Motoville.Game.Tests.support;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Customization;

/// <summary>Part choice and paint of one rider's bike as the other riders in the room see it.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class PartReplicationTests
{
    private static readonly Color4 Blue = new(0.1f, 0.3f, 0.9f, 1f);

    private static Category Slot(Func<Func<Category>, Category> read, NetworkObject bike, string key) =>
        read(() => bike.GameObject.GetComponentsInChildren<Category>(true).Single(c => c.categoryName == key));

    // The owner fits the café tank: the viewer shows it at once. The owner drags a blue paint over it: the viewer
    // keeps the old paint while the owner goes on working (here: fits another seat, which the viewer does see),
    // and turns blue once the owner publishes. A third rider joining afterwards sees the café tank in blue at once.
    [Fact]
    public void A_part_swap_shows_at_once_a_repaint_after_publishing_and_a_late_joiner_sees_both()
    {
        using var pair = new PeerPair();
        var owner = pair.Owner;
        var ownerBike = owner.Read(() => owner.Bike.GetComponent<NetworkObject>()!);
        var ownerTank = Slot(owner.Read, ownerBike, TextKeys.SlotTank);
        var ownerSeat = Slot(owner.Read, ownerBike, TextKeys.SlotSeat);
        var copy = pair.Viewer.Copy(pair.BikeId)!;
        var viewerTank = Slot(pair.Viewer.Read, copy, TextKeys.SlotTank);
        var viewerSeat = Slot(pair.Viewer.Read, copy, TextKeys.SlotSeat);
        pair.RunSeconds(0.2);

        owner.Do(() => ownerTank.active.Value = 2);
        pair.RunUntil(() => pair.Viewer.Read(() => viewerTank.pieces[2].GameObject.ActiveSelf), "the café tank shows on the viewer");
        Assert.False(pair.Viewer.Read(() => viewerTank.pieces[0].GameObject.ActiveSelf));
        pair.RunUntil(() => pair.Viewer.Read(() => viewerTank.pieces[2].PrimaryColor.material?.MainColor) == owner.Read(() => ownerTank.pieces[2].primary.Value),
            "the viewer's café tank wears the owner's authored paint");
        var authored = owner.Read(() => ownerTank.pieces[2].PrimaryColor.material!.MainColor);

        owner.Do(() => ownerTank.pieces[2].SetColorPrimary(Blue));
        owner.Do(() => ownerSeat.active.Value = 1);
        pair.RunUntil(() => pair.Viewer.Read(() => viewerSeat.pieces[1].GameObject.ActiveSelf), "the new seat shows on the viewer");
        pair.RunSeconds(0.3);
        Assert.Equal(authored, pair.Viewer.Read(() => viewerTank.pieces[2].PrimaryColor.material!.MainColor));

        owner.Do(() => ownerTank.pieces[2].ColorsUpdate());
        pair.RunUntil(() => pair.Viewer.Read(() => viewerTank.pieces[2].PrimaryColor.material!.MainColor) == Blue, "the blue tank shows on the viewer");

        int port = owner.Read(() => NetworkManager.Singleton!.GetComponent<UdpTransport>()!.LocalPort);
        using var late = new RideClient(port);
        var watch = Stopwatch.StartNew();
        NetworkObject? lateCopy = null;
        while ((lateCopy = late.Copy(pair.BikeId)) is null || !late.Read(() => Slot(late.Read, lateCopy, TextKeys.SlotTank).pieces[2].PrimaryColor.material is not null))
        {
            Assert.True(watch.Elapsed.TotalSeconds < PeerPair.Timeout, "the late rider never got the bike: " + late.LastLines());
            pair.Step();
            late.Host.Step();
        }
        var lateTank = Slot(late.Read, lateCopy, TextKeys.SlotTank);
        var lateSeat = Slot(late.Read, lateCopy, TextKeys.SlotSeat);
        late.Do(() =>
        {
            Assert.Equal(new[] { false, false, true }, lateTank.pieces.Select(p => p.GameObject.ActiveSelf));
            Assert.Equal(new[] { false, true, false }, lateSeat.pieces.Select(p => p.GameObject.ActiveSelf));
            Assert.Equal(Blue, lateTank.pieces[2].PrimaryColor.material!.MainColor);
        });
    }
}
