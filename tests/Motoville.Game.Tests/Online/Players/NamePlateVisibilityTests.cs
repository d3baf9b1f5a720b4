/*
 * Checks when a remote rider's name plate is visible, first through PlateAlpha as a plain function
 * of distance and then in a two-peer ride. In the ride, the client views the host's bike through a
 * camera the test places, and the plate's Enabled flag and alpha are read a few frames after each
 * change. The local functions look the bike up on each call, so they follow its current position.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Physics;
using Motoville.Game.online;
using Motoville.Net;

namespace Motoville.Game.Tests.Online.Players;

[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class NamePlateVisibilityTests
{
    /// <summary>
    /// Both ends are exact: alpha is still 1 at FadeStart and already 0 at FadeEnd. A NaN distance
    /// must give 0, so a plate with no valid distance is not drawn.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(ShowNames.FadeStart, 1f)]
    [InlineData(90f, 0.5f)]
    [InlineData(ShowNames.FadeEnd, 0f)]
    [InlineData(500f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Plates_fade_with_distance(float distance, float alpha) => Assert.Equal(alpha, ShowNames.PlateAlpha(distance), 3);

    // A remote rider's plate is drawn in the open, hidden while a wall stands between the camera and it, and
    // drawn again with its own colour once the wall is gone; far away it fades.
    [Fact]
    public void A_plate_hides_behind_a_building_and_fades_far_away()
    {
        using var ride = new PlayersRide();
        var client = ride.ClientPeer;
        var view = client.Read(() =>
        {
            var go = new GameObject(client.Context, "FrontView");
            var camera = go.AddComponent<Camera>();
            // The higher depth draws this camera over the chase camera, so the plate is judged
            // from here.
            camera.Depth = 1f;
            return camera;
        });
        TextMesh Plate() => client.BikeOf(NetworkManager.ServerClientId)!.NamePlate!.Transform.GetChild(0).GameObject.GetComponent<TextMesh>()!;
        Vector3 PlateAt() => client.BikeOf(NetworkManager.ServerClientId)!.Transform.Position + new Vector3(0f, ShowNames.PlateHeight, 0f);
        // The camera is set back along Z at the plate's own height, which keeps the line of sight
        // level.
        void Place(float distance) => client.Do(() => view.Transform.Position = PlateAt() + new Vector3(0f, 0f, -distance));

        Place(20f);
        ride.RunFrames(2);
        // The alpha seen in the open is kept as the baseline; later checks compare with it instead
        // of assuming 1.
        var open = client.Read(() => (Plate().Enabled, Plate().Color.A));
        Assert.True(open.Enabled);
        Assert.True(open.A > 0f);

        var wall = client.Read(() =>
        {
            var go = new GameObject(client.Context, "Wall");
            // The wall stands 10 m from the plate, halfway to the camera at 20 m. It has a
            // collider but nothing to draw, so hiding depends on physics and not on what is
            // rendered.
            go.Transform.Position = PlateAt() + new Vector3(0f, 0f, -10f);
            go.AddComponent<BoxCollider>().Size = new Vector3(8f, 8f, 1f);
            return go;
        });
        ride.RunFrames(3);
        Assert.False(client.Read(() => Plate().Enabled));

        client.Do(() => GameObject.Destroy(wall));
        ride.RunFrames(3);
        Assert.True(client.Read(() => Plate().Enabled));
        Assert.Equal(open.A, client.Read(() => Plate().Color.A), 3);

        Place(90f);
        ride.RunFrames(2);
        // PlateAlpha gives 0.5 at 90 m, so the plate should show half its open alpha, compared to
        // one decimal.
        Assert.Equal(open.A * 0.5f, client.Read(() => Plate().Color.A), 1);
        Place(200f);
        ride.RunFrames(2);
        // Far away the plate must be switched off, not merely drawn with zero alpha.
        Assert.False(client.Read(() => Plate().Enabled));
    }
}
