/*
 * Builds the consent popup in code and wires it to a Loading component, which it returns to the
 * caller. The canvas holds a full-size popup object, and that holds a dimming backdrop and a
 * centred panel with the title, the text and three buttons. Each button calls one handler on
 * Loading, so the component has to exist before the buttons are connected. The popup leaves here
 * hidden, and Loading keeps a reference to it.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.ads;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.ads;

/// <summary>The loading screen's consent: the popup and the <see cref="Loading"/> component that asks with it.</summary>
public static class ConsentPopupBuilder
{
    public const string CanvasName = "Consent Canvas";
    public const string PopupName = "Consent Popup";
    public const string AcceptName = "Accept";
    public const string CancelName = "Cancel";
    public const string PrivacyName = "Privacy Policy";

    public static Loading Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 50);
        var popup = UiFactory.CreateObject(canvas.Transform, PopupName, Vector2.Zero);
        popup.GetComponent<RectLayout>()!.Stretch();
        var dim = UiFactory.CreateImage(popup.Transform, "Backdrop", new Engine.Maths.Color4(0f, 0f, 0f, 0.55f));
        dim.Rect().Stretch();
        // Below the title and above the loading bar, both of which stay in view.
        var panel = UiFactory.CreatePanel(popup.Transform, "Panel", UiTheme.PanelRaised, new Vector2(980f, 480f));
        // Centre anchor and centre pivot, then 70 units down, since y grows downwards in this
        // layout.
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(980f, 480f));
        var p = panel.Transform;
        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.ConsentTitle);
        title.Bold = true;
        At(title, 56f, 44f, 868f, 70f);
        var text = UiFactory.CreateText(p, "Text", string.Empty, UiTheme.FontBody, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(text, TextKeys.ConsentText);
        At(text, 56f, 120f, 868f, 200f);

        // The component goes on the canvas object and not on the popup, so hiding the popup does
        // not deactivate the object that has to show it.
        var loading = canvas.GameObject.AddComponent<Loading>();
        loading.GDPR_Popup = popup;
        var accept = UiFactory.CreateButton(p, AcceptName, "Accept", UiTheme.RowHeight, ButtonStyle.Primary, 280f);
        At(accept, 56f, 364f, 280f, 80f);
        accept.OnClick.AddListener(loading.OnUserClickAccept);
        LocalizedText.Bind(accept, TextKeys.ConsentAccept);
        var cancel = UiFactory.CreateButton(p, CancelName, "No thanks", UiTheme.RowHeight, ButtonStyle.Secondary, 260f);
        At(cancel, 356f, 364f, 260f, 80f);
        cancel.OnClick.AddListener(loading.OnUserClickCancel);
        LocalizedText.Bind(cancel, TextKeys.ConsentCancel);
        var privacy = UiFactory.CreateButton(p, PrivacyName, "Privacy policy", UiTheme.RowHeight, ButtonStyle.Secondary, 288f);
        // The three buttons fill the 868 units between the 56 margins with gaps of 20: 56 + 280 +
        // 20 = 356, 356 + 260 + 20 = 636, and 636 + 288 = 924 = 980 - 56. Widening one means
        // moving those to its right.
        At(privacy, 636f, 364f, 288f, 80f);
        privacy.OnClick.AddListener(loading.OnUserClickPrivacyPolicy);
        LocalizedText.Bind(privacy, TextKeys.ConsentPrivacy);
        popup.SetActive(false);
        return loading;
    }

    /// <summary>
    /// Places a component by its top left corner, measured from the top left corner of its parent.
    /// </summary>
    private static void At(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
}
