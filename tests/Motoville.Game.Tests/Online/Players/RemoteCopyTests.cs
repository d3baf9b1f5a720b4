using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.common;
using Motoville.Game.menus;
using Motoville.Game.online;
using Motoville.Net;

namespace Motoville.Game.Tests.Online.Players;

public class RemoteCopyTests
{
    // The host rides off; on the client the host's bike has lost its input, burnout and on-screen controls and
    // runs no owner work, while the client's own bike keeps all of them and the burnout reference stays its own.
    [Fact]
    public void A_remote_copy_loses_the_owner_only_parts_and_does_not_simulate()
    {
        using var ride = new PlayersRide();
        var host = ride.HostPeer;
        var client = ride.ClientPeer;

        host.Do(() => host.Context.Input.FeedKey(KeyCode.W, true));
        ride.RunUntil(() => host.Read(() => fisicaandamoto.Owner!.currentSpeed) > 3f, "the host's bike gets going");

        client.Do(() =>
        {
            var copy = client.BikeOf(NetworkManager.ServerClientId)!;
            var go = copy.GameObject;
            Assert.True(go.GetComponent<tiraosobjetos>()!.Stripped);
            Assert.Null(go.GetComponent<giradirecao>());
            Assert.Null(go.GetComponent<BurnoutController>());
            Assert.Empty(go.GetComponentsInChildren<Canvas>(true));
            Assert.Empty(go.GetComponentsInChildren<TouchHoldButton>(true));
            Assert.Empty(go.GetComponentsInChildren<colooo>(true));
            Assert.Empty(go.GetComponentsInChildren<UiControl>(true));
            // Networked parts stay, so the copy keeps following the owner's values.
            Assert.NotNull(go.GetComponentInChildren<voandoparti>(true));
            Assert.False(copy.Simulates);
            Assert.Equal(0f, copy.currentSpeed);
            Assert.Equal(0, copy.currGear);

            var own = fisicaandamoto.Owner!;
            Assert.False(own.GetComponent<tiraosobjetos>()!.Stripped);
            Assert.NotNull(own.GetComponent<giradirecao>());
            Assert.NotNull(own.GetComponent<BurnoutController>());
            Assert.NotEmpty(own.GameObject.GetComponentsInChildren<Canvas>(true));
            Assert.NotNull(own.GameObject.GetComponentInChildren<colooo>(true));
            Assert.Same(own.GetComponent<BurnoutController>(), BurnoutController.instance);
        });

        // The copy still moves: its pose comes from the owner. It shows the owner a playback delay behind (longer in
        // frames the busier the machine), so it is held against the path the owner rode, not where the owner is now.
        var path = new List<System.Numerics.Vector3>();
        var start = client.Read(() => client.BikeOf(NetworkManager.ServerClientId)!.Transform.Position);
        ride.RunUntil(() =>
        {
            path.Add(host.Read(() => fisicaandamoto.Owner!.Transform.Position));
            var copy = client.Read(() => client.BikeOf(NetworkManager.ServerClientId)!.Transform.Position);
            return System.Numerics.Vector3.Distance(copy, start) > 3f && path.Any(p => System.Numerics.Vector3.Distance(p, copy) < 0.5f);
        }, "the copy follows the owner's path");
        Assert.False(client.Context.Log.Contains("keeps"), client.LastLines());
    }
}
