/*
 * Checks that an interstitial asked for during the real ride waits for a calm moment instead of
 * covering a moving or airborne bike. Ride builds the ride, starts a load and returns once the ad
 * is there, together with the respawn counter. Tests then steer by keys or place the bike by hand,
 * and compare ShowPending with what AdsSdk has on screen. A waiting request either shows once the
 * ride is calm or is dropped after its time limit.
 */
using System.Diagnostics;
using Motoville.Ads;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.ads;
using Motoville.Game.content.ragdoll;
using Motoville.Game.crash;
using Motoville.Game.online;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public class RideAdTests(AdServerFixture server)
{
    /// <summary>The real ride with its interstitial loaded from the services and the respawn button live.</summary>
    private static (RideFixture Ride, cairads Counter) Ride(Uri servicesUrl)
    {
        var ride = new RideFixture();
        cairads counter = null!;
        ride.Do(() =>
        {
            // Has to come before the load below, which fetches from this address.
            RoomServices.For(ride.Context).BaseUrl = servicesUrl;
            ride.Context.Objects.FindObjectOfType<Interstial>()!.LoadInterstitialAd();
            // The argument makes the search include inactive objects; the button is then switched
            // on by hand.
            var button = ride.Context.Objects.FindObjectOfType<cairads>(true)!;
            button.GameObject.SetActive(true);
            counter = button;
        });
        // The load depends on the network, so its limit is wall-clock time and not a number of
        // frames.
        var watch = Stopwatch.StartNew();
        while (ride.Read(() => Interstial._interstitialAd) is null)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 30, "the interstitial did not load");
            ride.Host.Step();
            Thread.Yield();
        }
        return (ride, counter);
    }

    [Fact]
    public void The_fourth_respawn_shows_its_interstitial_only_once_the_bike_stands()
    {
        var (ride, counter) = Ride(server.BaseUrl);
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the ride when the test ends.
        using var _ = ride;
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2.5);
        Assert.True(ride.Read(() => ride.Bike.rb!.Velocity.Length()) > 3f);
        // The first three respawns only count up; the fourth asks for the ad.
        for (int i = 0; i < 4; i++) ride.Do(counter.RespawnPlayer);
        ride.Host.Step();
        // Respawning has not stopped the bike, so the request must be pending and nothing may be
        // on screen.
        Assert.True(ride.Read(() => ride.Bike.rb!.Velocity.Length()) > 1f);
        Assert.Null(ride.Read(() => AdsSdk.For(ride.Context).Showing));
        Assert.True(ride.Read(() => ride.Context.Objects.FindObjectOfType<Interstial>()!.ShowPending));

        // Off the throttle and on the brake: the ad appears the moment the bike is down to walking pace.
        ride.Key(KeyCode.W, false);
        ride.Key(KeyCode.S, true);
        float speedWhenShown = float.NaN;
        bool shown = ride.Host.RunUntil(() =>
        {
            // The speed is taken at the check that first sees the ad, because the bike may go on
            // slowing afterwards.
            if (AdsSdk.For(ride.Context).Showing is null) return false;
            speedWhenShown = ride.Bike.rb!.Velocity.Length();
            return true;
        }, 20);
        ride.Key(KeyCode.S, false);
        Assert.True(shown, "the interstitial never showed");
        Assert.InRange(speedWhenShown, 0f, RideCalm.MaxSpeed);
        Assert.False(ride.Read(() => ride.Bike.isAirborne));

        // The throttle under the ad does not ride the bike away blind.
        ride.Hold(1.5, KeyCode.W);
        Assert.NotNull(ride.Read(() => AdsSdk.For(ride.Context).Showing));
        // After 1.5 s of held throttle the bike would be well above this speed if the ad let the
        // key through.
        Assert.True(ride.Read(() => ride.Bike.rb!.Velocity.Length()) < 1.5f);
    }

    [Fact]
    public void On_the_respawn_screen_the_interstitial_shows_at_once_and_the_ride_has_no_banner()
    {
        var (ride, counter) = Ride(server.BaseUrl);
        using var _ = ride;
        // Setting the flag by hand brings up the state after a fall without having to stage a
        // crash.
        ride.Do(() => ride.Context.Objects.FindObjectOfType<mlkcaido>()!.dislodged.Value = true);
        ride.Host.Step();
        Assert.True(ride.Read(() => RideCalm.IsCalm(ride.Context)));
        ride.Do(() => counter.Interstial!.ShowInterstitialAd());
        // No frame is stepped after the request, so the ad must appear within the call.
        Assert.NotNull(ride.Read(() => AdsSdk.For(ride.Context).Showing));
        Assert.Null(ride.Read(() => ride.Context.Objects.FindObjectOfType<Banner>()));
    }

    [Fact]
    public void A_request_made_in_the_air_is_dropped_after_30_seconds_without_a_calm_moment()
    {
        var (ride, _) = Ride(server.BaseUrl);
        using var __ = ride;
        var placement = ride.Read(() => ride.Context.Objects.FindObjectOfType<Interstial>()!);
        var high = ride.Position + new System.Numerics.Vector3(0f, 40f, 0f);
        ride.Place(high, 0f);
        ride.Host.RunFrames(3);
        Assert.True(ride.Read(() => ride.Bike.isAirborne));
        ride.Do(placement.ShowInterstitialAd);
        Assert.True(ride.Read(() => placement.ShowPending));
        // Held in the air for 31 s: put back up every frame before it can land.
        for (int i = 0; i < 31 * 60; i++)
        {
            // Lifts the bike again at frames 0, 30, 60 and so on, twice a second at 60 frames a
            // second, so that it finds no calm moment on the ground.
            if (i % 30 == 0) ride.Place(high, 0f);
            ride.Host.Step();
            Assert.Null(ride.Read(() => AdsSdk.For(ride.Context).Showing));
        }
        // The loop lasts 31 s, one second past the limit.
        Assert.False(ride.Read(() => placement.ShowPending));
        Assert.True(ride.Read(() => ride.Context.Log.Contains("Interstitial dropped")));
        // The bike is now free to come down and stand still; a dropped request must not return
        // when that calm moment comes.
        ride.Host.RunSeconds(5);
        Assert.Null(ride.Read(() => AdsSdk.For(ride.Context).Showing));
    }
}
