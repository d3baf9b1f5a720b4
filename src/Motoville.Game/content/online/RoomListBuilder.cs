/*
 * Builds the menu's room browser: a button that opens a dimmed modal, a room list on the left, and
 * on the right the form for hosting or for joining by code or address. The work behind the buttons
 * belongs to the porradadejogadoronli component on the root; this builder creates the controls,
 * gives that component the ones it needs and connects the events. The component sits outside the
 * backdrop, so hiding the panel does not deactivate it. Opening the panel shows the backdrop and
 * starts a refresh, and closing it just hides the backdrop.
 */
using System.Globalization;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.online;

/// <summary>
/// The menu's online part: the start-up sign-in, a button that opens the room list, and the list with its host form.
/// </summary>
public static class RoomListBuilder
{
    public const string RootName = "Online";
    public const string OpenName = "Online Rooms";
    public const string PanelName = "Rooms Panel";
    public const string BackdropName = "Rooms Backdrop";
    public const string CloseName = "Close Rooms";
    public const string RefreshName = "Refresh";
    public const string ListName = "Room List";
    public const string RoomNameInputName = "Room Name";
    public const string PlayersSliderName = "Players";
    public const string PlayerAmountName = "Player Amount";
    public const string WarningName = "Name Warning";
    public const string HostName = "Host";
    public const string CodeInputName = "Room Code";
    public const string CodeJoinName = "Join Code";
    public const string CodeWarningName = "Code Warning";
    public const string LanToggleName = "Local Network";
    public const string AddressInputName = "Room Address";
    public const string AddressJoinName = "Join Address";
    public const string AddressWarningName = "Address Warning";
    public const string HostLanName = "Host LAN";
    public const string StatusName = "List Status";
    /// <summary>
    /// Bounds of the players slider; StartPlayers has to lie between them, since the slider and the
    /// number beside it both start from it.
    /// </summary>
    public const int MinPlayers = 2;
    public const int MaxPlayers = 10;
    public const int StartPlayers = SettingsKeys.LobbyMaxPlayersDefault;

    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>Builds under <paramref name="parent"/> (the menu canvas); returns the room list component.</summary>
    public static porradadejogadoronli Build(EngineContext ctx, Transform parent)
    {
        var root = UiFactory.CreateObject(parent, RootName, Vector2.Zero);
        root.Rect().Stretch();
        // Both components go on the root, which Build leaves active, so they do not depend on the
        // room panel being open.
        root.AddComponent<Initialize>();
        var list = root.AddComponent<porradadejogadoronli>();

        var open = UiFactory.CreateButton(root.Transform, OpenName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 240f);
        LocalizedText.Bind(open, TextKeys.RoomsOpen);
        // Placed from the root's top right corner, hence the negative x. It is a sibling of the
        // backdrop and so stays when the panel is hidden.
        open.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-456f, 52f), new Vector2(240f, 72f));

        // A modal: the garage behind it is dimmed and out of reach.
        var backdrop = UiFactory.CreateDim(root.Transform, BackdropName, 0.6f);
        // The panel is a child of the backdrop, so one SetActive on the backdrop shows or hides
        // the dimming and the whole form together.
        var panel = UiFactory.CreatePanel(backdrop.Transform, PanelName, UiTheme.Popup, new Vector2(1180f, 860f));
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180f, 860f));
        var p = panel.Transform;

        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.RoomsTitle);
        title.Bold = true;
        title.WordWrap = false;
        Place(title, 48f, 36f, 600f, 64f);
        var accent = UiFactory.CreateImage(p, "Title Accent", UiTheme.Accent, 3f);
        Place(accent, 52f, 104f, 90f, 6f);
        var close = UiFactory.CreateButton(p, CloseName, "✕", 72f, ButtonStyle.Secondary, 72f);
        close.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(72f, 72f));
        // Hides without destroying, so typed text and the slider's value are still there when the
        // panel opens again.
        close.OnClick.AddListener(() => backdrop.GameObject.SetActive(false));

        // Left: the list.
        var refresh = UiFactory.CreateButton(p, RefreshName, string.Empty, 64f, ButtonStyle.Secondary, 200f);
        LocalizedText.Bind(refresh, TextKeys.RoomsRefresh);
        Place(refresh, 508f, 136f, 200f, 64f);
        var lanToggle = UiFactory.CreateButton(p, LanToggleName, string.Empty, 64f, ButtonStyle.Secondary, 220f);
        // The binding is kept by the list so that it can change the button's words when the list
        // switches between online and local rooms; listTitle below is handed over likewise.
        list.lanToggleLabel = LocalizedText.Bind(lanToggle, TextKeys.RoomsShowLan);
        // The two buttons end flush with the list frame: 276 + 220 = 496, a gap of 12, then 508 +
        // 200 = 708, which is also 48 + 660.
        Place(lanToggle, 276f, 136f, 220f, 64f);
        lanToggle.OnClick.AddListener(list.ToggleLan);
        var rooms = UiFactory.CreateText(p, "Rooms Label", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        list.listTitle = LocalizedText.Bind(rooms, TextKeys.RoomsList);
        rooms.Bold = true;
        rooms.WordWrap = false;
        Place(rooms, 48f, 150f, 220f, 36f);
        var frame = UiFactory.CreateImage(p, "List Frame", UiTheme.Field, UiTheme.Radius);
        Place(frame, 48f, 216f, 660f, 540f);
        var status = UiFactory.CreateText(p, StatusName, string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        // Sits 8 below the frame, which ends at 216 + 540 = 756, and ends at 828 inside the
        // panel's 860.
        Place(status, 48f, 764f, 660f, 64f);
        list.status = status;
        var scroll = UiFactory.CreateScrollView(frame.Transform, ListName, spacing: 10f, padding: 12f);
        scroll.Rect().Stretch(12f, 0f, 0f, 0f);
        // Room rows go into this content object, not into the scroll view itself. The null mark
        // silences the compiler only: a scroll view without content would throw here.
        var content = scroll.Content!.GameObject;

        // Right: the host form.
        var form = UiFactory.CreateText(p, "Host Label", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(form, TextKeys.RoomsHostLabel);
        form.Bold = true;
        Place(form, 748f, 150f, 384f, 36f);
        // The room name plus the field's zero-width space stays within 12 units.
        var nameInput = UiFactory.CreateTextInput(p, RoomNameInputName, string.Empty, porradadejogadoronli.MaxNameUnits - 1);
        if (nameInput.Placeholder is TextLabel roomHint) LocalizedText.Bind(roomHint, TextKeys.RoomsName);
        Place(nameInput, 748f, 216f, 384f, 68f);
        var playersLabel = UiFactory.CreateText(p, "Players Label", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(playersLabel, TextKeys.RoomsPlayers);
        Place(playersLabel, 748f, 300f, 240f, 36f);
        // Takes the same starting value as the slider, so the two agree before the first change.
        var amount = UiFactory.CreateText(p, PlayerAmountName, StartPlayers.ToString(CultureInfo.InvariantCulture), UiTheme.FontBody, UiAlign.Right);
        amount.Bold = true;
        Place(amount, 992f, 296f, 140f, 44f);
        var slider = UiFactory.CreateSlider(p, PlayersSliderName, MinPlayers, MaxPlayers, StartPlayers, integerValues: true);
        Place(slider, 748f, 340f, 384f, 56f);
        // Rounds before the cast, because a cast alone cuts off the fraction: 3.9999 would show as
        // 3 and not 4.
        slider.OnValueChanged.AddListener(v => amount.Text = ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture));
        var warning = UiFactory.CreateText(p, WarningName, string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.Accent);
        LocalizedText.Bind(warning, TextKeys.RoomsWarning);
        Place(warning, 748f, 400f, 384f, 64f);
        warning.GameObject.SetActive(false);
        // Any edit to the room name takes the warning away, whether or not the new name is
        // acceptable; it is judged again on the next attempt to host.
        nameInput.OnValueChanged.AddListener(_ => warning.GameObject.SetActive(false));
        // A room by its code, as the host's pause menu shows it.
        var codeInput = UiFactory.CreateTextInput(p, CodeInputName, string.Empty, 8);
        if (codeInput.Placeholder is TextLabel codeHint) LocalizedText.Bind(codeHint, TextKeys.RoomsCode);
        Place(codeInput, 748f, 476f, 236f, 64f);
        var codeJoin = UiFactory.CreateButton(p, CodeJoinName, string.Empty, 64f, ButtonStyle.Secondary, 132f);
        LocalizedText.Bind(codeJoin, TextKeys.RoomsCodeJoin);
        Place(codeJoin, 1000f, 476f, 132f, 64f);
        var codeWarning = UiFactory.CreateText(p, CodeWarningName, string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.Accent);
        LocalizedText.Bind(codeWarning, TextKeys.RoomsCodeWarning);
        Place(codeWarning, 748f, 628f, 384f, 88f);
        codeWarning.GameObject.SetActive(false);
        // A room on the local network by its address, as the LAN host's pause menu shows it.
        var addressInput = UiFactory.CreateTextInput(p, AddressInputName, string.Empty, 64);
        if (addressInput.Placeholder is TextLabel addressHint)
        {
            // The hint names the form to type; at body size the Portuguese one ran past the field.
            addressHint.FontSize = UiTheme.FontSmall;
            LocalizedText.Bind(addressHint, TextKeys.RoomsAddress);
        }
        Place(addressInput, 748f, 552f, 236f, 64f);
        var addressJoin = UiFactory.CreateButton(p, AddressJoinName, string.Empty, 64f, ButtonStyle.Secondary, 132f);
        LocalizedText.Bind(addressJoin, TextKeys.RoomsAddressJoin);
        Place(addressJoin, 1000f, 552f, 132f, 64f);
        var addressWarning = UiFactory.CreateText(p, AddressWarningName, string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.Accent);
        LocalizedText.Bind(addressWarning, TextKeys.RoomsAddressWarning);
        // Fits between its neighbours: the address row ends at 552 + 64 = 616, and this ends at
        // 628 + 88 = 716, 8 above the host buttons. A taller text area would run into them.
        Place(addressWarning, 748f, 628f, 384f, 88f);
        addressWarning.GameObject.SetActive(false);
        // The two warnings share a place: typing in either field clears both.
        void ClearWarnings()
        {
            codeWarning.GameObject.SetActive(false);
            addressWarning.GameObject.SetActive(false);
        }
        codeInput.OnValueChanged.AddListener(_ => ClearWarnings());
        addressInput.OnValueChanged.AddListener(_ => ClearWarnings());
        // Clears first and joins second, so a warning the join raises at once stays visible. The
        // other order would wipe it out. Joining by code below keeps the same order.
        addressJoin.OnClick.AddListener(() => { ClearWarnings(); list.JoinAddress(addressInput.Text); });
        // The list gets the object and not the label, as it has to switch the warning on; the
        // wording is already bound above.
        list.addressWarning = addressWarning.GameObject;
        codeJoin.OnClick.AddListener(() => { ClearWarnings(); list.JoinByCode(codeInput.Text); });
        list.codeWarning = codeWarning.GameObject;

        var host = UiFactory.CreateButton(p, HostName, string.Empty, 88f, ButtonStyle.Primary, 220f);
        LocalizedText.Bind(host, TextKeys.RoomsHost);
        Place(host, 748f, 724f, 220f, 88f);
        var hostLan = UiFactory.CreateButton(p, HostLanName, string.Empty, 88f, ButtonStyle.Secondary, 152f);
        LocalizedText.Bind(hostLan, TextKeys.RoomsHostLan);
        // Shares the column's width with the host button: 748 + 220 = 968, a gap of 12, then 980 +
        // 152 = 1132, the right edge of the fields above.
        Place(hostLan, 980f, 724f, 152f, 88f);
        hostLan.OnClick.AddListener(list.HostLan);

        // Hands over the remaining parts before Build returns. The list's methods are attached to
        // events and not called in Build, so they run with these references set.
        list.ContentParent = content;
        list.ServerPanelTemplate = RoomRowTemplate.Create();
        // The list gets the field's label and not the field. Text taken from there can carry the
        // zero-width space, which is why the input's limit is one below MaxNameUnits.
        list.ServerName = nameInput.Label;
        // The list is given the number label and not the slider, so the label's text is what
        // carries the chosen player count. Keep it to plain digits if the display is changed.
        list.PlayerAmount = amount;
        list.warning = warning.GameObject;

        host.OnClick.AddListener(list.Host);
        // The result is dropped, so the click handler does not wait for the refresh or look at its
        // outcome.
        refresh.OnClick.AddListener(() => _ = list.Refresh());
        // Runs on every scroll change, many times in one drag, so Continue has to cope with
        // repeated calls and with a call arriving while earlier work is still going on.
        scroll.OnValueChanged.AddListener(v => _ = list.Continue(v));
        open.OnClick.AddListener(() =>
        {
            // The panel appears at once and the refresh follows, so the player sees the window
            // without waiting for the rooms.
            backdrop.GameObject.SetActive(true);
            _ = list.Refresh();
        });
        // Done last, once the panel is complete, so the menu starts with the open button alone.
        backdrop.GameObject.SetActive(false);
        return list;
    }

    /// <summary>
    /// Positions a control by its top left corner within its parent, x to the right and y down. The
    /// column sums in Build rely on this; controls tied to the right edge call Place on the rect
    /// directly.
    /// </summary>
    private static void Place(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(TopLeft, TopLeft, new Vector2(x, y), new Vector2(w, h));
}
