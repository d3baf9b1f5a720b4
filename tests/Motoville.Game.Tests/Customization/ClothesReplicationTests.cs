using Motoville.Engine.Core;
using Motoville.Game.content.customization;
using Motoville.Game.customization;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Customization;

/// <summary>Clothes chosen before the ride, as every rider in the room sees them.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class ClothesReplicationTests
{
    // The host saved the cross helmet in colour 3 and the cargo trousers; the ride starts straight in the ride scene
    // (no menu selector ran there). Its rider wears them at home and on the other peer; the other peer's own rider
    // wears the defaults on both machines, so the two riders differ.
    [Fact]
    public void Saved_clothes_are_worn_on_every_peer_even_when_the_ride_starts_without_the_menu()
    {
        using var pair = new PeerPair(ctx =>
        {
            ctx.Settings.SetInt(SettingsKeys.Cloth(RiderClothes.Helmet), 2);
            ctx.Settings.SetInt(SettingsKeys.Texture(RiderClothes.Helmet, 2), 3);
            ctx.Settings.SetInt(SettingsKeys.Cloth(RiderClothes.Trousers), 2);
        });
        const string expected = "0203" + "0000" + "0200" + "0000" + "0000";
        var owner = pair.Owner;
        var ownerSkin = owner.Read(() => owner.Bike.GetComponent<SkinController>()!);
        Assert.Equal(expected, owner.Read(() => ownerSkin.values.Value.Value));
        var copy = pair.Viewer.Copy(pair.BikeId)!;
        var copySkin = pair.Viewer.Read(() => copy.GetComponent<SkinController>()!);
        pair.RunUntil(() => pair.Viewer.Read(() => copySkin.customizations.Count == 5 && copySkin.customizations[0].indexOfPiece == 2), "the viewer dresses the host's rider");

        (int, int, bool)[] Worn(Func<Func<(int, int, bool)[]>, (int, int, bool)[]> read, SkinController s) => read(() =>
            s.customizations.Select(c => (c.indexOfPiece, c.Chosen!.indexSelected, c.Chosen.cloth!.ActiveSelf)).ToArray());
        var atHome = Worn(owner.Read, ownerSkin);
        var seen = Worn(pair.Viewer.Read, copySkin);
        Assert.Equal(atHome, seen);
        Assert.Equal((2, 3, true), seen[0]);
        Assert.Equal((2, 0, true), seen[2]);
        // Exactly one helmet shows on the copy, and it wears the chosen texture on its own material.
        pair.Viewer.Do(() =>
        {
            var helmets = copySkin.customizations[0].pieces;
            Assert.Equal(1, helmets.Count(p => p.cloth!.ActiveSelf));
            var worn = helmets[2].cloth!.GetComponentInChildren<Motoville.Engine.Graphics.Renderer>()!.GetMaterialForDrawing(0)!;
            Assert.Same(helmets[2].textures[3], worn.MainTexture);
            // The figure standing off the bike wears the same.
            var standing = Assert.Single(helmets[2].twins);
            Assert.True(standing.ActiveSelf);
            Assert.False(Assert.Single(helmets[0].twins).ActiveSelf);
            Assert.Same(helmets[2].textures[3], standing.GetComponentInChildren<Motoville.Engine.Graphics.Renderer>(true)!.GetMaterialForDrawing(0)!.MainTexture);
        });

        pair.RunUntil(() => pair.Viewer.Read(() => mecanica.Owner) is not null, "the viewer's own bike");
        ulong viewerBike = pair.Viewer.Read(() => mecanica.Owner!.NetworkObjectId);
        pair.RunUntil(() => owner.Read(() => NetworkManager.Singleton!.GetSpawnedObject(viewerBike)?.GetComponent<SkinController>()?.values.Value.Value) == new string('0', 20),
            "the host dresses the viewer's rider in the defaults");
    }
}
