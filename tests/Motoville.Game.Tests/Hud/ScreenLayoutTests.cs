/*
 * Builds the ride or the garage, lays its UI out for one window size at a time and checks the
 * screen rectangles of named controls. Layout turns names into rectangles and
 * AssertFitsWithoutOverlap judges them, while the ride panel test checks bounds only, because it
 * opens all its panels at once. An object must be active before Layout runs, since names are
 * looked up there with Find and not with FindIncludingInactive. Engine objects are reached through
 * Do or Read, or inside an entered context.
 */
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.content.cameras;
using Motoville.Game.content.menu;
using Motoville.Game.content.online;
using Motoville.Game.content.scenes;
using Motoville.Game.content.sounds;
using Motoville.Game.content.stunts;
using Motoville.Game.content.tricks;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Hud;

/// <summary>
/// The ride and the garage laid out from the smallest supported window to 4K and from 4:3 to 21:9: every control
/// lies on screen and none covers another.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Width, then height. Each pair is one run of every theory in this class, so a new row adds
    /// three tests.
    /// </summary>
    public static readonly TheoryData<int, int> Screens = new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3440, 1440 }, { 3840, 2160 },
    };

    /// <summary>
    /// These are compared pairwise, so two controls meant to share a spot cannot both stand here.
    /// Of the 19 names Layout must find at least 17.
    /// </summary>
    private static readonly string[] RideControls =
    [
        RideControlsBuilder.ModeButtonName, RideSettingsBuilder.OpenName, RideControlsBuilder.HelpHintName,
        SpeedometerBuilder.GaugeName, StuntContent.ButtonsName, BikeTemplateBuilder.ThrottleButtonName,
        RideControlsBuilder.BrakeName, BikeTemplateBuilder.SecondThrottleButtonName, RideControlsBuilder.LeftName,
        RideControlsBuilder.RightName, BikeTemplateBuilder.WheelieButtonName, RideControlsBuilder.SkidHolderName,
        CameraSwitchContent.ButtonName, CutButtonContent.ButtonName, BikeTemplateBuilder.ExhaustButtonName,
        PauseMenuBuilder.OpenName, ChatPanelBuilder.PanelName, Motoville.Game.content.ragdoll.RespawnContent.ButtonName,
        GaugeHideButtonBuilder.ButtonName,
    ];

    /// <summary>
    /// Checked alone, then again with each offer added: 15 names of which 13 must be found, or 16
    /// of which 14 must be.
    /// </summary>
    private static readonly string[] GarageControls =
    [
        "Title", NameEntryBuilder.CardName, RoomListBuilder.OpenName, MenuSceneBuilder.SettingsName,
        MenuSceneBuilder.QuitName, "Bike Card", MenuSceneBuilder.PlayName, MenuSceneBuilder.PreviousName,
        MenuSceneBuilder.NextName, "Hint", GarageBestsBuilder.PanelName,
        Motoville.Game.content.customization.ClothesMenuBuilder.OpenName, Motoville.Game.content.ads.MenuAdsBuilder.OpenAdsName,
        Motoville.Game.content.park.StuntParkEntry.ButtonName, MenuSceneBuilder.ChannelName,
    ];

    // The offer shown under a locked bike, one at a time.
    private static readonly string[] OfferPanels = [MenuSceneBuilder.SubscribePanelName + "0", MenuSceneBuilder.RewardPanelName];

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_ride_controls_fit_without_covering_each_other(int width, int height)
    {
        // With jm 0 the ride is in button mode, the one that shows the left, right and wheelie
        // buttons; joystick mode hides them.
        using var ride = new RideFixture(jm: 0);
        // The frames run before the three objects below are switched on. None runs afterwards, so
        // no per-frame code can hide them again before they are measured.
        ride.Host.RunFrames(2);
        // The skid button (at a standstill), the chat (online) and the respawn button (after a crash) count as shown.
        foreach (var name in new[] { RideControlsBuilder.SkidHolderName, ChatPanelBuilder.CanvasName, Motoville.Game.content.ragdoll.RespawnContent.ButtonName })
            ride.Do(() => ride.Context.Objects.FindIncludingInactive(name)!.SetActive(true));
        // The left button is named as the one that must show, so a ride that came up in joystick
        // mode fails here and does not pass as one of the two tolerated absences.
        var rects = Layout(ride.Context, width, height, RideControlsBuilder.LeftName, RideControls);
        AssertFitsWithoutOverlap(rects, width, height);
    }

    // With a channel page set, so that the header shows its channel button too.
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_garage_fits_without_covering_itself(int width, int height)
    {
        // A fresh folder for each case keeps the settings stored by one size out of the next.
        var dir = Path.Combine(Path.GetTempPath(), "mv-menu-tests", Guid.NewGuid().ToString("N"));
        using var w = Garage(dir);
        var rects = w.Do(() => Layout(w.Context, width, height, MenuSceneBuilder.ChannelName, GarageControls));
        AssertFitsWithoutOverlap(rects, width, height);
        foreach (var offer in OfferPanels)
        {
            // Each offer is switched on, measured against the whole garage and switched off again,
            // so the two offers are never compared with each other. Passing the offer as the
            // control that must show makes its absence a failure.
            w.Do(() => w.Context.Objects.FindIncludingInactive(offer)!.SetActive(true));
            rects = w.Do(() => Layout(w.Context, width, height, offer, [.. GarageControls, offer]));
            AssertFitsWithoutOverlap(rects, width, height);
            w.Do(() => w.Context.Objects.FindIncludingInactive(offer)!.SetActive(false));
        }
        // The Ads panel opens under the header and leaves every header button in view.
        const string ads = Motoville.Game.content.ads.MenuAdsBuilder.AdsPanelName;
        w.Do(() => w.Context.Objects.FindIncludingInactive(ads)!.SetActive(true));
        // Only the header is compared with the open panel; the garage controls below it are left
        // out, because the panel may lie over them. The panel is in the list itself, so it is
        // checked against each header button.
        string[] header =
        [
            Motoville.Game.content.customization.ClothesMenuBuilder.OpenName, MenuSceneBuilder.SettingsName, MenuSceneBuilder.QuitName,
            RoomListBuilder.OpenName, Motoville.Game.content.ads.MenuAdsBuilder.OpenAdsName, MenuSceneBuilder.ChannelName, NameEntryBuilder.CardName, ads,
        ];
        rects = w.Do(() => Layout(w.Context, width, height, MenuSceneBuilder.ChannelName, header));
        AssertFitsWithoutOverlap(rects, width, height);
        // The world is still alive here, as it is disposed when the method returns. A file it
        // holds open can make the delete throw, and a failed cleanup must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Loads the menu by hand in a fixed order: the channel address, the bike templates and the
    /// menu content are all in place before LoadImmediately builds the scene from them. The caller
    /// disposes the returned world.
    /// </summary>
    private static Garage.GarageWorld Garage(string dir)
    {
        var w = new Garage.GarageWorld(dir, menuScene: false);
        w.Do(() =>
        {
            w.Context.Settings.SetString(Motoville.Game.menus.settings.SettingsKeys.SubscribeUrl, "https://example.org/channel");
            BikeCatalog.RegisterTemplates(w.Context);
            MenuContent.Register(w.Context);
            w.Context.Scenes.LoadImmediately(MenuContent.MenuScene);
        });
        w.Host.RunFrames(2);
        return w;
    }

    // Every panel the ride can open lies wholly on screen at every size.
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_ride_panels_fit_on_screen(int width, int height)
    {
        using var ride = new RideFixture(jm: 0);
        ride.Host.RunFrames(2);
        // The two arrays run in parallel: screens[i] is the object switched on, panels[i] the name
        // of the part inside it whose rectangle is measured.
        string[] screens = [SettingsPanelBuilder.ScreenName, RideControlsBuilder.HelpCanvasName, PauseMenuBuilder.PanelName, MessageAreaBuilder.ModalName];
        string[] panels = ["Settings Panel", Motoville.Game.menus.RideHelpOverlay.PanelName, "Pause Panel", "Panel"];
        foreach (var name in screens) ride.Do(() => ride.Context.Objects.FindIncludingInactive(name)!.SetActive(true));
        ride.Do(() => UiSystem.Find(ride.Context)!.UpdateLayout(width, height));
        for (int i = 0; i < screens.Length; i++)
        {
            var screen = ride.Read(() => ride.Context.Objects.FindIncludingInactive(screens[i])!);
            // The transform's own lookup is tried first. If it gives no RectLayout, the layouts
            // beneath the screen are searched by name, and First throws when that finds nothing
            // either.
            var r = ride.Read(() => screen.Transform.Find(panels[i])?.GameObject.GetComponent<RectLayout>()?.ScreenRect
                ?? screen.GetComponentsInChildren<RectLayout>().First(l => l.GameObject.Name == panels[i]).ScreenRect);
            // The left and top edges get no tolerance, the right and bottom ones half a unit: at
            // 800 wide a right edge of 800.5 passes and 800.6 fails.
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                $"{panels[i]} at {r.X},{r.Y} {r.Width}x{r.Height} leaves the {width}x{height} screen");
        }
    }

    /// <summary>
    /// Returns the rectangles in the order of the names, leaving out those not found. A missing
    /// name fails at once only if it equals mustShow. The context is entered here because the ride
    /// test calls this outside Do; the garage test calls it inside Do, so entering has to nest.
    /// </summary>
    private static List<(string Name, UiRect Rect)> Layout(EngineContext ctx, int width, int height, string? mustShow, string[] names)
    {
        using var _ = ctx.Enter();
        // ScreenRect is read only after this call, otherwise it would still describe the previous
        // window size.
        UiSystem.Find(ctx)!.UpdateLayout(width, height);
        var rects = new List<(string, UiRect)>();
        foreach (var name in names)
        {
            var go = ctx.Objects.Find(name);
            if (go is null) { Assert.NotEqual(mustShow, name); continue; }
            rects.Add((name, go.GetComponent<RectLayout>()!.ScreenRect));
        }
        // Up to two names may be absent. The bound also keeps an almost empty list from passing
        // the overlap check for lack of pairs.
        Assert.True(rects.Count >= names.Length - 2, $"only {rects.Count} of {names.Length} on screen");
        return rects;
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static void AssertFitsWithoutOverlap(List<(string Name, UiRect Rect)> rects, int width, int height)
    {
        foreach (var (name, r) in rects)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                $"{name} at {r.X},{r.Y} {r.Width}x{r.Height} leaves the {width}x{height} screen");
        // Starting j after i visits each pair once and never compares a control with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i].Rect;
                var b = rects[j].Rect;
                // Rectangles must share more than half a unit on both axes to count. If a ends at
                // 100 and b starts at 99.6, then 99.6 < 99.5 is false and they only touch; a start
                // of 99.4 overlaps, provided they also meet vertically.
                bool overlap = a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
                Assert.False(overlap, $"{rects[i].Name} covers {rects[j].Name} at {width}x{height}");
            }
    }
}
