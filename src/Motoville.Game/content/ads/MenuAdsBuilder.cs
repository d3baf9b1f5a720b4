/*
 * Creates the menu's ad components and the panel that drives them. Build puts the banner,
 * interstitial and rewarded components on one object beside an AdManager, and hands the manager
 * its three references before any button can call it. BuildAdsPanel then adds an opening button to
 * the menu root and a panel whose rows call the manager, except for the consent row, which calls
 * the panel's own UIManager. The caller gets the manager back.
 */
using System.Numerics;
using Motoville.Ads;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.ads;
using Motoville.Game.content.menu;
using Motoville.Game.garage;
using Motoville.Game.menus;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.ads;

/// <summary>
/// The menu's advertising: a banner at the bottom centre (clear of the garage card, the hint and the ride button), the
/// full-screen placements, the ads panel with the four ad actions and the consent button, and the reward button
/// that frees a locked bike in the garage.
/// </summary>
public static class MenuAdsBuilder
{
    public const string AdsName = "Ads";
    public const string OpenAdsName = "Open Ads";
    public const string AdsPanelName = "Ads Panel";
    public const string RewardButtonName = "Watch Ad";
    public const string ShowBannerName = "Show Banner";
    public const string HideBannerName = "Hide Banner";
    public const string ShowInterstitialName = "Show Interstitial";
    public const string RewardedName = "Rewarded";
    public const string AdsSettingsName = "Ads Settings";
    public const string CloseAdsName = "Close Ads";

    public static AdManager Build(EngineContext ctx, Transform root, escolarveiculos garage)
    {
        var ads = new GameObject(ctx, AdsName);
        var banner = ads.AddComponent<Banner>();
        // The field is an int, hence the cast from the enum.
        banner.bannerPosition = (int)AdPosition.Bottom;
        var interstitial = ads.AddComponent<Interstial>();
        var rewarded = ads.AddComponent<Rewarded>();
        var manager = ads.AddComponent<AdManager>();
        manager.BannerST = banner;
        manager.InterstialST = interstitial;
        manager.RewardedST = rewarded;

        BuildAdsPanel(ctx, root, manager);
        return manager;
    }

    private static void BuildAdsPanel(EngineContext ctx, Transform root, AdManager manager)
    {
        var open = UiFactory.CreateButton(root, OpenAdsName, "Ads", UiTheme.RowHeight, ButtonStyle.Secondary, 240f);
        // Anchored to the top right corner, so a negative x moves it inwards. It ends at 140 + 72
        // = 212, and the panel starts 16 below that, at 228.
        open.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-200f, 140f), new Vector2(240f, 72f));

        var panel = UiFactory.CreatePanel(root, AdsPanelName, UiTheme.PanelRaised, new Vector2(520f, 560f));
        panel.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-64f, 228f), new Vector2(520f, 560f));
        var title = UiFactory.CreateText(panel.Transform, "Title", "Ads", UiTheme.FontTitle, UiAlign.Left);
        title.Bold = true;
        title.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 24f), new Vector2(300f, 60f));
        // UIManager sits on the very panel it shows and hides. The opening button is a child of
        // the root instead, so it stays reachable while the panel is hidden. The component is
        // created before the rows because the last row binds to one of its methods.
        var ui = panel.GameObject.AddComponent<UIManager>();
        ui.panelMenu = panel.GameObject;
        open.OnClick.AddListener(ui.ShowMenu);
        LocalizedText.Bind(open, TextKeys.AdsOpen);
        LocalizedText.Bind(title, TextKeys.AdsTitle);

        (string Name, string Key, Action Action)[] rows =
        [
            (ShowBannerName, TextKeys.AdsShowBanner, manager.ShowBanner),
            (HideBannerName, TextKeys.AdsHideBanner, manager.HideBanner),
            (ShowInterstitialName, TextKeys.AdsShowInterstitial, manager.ShowInterstitial),
            (RewardedName, TextKeys.AdsRewarded, manager.Rewarded),
            (AdsSettingsName, TextKeys.AdsConsent, ui.OnUserClickAdsSettings),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var b = UiFactory.CreateButton(panel.Transform, rows[i].Name, string.Empty, 64f, ButtonStyle.Secondary, 448f);
            LocalizedText.Bind(b, rows[i].Key);
            // Rows are 64 high at a pitch of 76, which leaves gaps of 12. The fifth, i = 4, starts
            // at 100 + 4 * 76 = 404 and ends at 468, inside the panel's 560; a sixth would end at
            // 544 and a seventh would not fit.
            b.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 100f + i * 76f), new Vector2(448f, 64f));
            // The delegate is read from the row now, not when the click comes, so the listener
            // does not depend on the loop variable.
            b.OnClick.AddListener(rows[i].Action);
        }
        var close = UiFactory.CreateButton(panel.Transform, CloseAdsName, "✕", 56f, ButtonStyle.Secondary, 56f);
        close.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(56f, 56f));
        close.OnClick.AddListener(ui.HideMenu);
    }
}
