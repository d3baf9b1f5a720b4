/*
 * Steps the consent popup through simulated time and checks the answer it keeps under
 * SettingsKeys.Npa. Start builds the popup in a scene and returns its Loading component, whose
 * click handlers the tests call directly. No value or -1 counts as unanswered, 0 as accepted and 1
 * as cancelled; a stored 0 or 1 skips the question, and the game moves on to Menu.
 */
using Motoville.Engine.Core;
using Motoville.Game.ads;
using Motoville.Game.content.ads;
using Motoville.Game.menus;
using Motoville.Game.menus.settings;

namespace Motoville.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public class ConsentTests(AdServerFixture server)
{
    private static Loading Start(AdsWorld w, string scene = "Consent")
    {
        Loading loading = null!;
        // The popup needs a Menu scene to move on to. The check is here because a test may call
        // Start twice in one world.
        w.Do(() => { if (w.Context.Scenes.IndexOf("Menu") < 0) w.Context.Scenes.Register(new Engine.Scenes.SceneDefinition("Menu", _ => { })); });
        w.Scene(scene, c => loading = ConsentPopupBuilder.Build(c));
        return loading;
    }

    private static string Active(AdsWorld w) => w.Do(() => w.Context.Scenes.ActiveSceneName);

    [Theory]
    [InlineData(null)]
    [InlineData(-1)]
    public void A_first_start_asks_with_game_time_paused_and_accepting_stores_0_and_moves_on(int? stored)
    {
        using var w = new AdsWorld(server.BaseUrl);
        if (stored is int s) w.Do(() => w.Context.Settings.SetInt(SettingsKeys.Npa, s));
        var loading = Start(w);
        // Together with the next run this places the opening of the question between 0.9 s and 1.1
        // s.
        w.Host.RunSeconds(0.9);
        Assert.False(w.Do(() => loading.Asking));
        w.Host.RunSeconds(0.2);
        Assert.True(w.Do(() => loading.Asking));
        Assert.Equal(0f, w.Do(() => w.Context.Clock.TimeScale));
        // Ten seconds without an answer must not let the popup move on by itself.
        w.Host.RunSeconds(10);
        Assert.Equal("Consent", Active(w));

        w.Do(loading.OnUserClickAccept);
        Assert.Equal(0, w.Do(() => w.Context.Settings.GetInt(SettingsKeys.Npa, -1)));
        Assert.False(w.Do(() => loading.Asking));
        Assert.Equal(1f, w.Do(() => w.Context.Clock.TimeScale));
        w.Host.RunSeconds(1.1);
        Assert.Equal("Menu", Active(w));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_stored_answer_is_kept_and_the_game_moves_on_after_the_delay(int stored)
    {
        using var w = new AdsWorld(server.BaseUrl);
        w.Do(() => w.Context.Settings.SetInt(SettingsKeys.Npa, stored));
        var loading = Start(w);
        // Still waiting at 1.5 s and gone by 2.1 s, so the delay with a stored answer ends between
        // the two.
        w.Host.RunSeconds(1.5);
        Assert.False(w.Do(() => loading.Asking));
        Assert.Equal("Consent", Active(w));
        w.Host.RunSeconds(0.6);
        Assert.Equal("Menu", Active(w));
        Assert.Equal(stored, w.Do(() => w.Context.Settings.GetInt(SettingsKeys.Npa, -1)));
    }

    [Fact]
    public void Cancelling_stores_1_and_the_ads_settings_button_asks_again_on_the_next_loading_screen()
    {
        using var w = new AdsWorld(server.BaseUrl);
        var loading = Start(w);
        w.Host.RunSeconds(1.1);
        w.Do(loading.OnUserClickCancel);
        Assert.Equal(1, w.Do(() => w.Context.Settings.GetInt(SettingsKeys.Npa, -1)));
        w.Host.RunSeconds(1.1);
        Assert.Equal("Menu", Active(w));

        w.Do(() => new GameObject(w.Context, "Ads Menu").AddComponent<UIManager>().OnUserClickAdsSettings());
        // The default is 0 here so that a missing key would fail: the button has to store -1, not
        // just leave nothing behind.
        Assert.Equal(-1, w.Do(() => w.Context.Settings.GetInt(SettingsKeys.Npa, 0)));
        w.Host.Step();
        Assert.Equal("Menu", Active(w));

        // Needs a new scene name: under "Consent" the first build delegate would run again and
        // fill the first call's variable, leaving this one null.
        loading = Start(w, "Next Start");
        w.Host.RunSeconds(1.1);
        Assert.True(w.Do(() => loading.Asking));
    }

    [Fact]
    public async Task The_privacy_button_opens_the_page_the_services_serve()
    {
        using var w = new AdsWorld(server.BaseUrl);
        var loading = Start(w);
        w.Do(loading.OnUserClickPrivacyPolicy);
        w.Until(() => w.Links.Opened.Count == 1, "the privacy page to open");
        var link = w.Links.Opened[0];
        Assert.Equal(new Uri(server.BaseUrl, "privacy"), link);
        // Fetches the link over HTTP, which shows that the address opened leads to a page the
        // services answer with.
        using var http = new HttpClient();
        var page = await http.GetStringAsync(link);
        Assert.Contains("privacy policy", page);
    }
}
