/*
 * Loads banners through an AdWorld, whose SDK talks to a real services instance, and checks where
 * they sit, their language, and that a destroyed one stays away. Each test makes the view inside
 * the instance, subscribes before calling LoadAd so the event cannot be missed, then steps frames
 * with Until, because a load only ends after real time has passed.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Services.Ads;

namespace Motoville.Ads.Tests;

public class BannerViewTests
{
    /// <summary>
    /// The corners follow from the 1920x1080 screen of AdWorld, a 640x100 banner and a margin of
    /// 12, with y growing downwards. Centred x is (1920 - 640) / 2 = 640, right is 1920 - 640 - 12
    /// = 1268, bottom is 1080 - 100 - 12 = 968 and middle y is (1080 - 100) / 2 = 490.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 640f, 12f)]
    [InlineData(AdPosition.Bottom, 640f, 968f)]
    [InlineData(AdPosition.TopLeft, 12f, 12f)]
    [InlineData(AdPosition.BottomRight, 1268f, 968f)]
    [InlineData(AdPosition.Center, 640f, 490f)]
    public async Task A_loaded_banner_sits_at_its_position_code_in_the_standard_size(AdPosition position, float x, float y)
    {
        await using var w = await AdWorld.StartAsync();
        var view = w.In(() => new BannerView(HouseAdCatalog.BannerUnit, AdSize.Banner, position));
        bool loaded = false;
        view.OnBannerAdLoaded += () => loaded = true;
        w.In(() => view.LoadAd(new AdRequest()));
        w.Until(() => loaded, "the banner to load");
        w.Frames(2);
        var rect = view.Canvas!.Transform.GetChild(0).GameObject.GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal(new Vector2(640f, 100f), rect.Size);
        Assert.Equal(x, rect.Min.X, 1f);
        Assert.Equal(y, rect.Min.Y, 1f);
        Assert.NotNull(view.GetResponseInfo());
    }

    // The SDK asks for the game's language, so a Portuguese player's banner is in Portuguese.
    [Theory]
    [InlineData("pt")]
    [InlineData("en")]
    public async Task A_banner_comes_in_the_games_language(string language)
    {
        await using var w = await AdWorld.StartAsync();
        w.Sdk.Language = () => language;
        var view = w.In(() => new BannerView(HouseAdCatalog.BannerUnit, AdSize.Banner, AdPosition.Top));
        bool loaded = false;
        view.OnBannerAdLoaded += () => loaded = true;
        w.In(() => view.LoadAd(new AdRequest()));
        w.Until(() => loaded, "the banner to load");
        var headline = w.In(() => view.Canvas!.GameObject.GetComponentsInChildren<TextLabel>().First(l => l.GameObject.Name == "Headline").Text);
        // The test does not fix which creative is served, so the headline may be that of any house
        // creative, as long as it is in the asked language. English is looked up with null, not
        // with "en".
        var expected = new HouseAdCatalog(new HouseAdOptions()).Creatives.Select(c => c.TextIn(language == "pt" ? "pt" : null).Headline);
        Assert.Contains(headline, expected);
    }

    [Fact]
    public async Task A_banner_destroyed_while_loading_never_appears()
    {
        await using var w = await AdWorld.StartAsync();
        var view = w.In(() => new BannerView(HouseAdCatalog.BannerUnit, AdSize.Banner, AdPosition.Top));
        bool loaded = false;
        view.OnBannerAdLoaded += () => loaded = true;
        w.In(() => view.LoadAd(new AdRequest()));
        w.In(view.Destroy);
        // The loaded event must not come, so it cannot be waited for; the in-flight count reaching
        // zero marks the end instead. The two frames after it give a late event or canvas the
        // chance to show up and fail the test.
        w.Until(() => w.Sdk.LoadsInFlight == 0, "the load to end");
        w.Frames(2);
        Assert.False(loaded);
        Assert.Null(view.Canvas);
        Assert.Empty(w.In(() => w.Context.Objects.FindObjectsOfType<Canvas>()));
    }
}
