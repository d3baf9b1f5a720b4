using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Game.content.scenes;
using Motoville.Game.menus;

namespace Motoville.Game.Tests.Online.Players;

[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class LeavingTests
{
    // A client picks Garage in its pause menu: its network ends, so its bike is gone from the host's ride, and
    // it is in the menu; the host rides on with its own bike.
    [Fact]
    public void A_client_that_goes_to_the_garage_takes_its_bike_off_the_hosts_ride()
    {
        using var ride = new PlayersRide();
        var client = ride.ClientPeer;
        ulong clientId = client.LocalClientId;
        Assert.NotNull(ride.HostPeer.BikeOf(clientId));
        var menu = client.Read(() =>
        {
            client.Context.Scenes.Register(new SceneDefinition(PauseMenu.MenuScene, c => new GameObject(c, "Menu Marker")));
            return PauseMenuBuilder.Build(client.Context);
        });
        client.Do(menu.Garage);
        ride.RunUntil(() => client.Context.Scenes.ActiveSceneName == PauseMenu.MenuScene, "the client is in the menu");
        ride.RunUntil(() => ride.HostPeer.BikeOf(clientId) is null && ride.HostPeer.Bikes.Count == 1, "the client's bike left the host");
        Assert.NotNull(ride.HostPeer.OwnBike);
    }
}
