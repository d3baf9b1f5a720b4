/*
 * Puts a rider figure in the scene and wires a canvas panel to the SkinSelector on that figure,
 * which holds the selection state. Build makes the figure first, then the widgets with the help of
 * Row and Caption, and the click listeners last, because they capture both. Clicks only call the
 * selector or show and hide the panel. The row values are written in one place, the local Refresh,
 * which runs from the selector's Changed event and from the text subscription.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.customization;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.customization;

/// <summary>
/// The menu's clothes selector: the rider standing beside the garage's turntable, and a panel to browse the
/// categories, pieces and colours, save the choice and reset to what is saved.
/// </summary>
public static class ClothesMenuBuilder
{
    /// <summary>
    /// Object names for the figure, panel and buttons. They are separate from what the player
    /// reads, which comes from text keys, the arrow glyphs or Refresh, so changing a caption leaves
    /// them as they are.
    /// </summary>
    public const string FigureName = "Piloto Vitrine";
    public const string OpenName = "Open Clothes";
    public const string PanelName = "Clothes Panel";
    public const string SaveName = "SalvarRoupas";
    public const string ResetName = "ResetarRoupas";
    public const string DoneName = "FecharRoupas";
    public const string CategoryPrevious = "Categoria Anterior";
    public const string CategoryNext = "Categoria Seguinte";
    public const string PiecePrevious = "Peca Anterior";
    public const string PieceNext = "Peca Seguinte";
    public const string TexturePrevious = "Cor Anterior";
    public const string TextureNext = "Cor Seguinte";

    /// <summary>Where the rider stands: at the front of the turntable, right of the bike on screen, turned toward the camera.</summary>
    public static readonly Vector3 FigurePosition = new(-1.6f, 0f, 1.5f);

    /// <summary>Builds the figure, the open button (placed by the caller's layout) and the panel; returns the panel.</summary>
    public static GameObject Build(EngineContext ctx, Transform canvas)
    {
        var (figure, table) = RiderClothes.StandingFigure(ctx, null, FigureName);
        figure.Transform.SetPositionAndRotation(FigurePosition, Rotations.FromEuler(0f, -25f, 0f));
        var selector = figure.AddComponent<SkinSelector>();
        // The selector works on the very table StandingFigure returned with this figure. The
        // category listeners read its Count on each click, so it has to be set before the buttons
        // can be used.
        selector.customizations = table;

        var open = UiFactory.CreateButton(canvas, OpenName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 240f);
        LocalizedText.Bind(open, TextKeys.ClothesOpen);
        open.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-460f, 52f), new Vector2(240f, 72f));

        var panel = UiFactory.CreatePanel(canvas, PanelName, UiTheme.Popup, new Vector2(620f, 700f));
        panel.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(64f, 196f), new Vector2(620f, 720f));
        var p = panel.Transform;
        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.ClothesTitle);
        title.Bold = true;
        title.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 32f), new Vector2(540f, 60f));
        var accent = UiFactory.CreateImage(p, "Accent", UiTheme.Accent, 2f);
        accent.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 100f), new Vector2(80f, 5f));

        // Offsets count down from the panel's top edge. The category row covers 140 to 236, and
        // the two smaller rows start at 300 and 420, each 30 below its caption, which is exactly
        // the caption's height.
        var category = Row(p, 140f, CategoryPrevious, CategoryNext, big: true);
        var piece = Row(p, 300f, PiecePrevious, PieceNext, big: false);
        var texture = Row(p, 420f, TexturePrevious, TextureNext, big: false);
        var pieceCaption = Caption(p, 270f, TextKeys.ClothesPiece);
        var textureCaption = Caption(p, 390f, TextKeys.ClothesTexture);
        _ = pieceCaption;
        _ = textureCaption;

        // The bottom buttons hang from the panel's lower edge, hence the negative offsets. In the
        // 720 high panel save and reset cover 510 to 590 and done covers 612 to 684, so the colour
        // row ending at 500 clears them by 10.
        var save = UiFactory.CreateButton(p, SaveName, string.Empty, 80f, ButtonStyle.Primary, 260f);
        LocalizedText.Bind(save, TextKeys.ClothesSave);
        save.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -130f), new Vector2(260f, 80f));
        var reset = UiFactory.CreateButton(p, ResetName, string.Empty, 80f, ButtonStyle.Secondary, 260f);
        LocalizedText.Bind(reset, TextKeys.ClothesReset);
        reset.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -130f), new Vector2(260f, 80f));
        var done = UiFactory.CreateButton(p, DoneName, string.Empty, 72f, ButtonStyle.Secondary, 540f);
        LocalizedText.Bind(done, TextKeys.ClothesDone);
        done.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(540f, 72f));
        // The selector keeps a reference to the save button's object, so this has to follow the
        // button's creation.
        selector.salvarcompras = save.GameObject;

        // The category arrows wrap round at both ends. With five categories, previous from 0 gives
        // 4 and next from 4 gives 0. The index is read from the selector at click time, so it
        // stays right if something else changes the category.
        category.Previous.OnClick.AddListener(() => selector.SelectCustomization(selector.selected - 1 < 0 ? selector.customizations.Count - 1 : selector.selected - 1));
        category.Next.OnClick.AddListener(() => selector.SelectCustomization(selector.selected + 1 >= selector.customizations.Count ? 0 : selector.selected + 1));
        piece.Previous.OnClick.AddListener(() => selector.IterateClothes(-1));
        piece.Next.OnClick.AddListener(() => selector.IterateClothes(1));
        texture.Previous.OnClick.AddListener(() => selector.IterateTextures(-1));
        texture.Next.OnClick.AddListener(() => selector.IterateTextures(1));
        save.OnClick.AddListener(selector.SaveAll);
        reset.OnClick.AddListener(selector.ResetAll);
        // Closing only hides the panel. Neither SaveAll nor ResetAll runs here, so leaving does
        // not by itself store or undo a choice.
        done.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        open.OnClick.AddListener(() => panel.GameObject.SetActive(true));

        // Copies the selector's state into the three row values. It reads everything afresh and
        // changes nothing in the selector, so it can run at any time and any number of times.
        void Refresh()
        {
            var c = selector.Current;
            // With no current category the labels keep whatever they showed before.
            if (c is null) return;
            category.Value.Text = Texts.Get(ctx, RiderClothes.TextKeyOf(c.name));
            // Indexes start at 0 and the player counts from 1, so index 0 of 4 pieces reads "1 /
            // 4".
            piece.Value.Text = $"{c.indexOfPiece + 1} / {c.pieces.Count}";
            var chosen = c.Chosen;
            // A dash stands for no chosen piece. The total is held at 1 or more, so a piece with
            // no textures and index 0 reads "1 / 1" and not "1 / 0".
            texture.Value.Text = chosen is null ? "–" : $"{chosen.indexSelected + 1} / {Math.Max(1, chosen.textures.Count)}";
        }
        selector.Changed += Refresh;
        // The category name is looked up in code and not bound to a key like the fixed captions,
        // so it needs this subscription to follow a change of texts.
        Texts.Subscribe(ctx, Refresh);
        // The panel starts hidden and the open button shows it. The figure is not a child of the
        // panel, so hiding the panel leaves the rider standing.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static TextLabel Caption(Transform parent, float y, string key)
    {
        var label = UiFactory.CreateText(parent, "Caption", string.Empty, 24f, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(label, key);
        label.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, y), new Vector2(540f, 30f));
        return label;
    }

    /// <summary>
    /// Builds one selector row: a field with a square arrow button at each end and a value label
    /// between them. The label starts empty and the buttons have no listeners; Build attaches those
    /// and Refresh fills the label.
    /// </summary>
    private static (Button Previous, Button Next, TextLabel Value) Row(Transform parent, float y, string previousName, string nextName, bool big)
    {
        // The buttons are 16 smaller than the row, which leaves 8 above, below and beside them: 80
        // in a 96 high row, 64 in an 80 high one.
        float h = big ? 96f : 80f;
        var field = UiFactory.CreateImage(parent, "Row", UiTheme.Field, UiTheme.Radius);
        field.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, y), new Vector2(540f, h));
        var previous = UiFactory.CreateButton(field.Transform, previousName, "<", h - 16f, ButtonStyle.Secondary, h - 16f);
        previous.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(h - 16f, h - 16f));
        var next = UiFactory.CreateButton(field.Transform, nextName, ">", h - 16f, ButtonStyle.Secondary, h - 16f);
        next.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(h - 16f, h - 16f));
        var value = UiFactory.CreateText(field.Transform, "Value", string.Empty, big ? UiTheme.FontTitle : UiTheme.FontBody, UiAlign.Center);
        value.Bold = big;
        value.WordWrap = false;
        // Insetting both sides by the row height keeps the text off the buttons, since each one
        // ends 8 short of that inset.
        value.Rect().Stretch(h, 0f, h, 0f);
        return (previous, next, value);
    }
}
