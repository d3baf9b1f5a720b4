using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.content.menu;
using Motoville.Game.garage;
using Motoville.Game.menus.settings;

namespace Motoville.Game.Tests.Garage;

/// <summary>The real menu's garage over the whole catalog: both lock schemes, the subscribe page setting, restarts.</summary>
public sealed class FleetGarageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-fleet-garage-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static GarageWorld Menu(string dir, Action<EngineContext>? before = null)
    {
        var w = new GarageWorld(dir, menuScene: false);
        w.Do(() =>
        {
            before?.Invoke(w.Context);
            BikeCatalog.RegisterTemplates(w.Context);
            MenuContent.Register(w.Context);
            w.Context.Scenes.LoadImmediately(MenuContent.MenuScene);
        });
        w.Host.RunFrames(3);
        return w;
    }

    private static void Click(GarageWorld w, string name)
    {
        var ui = UiSystem.Find(w.Context)!;
        Assert.True(ui.Press(name), name);
        w.Host.Step();
        ui.Release(name);
        w.Host.Step();
    }

    private static int Index(BikeModel model) => BikeCatalog.Models.ToList().IndexOf(model);

    private static escolarveiculos Garage(GarageWorld w) => w.Do(() => w.Context.Objects.FindObjectOfType<escolarveiculos>()!);

    private static void ShowBike(GarageWorld w, int index)
    {
        var g = Garage(w);
        w.Do(() => g.MoveIndex(index - g.SelectedIndexBike));
        w.Host.RunFrames(2);
    }

    private static bool Active(GarageWorld w, string name) => w.Do(() => w.Context.Objects.FindIncludingInactive(name)?.ActiveInHierarchy ?? false);

    private static bool SelectEnabled(GarageWorld w) => w.Do(() => Garage(w).SelectBtn!.GetComponent<Button>()!.Interactable);

    // The list holds every bike in order; at least two wait behind subscribe panels and the others' locks match the catalog.
    [Fact]
    public void Every_bike_is_in_the_garage_in_order_with_its_lock()
    {
        using var w = Menu(dir);
        var g = Garage(w);
        Assert.Equal(BikeCatalog.Models.Select(m => m.DisplayName), g.bikes.Select(b => b.bikeObj!.Name));
        Assert.True(g.bikes.Count(b => b.needToUnlock) >= 2);
        Assert.Equal(["StreetBike", "SportBike", "TrailBike", "Scooter", "Cruiser", "Bicycle", "Trike", "PoliceBike"], BikeCatalog.Models.Select(m => m.DisplayName));
        for (int i = 0; i < g.bikes.Count; i++)
        {
            ShowBike(w, i);
            bool locked = BikeCatalog.Models[i].Unlock != BikeUnlock.Free;
            Assert.Equal(!locked, SelectEnabled(w));
            Assert.Equal(BikeCatalog.Models[i].Unlock == BikeUnlock.RewardedView, Active(w, MenuSceneBuilder.RewardPanelName));
            Assert.Equal(BikeCatalog.Models[i].Unlock == BikeUnlock.Subscribe, g.SubscribePanels.Any(p => p.ActiveInHierarchy));
        }
    }

    // With no subscribe page configured the panel unlocks its bike without opening anything, and there is no channel
    // button; the unlock survives a restart and the ride then spawns that bike.
    [Fact]
    public void Without_a_subscribe_page_the_panel_unlocks_without_opening_a_link_and_the_unlock_survives_a_restart()
    {
        int sport = Index(BikeCatalog.SportBike);
        using (var w = Menu(dir))
        {
            ShowBike(w, sport);
            Assert.False(SelectEnabled(w));
            Click(w, MenuSceneBuilder.SubscribeButtonName);
            Assert.True(SelectEnabled(w));
            Assert.Empty(w.Links.Opened);
            Assert.False(Active(w, MenuSceneBuilder.ChannelName));
            Click(w, MenuSceneBuilder.SelectName);
            Assert.Equal(sport, w.Context.Settings.GetInt(SettingsKeys.IdBike));
        }
        using (var w = Menu(dir))
        {
            var g = Garage(w);
            Assert.Equal(sport, g.SelectedIndexBike);
            Assert.True(SelectEnabled(w));
            Assert.False(w.Do(() => BikeAccess.IsLocked(w.Context.Settings, BikeCatalog.Models, sport)));
            // The police bike still needs its own unlock.
            Assert.True(w.Do(() => BikeAccess.IsLocked(w.Context.Settings, BikeCatalog.Models, Index(BikeCatalog.PoliceBike))));
        }
    }

    // A configured page is what the subscribe button and the channel button open; a page that is no web address is refused.
    [Theory]
    [InlineData("https://example.org/motoville", true)]
    [InlineData("  https://example.org/motoville  ", true)]
    [InlineData("javascript:alert(1)", false)]
    public void A_configured_subscribe_page_is_opened_by_the_panel_and_the_channel_button(string page, bool opens)
    {
        using var w = Menu(dir, ctx => ctx.Settings.SetString(SettingsKeys.SubscribeUrl, page));
        ShowBike(w, Index(BikeCatalog.PoliceBike));
        Click(w, MenuSceneBuilder.SubscribeButtonName);
        Assert.True(SelectEnabled(w));
        Assert.True(Active(w, MenuSceneBuilder.ChannelName));
        Click(w, MenuSceneBuilder.ChannelName);
        if (opens) Assert.Equal([new Uri(page.Trim()), new Uri(page.Trim())], w.Links.Opened);
        else Assert.Empty(w.Links.Opened);
    }

    // Without a rewarded placement the reward panel says so and its button does nothing; with one, the earned reward
    // frees the shown bike for good and the ride spawns it.
    [Fact]
    public void The_reward_panel_says_when_no_rewarded_ad_exists_and_a_rewarded_view_frees_the_bike_for_good()
    {
        int cruiser = Index(BikeCatalog.Cruiser);
        using (var w = Menu(dir))
        {
            ShowBike(w, cruiser);
            Assert.True(Active(w, MenuSceneBuilder.RewardPanelName));
            Assert.True(Active(w, MenuSceneBuilder.RewardUnavailableName));
            Assert.False(w.Do(() => w.Context.Objects.FindIncludingInactive(MenuSceneBuilder.RewardButtonName)!.GetComponent<Button>()!.Interactable));
            Assert.False(SelectEnabled(w));

            var placement = w.Do(() => new GameObject(w.Context, "Rewarded").AddComponent<GrantingPlacement>());
            var button = w.Do(() => w.Context.Objects.FindIncludingInactive(MenuSceneBuilder.RewardButtonName)!.GetComponent<RewardUnlockButton>()!);
            w.Do(button.ShowAvailability);
            Assert.False(Active(w, MenuSceneBuilder.RewardUnavailableName));
            Click(w, MenuSceneBuilder.RewardButtonName);
            w.Host.RunFrames(2);
            Assert.Equal(1, placement.Shown);
            Assert.False(Active(w, MenuSceneBuilder.RewardPanelName));
            Assert.True(SelectEnabled(w));
            // The trike waits for its own view.
            ShowBike(w, Index(BikeCatalog.Trike));
            Assert.True(Active(w, MenuSceneBuilder.RewardPanelName));
        }
        using (var w = Menu(dir))
        {
            ShowBike(w, cruiser);
            Assert.False(Active(w, MenuSceneBuilder.RewardPanelName));
            Assert.True(SelectEnabled(w));
            Assert.False(w.Do(() => BikeAccess.IsLocked(w.Context.Settings, BikeCatalog.Models, cruiser)));
        }
    }

    // Out-of-range stored values are brought into range: a position past the list, a table longer than the bikes, a
    // chosen bike that does not exist.
    [Fact]
    public void Out_of_range_stored_values_open_the_garage_in_range()
    {
        using var w = Menu(dir, ctx =>
        {
            ctx.Settings.SetInt(SettingsKeys.Selected, 40);
            ctx.Settings.SetInt(SettingsKeys.IdBike, -7);
            ctx.Settings.SetInt(SettingsKeys.IdUnlockLength, 500);
        });
        var g = Garage(w);
        Assert.Equal(BikeCatalog.Models.Count - 1, g.SelectedIndexBike);
        var selector = w.Do(() => w.Context.Objects.FindObjectOfType<SelttMoto>()!);
        Assert.Equal(BikeCatalog.Models.Count, selector.IdUnlocked.Count);
        Assert.InRange(selector.selectedBikeIndex, 0, BikeCatalog.Models.Count - 1);
    }

    private sealed class GrantingPlacement : Behaviour, IRewardedUnlockPlacement
    {
        public int Shown;
        public bool IsReady => true;
        public void ShowRewardedAd(Action onRewardEarned)
        {
            Shown++;
            onRewardEarned();
        }
    }
}
