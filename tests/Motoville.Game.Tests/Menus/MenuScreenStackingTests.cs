/*
 * Loads the garage menu once per test and opens its screens directly with SetActive, without going
 * through the buttons that normally open them. Stacking is checked in two ways: HitTest at the
 * centres of controls shows who takes a click, and the order of the draw list shows which labels
 * lie under a panel's face. The click and Escape tests feed real input instead and step frames so
 * that the menu can react. The world and its folder belong to the test instance and go in Dispose.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.content.ads;
using Motoville.Game.content.bikes;
using Motoville.Game.content.customization;
using Motoville.Game.content.menu;
using Motoville.Game.content.online;
using Motoville.Game.content.replays;

namespace Motoville.Game.Tests.Menus;

/// <summary>
/// Every screen and panel the menu opens lies over the garage: it draws above, and takes the clicks before, each
/// garage button under it, at every window shape; Escape closes it.
/// </summary>
public sealed class MenuScreenStackingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one gets its own folder and world, and a
    /// screen left open cannot leak into the next case.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-menu-stack-tests", Guid.NewGuid().ToString("N"));
    private readonly Garage.GarageWorld w;

    public MenuScreenStackingTests()
    {
        w = new Garage.GarageWorld(dir, menuScene: false);
        w.Do(() =>
        {
            // Templates and menu content are registered first, because loading the scene builds
            // the garage from them.
            BikeCatalog.RegisterTemplates(w.Context);
            MenuContent.Register(w.Context);
            w.Context.Scenes.LoadImmediately(MenuContent.MenuScene);
        });
        w.Host.RunFrames(2);
    }

    public void Dispose()
    {
        // The world goes first, so that it lets go of its files before the folder is deleted.
        w.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static readonly string[] Screens =
    [
        RoomListBuilder.BackdropName, ReplaysScreenBuilder.ScreenName, SettingsPanelBuilder.ScreenName,
        ControlsScreenBuilder.ScreenName, UpdateNoticeBuilder.PanelName, MessageAreaBuilder.ModalName,
        MenuAdsBuilder.AdsPanelName, ClothesMenuBuilder.PanelName,
    ];

    /// <summary>
    /// Must stay below Screens: static initialisers run in the order they are written, and Cases
    /// would loop over null if this one came first.
    /// </summary>
    public static readonly TheoryData<string, int, int> ScreensAndSizes = Cases();

    /// <summary>
    /// Pairs each of the 8 screens with 3 window shapes, 4:3, 16:9 and 21:9, which gives 24 cases.
    /// </summary>
    private static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens)
            foreach (var (width, height) in new[] { (800, 600), (1280, 720), (2560, 1080) })
                data.Add(screen, width, height);
        return data;
    }

    // Each control of the open screen answers a click on its centre; no control outside it answers a click inside it.
    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void An_open_screen_takes_every_click_inside_it(string screenName, int width, int height)
    {
        // Everything happens inside one Do with no frame in between, so the sizes given to
        // UpdateLayout still hold when the rectangles are read.
        w.Do(() =>
        {
            var screen = w.Context.Objects.FindIncludingInactive(screenName)!;
            screen.SetActive(true);
            var ui = UiSystem.Find(w.Context)!;
            ui.UpdateLayout(width, height);
            // A side panel covers only part of the window, so garage controls whose centre lies
            // outside this rectangle are free to answer.
            var area = screen.GetComponent<RectLayout>()!.ScreenRect;
            var all = ui.Canvases.SelectMany(c => c.GetComponentsInChildren<UiControl>()).Where(c => c.IsInteractive).ToList();
            // Without a control of its own the screen would pass the first half of the loop
            // untested.
            Assert.Contains(all, c => Inside(c, screen));
            foreach (var control in all)
            {
                var centre = control.ScreenRect.Center;
                // A control that does not cover its own centre cannot be expected to take a click
                // there.
                if (!control.Covers(centre)) continue;
                var hit = ui.HitTest(centre);
                // For a control of the screen the click must land on something of that screen,
                // though not necessarily on the same control. For one under it, hitting nothing is
                // fine too, as the click is then simply blocked.
                if (Inside(control, screen))
                    Assert.True(hit is not null && Inside(hit, screen),
                        $"{Describe(hit)} takes the click on {control.GameObject.Name} of the open {screenName} at {width}x{height}");
                else if (area.Contains(centre))
                    Assert.True(hit is null || Inside(hit, screen),
                        $"{control.GameObject.Name} under the open {screenName} answers a click at {width}x{height}");
            }
        });
    }

    // A panel over the garage or over another screen hides what it covers: no text under it reads through its face
    // (the side panels have no dim behind them; the controls and online screens open over the settings panel).
    [Theory]
    [InlineData(MenuAdsBuilder.AdsPanelName, MenuAdsBuilder.AdsPanelName)]
    [InlineData(ClothesMenuBuilder.PanelName, ClothesMenuBuilder.PanelName)]
    [InlineData(SettingsPanelBuilder.ScreenName + "|" + ControlsScreenBuilder.ScreenName, "Controls Panel")]
    [InlineData(SettingsPanelBuilder.ScreenName + "|" + OnlineSettingsBuilder.ScreenName, "Online Settings Panel")]
    public void A_panel_hides_the_text_under_it(string opened, string panelName)
    {
        w.Do(() =>
        {
            // Opened from left to right, so the settings panel is already open when the second
            // screen comes up over it.
            foreach (var name in opened.Split('|')) w.Context.Objects.FindIncludingInactive(name)!.SetActive(true);
            var ui = UiSystem.Find(w.Context)!;
            ui.UpdateLayout(1280, 720);
            var face = w.Context.Objects.Find(panelName)!.GetComponent<Image>()!;
            // The draw list runs from back to front, so whatever comes before the panel's face is
            // drawn under it. Labels after the face, such as the panel's own, are left out, and so
            // are empty ones, which show nothing.
            var under = ui.DrawList.TakeWhile(g => !ReferenceEquals(g, face))
                .OfType<TextLabel>().Where(t => t.Text.Length > 0 && Overlaps(t.ScreenRect, face.ScreenRect)).ToList();
            // If no label lay under the panel, the alpha check would prove nothing.
            Assert.NotEmpty(under);
            // The margin below 1 is for float rounding only.
            Assert.True(face.EffectiveColor.A >= 0.999f,
                $"{panelName} lets {under.Count} labels under it show through (alpha {face.EffectiveColor.A:0.00}), {under[0].Text} among them");
        });
    }

    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge, one ending at 100 and the other
    /// starting at 100, do not overlap.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // A real click on the room list's close button closes the list and opens nothing of the garage under it.
    [Fact]
    public void A_click_on_the_room_lists_close_button_closes_the_list_only()
    {
        var backdrop = w.Do(() => w.Context.Objects.FindIncludingInactive(RoomListBuilder.BackdropName)!);
        var adsPanel = w.Do(() => w.Context.Objects.FindIncludingInactive(MenuAdsBuilder.AdsPanelName)!);
        w.Do(() => backdrop.SetActive(true));
        w.Host.RunFrames(2);
        // Near its right edge, where the garage's Ads button lies under it.
        var r = w.Do(() => w.Context.Objects.FindIncludingInactive(RoomListBuilder.CloseName)!.GetComponent<UiControl>()!.ScreenRect);
        // 85% across and halfway down: a button at x 200 that is 40 wide is pressed at 234. Press
        // and release are fed separately with frames between them, so the UI sees both halves of
        // the click.
        w.Do(() => w.Context.Input.FeedPointerDown(0, new Vector2(r.X + r.Width * 0.85f, r.Y + r.Height * 0.5f)));
        w.Host.RunFrames(2);
        w.Do(() => w.Context.Input.FeedPointerUp(0));
        w.Host.RunFrames(2);
        Assert.False(w.Do(() => backdrop.ActiveSelf), "the room list stayed open");
        // Checked as well as the closing, because one click could do both.
        Assert.False(w.Do(() => adsPanel.ActiveSelf), "the click went through to the garage's Ads button");
    }

    [Theory]
    [InlineData(MenuAdsBuilder.AdsPanelName)]
    [InlineData(ClothesMenuBuilder.PanelName)]
    [InlineData(RoomListBuilder.BackdropName)]
    [InlineData(ReplaysScreenBuilder.ScreenName)]
    [InlineData(SettingsPanelBuilder.ScreenName)]
    [InlineData(UpdateNoticeBuilder.PanelName)]
    public void Escape_closes_an_open_screen(string screenName)
    {
        var screen = w.Do(() => w.Context.Objects.FindIncludingInactive(screenName)!);
        w.Do(() => screen.SetActive(true));
        w.Host.RunFrames(1);
        // The key goes down for one frame and up again, after the screen has already been open for
        // a frame.
        w.Do(() => w.Context.Input.FeedKey(KeyCode.Escape, true));
        w.Host.RunFrames(1);
        w.Do(() => w.Context.Input.FeedKey(KeyCode.Escape, false));
        w.Host.RunFrames(1);
        Assert.False(w.Do(() => screen.ActiveSelf), $"Escape left {screenName} open");
    }

    /// <summary>
    /// Membership follows the transform tree, not position, so a garage button lying under the
    /// screen does not count as inside.
    /// </summary>
    private static bool Inside(Component c, GameObject screen) => c.Transform.IsChildOf(screen.Transform);

    /// <summary>
    /// HitTest may return null, which still has to read well in a failure message.
    /// </summary>
    private static string Describe(UiControl? c) => c is null ? "nothing" : c.GameObject.Name;
}
