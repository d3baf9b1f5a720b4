/*
 * Builds the menu against a local ad server, waits for the banner, then opens one screen over it
 * and closes it again. The centre of the banner's button is the probe: HitTest must return that
 * button before and after, and something else or nothing in between.
 */
using Motoville.Engine.UI;
using Motoville.Game.ads;
using Motoville.Game.content.menu;
using Motoville.Game.content.online;
using Motoville.Game.content.replays;
using Motoville.Game.Tests.Ads;

namespace Motoville.Game.Tests.Menus;

/// <summary>The menu's banner ad gives way to every screen opened over the garage and comes back when it closes.</summary>
[Collection(AdsCollection.Name)]
public class MenuBannerTests(AdServerFixture server)
{
    [Theory]
    [InlineData(RoomListBuilder.BackdropName)]
    [InlineData(SettingsPanelBuilder.ScreenName)]
    [InlineData(ControlsScreenBuilder.ScreenName)]
    [InlineData(OnlineSettingsBuilder.ScreenName)]
    [InlineData(ReplaysScreenBuilder.ScreenName)]
    [InlineData(MessageAreaBuilder.ModalName)]
    public void The_banner_neither_draws_over_nor_takes_the_clicks_of_an_open_screen(string screenName)
    {
        using var w = new AdsWorld(server.BaseUrl);
        w.Scene("Menu", c => MenuSceneBuilder.Build(c));
        // The banner loads over several frames and has no canvas until then.
        w.Until(() => w.Context.Objects.FindObjectOfType<Banner>()!.bannerView?.Canvas is not null, "the banner to load");
        w.Host.RunFrames(2);
        var canvas = w.Do(() => w.Context.Objects.FindObjectOfType<Banner>()!.bannerView!.Canvas!);
        var ad = w.Do(() => canvas.GetComponentsInChildren<Button>().Single());
        var centre = w.Do(() => ad.ScreenRect.Center);
        var ui = w.Do(() => UiSystem.Find(w.Context)!);
        // This baseline gives the later NotSame its meaning: the banner did take clicks at this
        // point before the screen opened.
        Assert.Same(ad, w.Do(() => ui.HitTest(centre)));

        var screen = w.Do(() => w.Context.Objects.FindIncludingInactive(screenName)!);
        w.Do(() => screen.SetActive(true));
        w.Host.RunFrames(2);
        Assert.NotSame(ad, w.Do(() => ui.HitTest(centre)));
        // The hit test alone would miss a banner that is still drawn but no longer clickable.
        Assert.DoesNotContain(w.Do(() => ui.DrawList.ToList()), g => g.Transform.IsChildOf(canvas.Transform));

        w.Do(() => screen.SetActive(false));
        w.Host.RunFrames(2);
        Assert.Same(ad, w.Do(() => ui.HitTest(centre)));
    }
}
