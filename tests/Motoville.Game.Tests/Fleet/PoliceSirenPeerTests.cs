using Motoville.Engine.Input;
using Motoville.Game.content.bikes;
using Motoville.Game.menus.settings;
using Motoville.Game.sound.effects;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Fleet;

/// <summary>The police bike's siren, switched by its rider, sounds on the copy another peer sees.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class PoliceSirenPeerTests
{
    // G on the owner starts the siren on its bike and on the viewer's copy; G again stops both.
    [Fact]
    public void The_police_bikes_siren_is_heard_on_another_peer()
    {
        int police = BikeCatalog.Models.ToList().IndexOf(BikeCatalog.PoliceBike);
        using var pair = new PeerPair(ctx =>
        {
            FleetRide.UnlockAll(ctx.Settings);
            ctx.Settings.SetInt(SettingsKeys.IdBike, police);
        });
        Assert.Equal(BikeCatalog.PoliceBike.TemplateId, pair.Owner.Read(() => pair.Owner.Bike.GetComponent<NetworkObject>()!.TemplateId));
        var mine = pair.Owner.Read(() => pair.Owner.Bike.GetComponent<zeqopn>()!);
        var copy = pair.Viewer.Read(() => pair.Viewer.Copy(pair.BikeId)!.GetComponent<zeqopn>()!);
        Assert.False(pair.Viewer.Read(() => copy.source!.IsPlaying));

        pair.Owner.Key(KeyCode.G, true);
        pair.Step();
        pair.Owner.Key(KeyCode.G, false);
        pair.RunUntil(() => pair.Viewer.Read(() => copy.source!.IsPlaying), "the siren sounds on the viewer's copy");
        Assert.True(pair.Owner.Read(() => mine.source!.IsPlaying));

        pair.Owner.Key(KeyCode.G, true);
        pair.Step();
        pair.Owner.Key(KeyCode.G, false);
        pair.RunUntil(() => !pair.Viewer.Read(() => copy.source!.IsPlaying), "the siren stops on the viewer's copy");
    }
}
