/*
 * Builds the message overlay of a scene and hands its pieces to a MessageArea component. Build
 * makes a fixed pool of hidden note panels, then one hidden modal with title, text and OK button,
 * and stores references to them on the component it returns. Apart from the OK caption the texts
 * are left empty here, so the builder decides layout and the component holds what is needed to
 * fill and show it. Each call creates a canvas of its own.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.menu;

/// <summary>
/// The message area of a scene, above everything else: a column of notes at the top centre, below the ride's
/// chat and respawn button, and the modal panel for failures.
/// </summary>
public static class MessageAreaBuilder
{
    public const string CanvasName = "Canvas MESSAGES";
    /// <summary>
    /// The slot index is appended, so the trailing space gives "Toast 0", "Toast 1" and so on.
    /// </summary>
    public const string ToastName = "Toast ";
    public const string ModalName = "Message Modal";
    public const string OkName = "Message OK";

    public static readonly Vector2 ToastSize = new(820f, 64f);

    /// <summary>Top of the first note: clear of the ride's chat (24…224) and respawn button (272…382).</summary>
    public const float ToastTop = 404f;

    public static MessageArea Build(EngineContext ctx)
    {
        // 60 sorts above the ride settings canvas (20) and the settings sub-screens (55), so a
        // message can show over an open settings screen.
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 60);
        var area = canvas.GameObject.AddComponent<MessageArea>();
        var top = new Vector2(0.5f, 0f);
        for (int i = 0; i < MessageCenter.MaxToasts; i++)
        {
            var slot = UiFactory.CreatePanel(canvas.Transform, ToastName + i, UiTheme.Popup, ToastSize);
            slot.OutlineColor = UiTheme.Accent;
            // Notes lie over live controls, so they must let touches through.
            slot.BlocksTouches = false;
            // Each slot sits one note height plus a gap of 10 below the last: slot 0 spans 404 to
            // 468, slot 1 starts at 478.
            slot.Rect().Place(top, top, new Vector2(0f, ToastTop + i * (ToastSize.Y + 10f)), ToastSize);
            var text = UiFactory.CreateText(slot.Transform, "Text", string.Empty, UiTheme.FontSmall, UiAlign.Center);
            text.WordWrap = false;
            text.Rect().Stretch(20f, 0f, 20f, 0f);
            slot.GameObject.SetActive(false);
            // Both lists grow in the same pass, so an index names the same note in each; keep the
            // two calls together.
            area.toastSlots.Add(slot);
            area.toastLabels.Add(text);
        }

        var modal = UiFactory.CreateDim(canvas.Transform, ModalName, 0.6f);
        var size = new Vector2(900f, 460f);
        var panel = UiFactory.CreatePanel(modal.Transform, "Panel", UiTheme.Popup, size);
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var title = UiFactory.CreateText(panel.Transform, "Title", string.Empty, UiTheme.FontTitle - 4f, UiAlign.Left);
        title.Bold = true;
        title.WordWrap = false;
        // 804 is the panel's 900 less a margin of 48 on either side; the body text uses the same
        // width.
        title.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 36f), new Vector2(804f, 60f));
        var accent = UiFactory.CreateImage(panel.Transform, "Accent", UiTheme.Accent, 3f);
        accent.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 102f), new Vector2(72f, 6f));
        var text2 = UiFactory.CreateText(panel.Transform, "Text", string.Empty, UiTheme.FontSmall, UiAlign.TopLeft, UiTheme.TextMuted);
        text2.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 130f), new Vector2(804f, 200f));
        var ok = UiFactory.CreateButton(panel.Transform, OkName, string.Empty, UiTheme.RowHeight, ButtonStyle.Primary, 220f);
        ok.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -36f), new Vector2(220f, UiTheme.RowHeight));
        LocalizedText.Bind(ok, TextKeys.MessageOk);
        modal.GameObject.SetActive(false);

        area.modal = modal.GameObject;
        area.modalTitle = title;
        area.modalText = text2;
        area.modalOk = ok;
        return area;
    }
}
