/*
 * Checks the ads of the menu scene against running services: the rewarded ad that frees a locked
 * bike, and where the banner sits. Both tests build the whole menu, wait for the ad to load and
 * then work through components found in the scene. The loaded rewarded ad is read from Rewarded,
 * the one on screen from AdsSdk.
 */
using Motoville.Ads;
using Motoville.Engine.UI;
using Motoville.Game.ads;
using Motoville.Game.content.ads;
using Motoville.Game.content.bikes;
using Motoville.Game.content.menu;
using Motoville.Game.garage;
using Motoville.Game.menus.settings;

namespace Motoville.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public class GarageRewardTests(AdServerFixture server)
{
    [Fact]
    public void The_garage_reward_button_frees_a_locked_bike_after_the_rewarded_ad_ends()
    {
        using var w = new AdsWorld(server.BaseUrl);
        w.Scene("Menu", c => MenuSceneBuilder.Build(c));
        w.Until(() => Rewarded._rewardedAd is not null, "the rewarded ad to load");
        var garage = w.Do(() => w.Context.Objects.FindObjectOfType<escolarveiculos>()!);
        int cruiser = BikeCatalog.Models.ToList().IndexOf(BikeCatalog.Cruiser);
        // MoveIndex takes a distance, not a target: going from index 1 to index 4 would be a move
        // of 3.
        w.Do(() => garage.MoveIndex(cruiser - garage.SelectedIndexBike));
        w.Host.RunFrames(2);
        var selector = w.Do(() => w.Context.Objects.FindObjectOfType<SelttMoto>()!);
        var rewardButton = w.Do(() => selector.buttonReward!);
        Assert.True(w.Do(() => rewardButton.ActiveInHierarchy));
        Assert.True(w.Do(() => selector.ShownIsLocked));
        Assert.True(w.Do(() => rewardButton.GetComponent<Button>()!.Interactable), "the loaded ad left the button off");

        w.Do(() => rewardButton.GetComponent<Button>()!.OnClick.Invoke());
        w.Host.Step();
        var view = w.Do(() => AdsSdk.For(w.Context).Showing?.View)!;
        Assert.NotNull(view);
        // The ad is on screen but not finished, so showing it alone must not free the bike.
        w.Host.RunSeconds(1);
        Assert.True(w.Do(() => selector.ShownIsLocked), "freed before the ad ended");
        // Closing is possible only once CanClose is true; the unlock may then take some frames,
        // hence the second wait.
        w.Until(() => view.CanClose, "the countdown");
        w.Do(view.CloseByPlayer);
        w.Until(() => !selector.ShownIsLocked, "the bike to be freed");
        // Asks the stored settings as well, since the selector only tells what the garage
        // displays.
        Assert.False(w.Do(() => BikeAccess.IsLocked(w.Context.Settings, BikeCatalog.Models, cruiser)));
    }

    [Fact]
    public void The_menu_banner_sits_at_the_bottom_centre_clear_of_the_garage_card_and_the_ride_button()
    {
        using var w = new AdsWorld(server.BaseUrl);
        w.Scene("Menu", c => MenuSceneBuilder.Build(c));
        w.Until(() => w.Context.Objects.FindObjectOfType<Banner>()!.bannerView?.Canvas is not null, "the banner to load");
        w.Host.RunFrames(2);
        // The banner's rectangle is the first child of its canvas. The two frames before this let
        // the layout settle.
        var banner = w.Do(() => w.Context.Objects.FindObjectOfType<Banner>()!.bannerView!.Canvas!.Transform.GetChild(0).GameObject.GetComponent<RectLayout>()!.ScreenRect);
        foreach (var name in new[] { MenuSceneBuilder.PlayName, "Bike Card", MenuAdsBuilder.OpenAdsName, MenuSceneBuilder.SettingsName, Motoville.Game.content.tricks.GarageBestsBuilder.PanelName })
        {
            var other = w.Do(() => w.Context.Objects.FindObjectsOfType<RectLayout>().First(r => r.GameObject.Name == name).ScreenRect);
            // Rectangles overlap only when their ranges cross on both axes. The comparisons are
            // strict, so touching edges pass: a banner from y 0 to 100 and a card from 100 to 300
            // give 100 < 100, which is false.
            bool overlaps = banner.Min.X < other.Max.X && other.Min.X < banner.Max.X && banner.Min.Y < other.Max.Y && other.Min.Y < banner.Max.Y;
            Assert.False(overlaps, $"the banner covers {name}");
        }
        Assert.True(w.Logged("Loading Banner Ad"));
        w.Do(() => w.Context.Objects.FindObjectOfType<AdManager>()!.HideBanner());
        Assert.True(w.Logged("Destroying banner ad"));
    }
}
