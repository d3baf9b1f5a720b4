using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.online;

/// <summary>The menu's update notice: a centred panel over a dimmed screen, shown once when asked for.</summary>
public static class UpdateNoticeBuilder
{
    public const string PanelName = "Update Notice";
    public const string CloseName = "Close Update Notice";

    /// <summary>Builds the hidden notice under <paramref name="parent"/> (the menu canvas; build it last so it draws on top).</summary>
    public static Atualizar Build(EngineContext ctx, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var shade = UiFactory.CreateImage(parent, PanelName, new Color4(0f, 0f, 0f, 0.6f));
        shade.Rect().Stretch();
        var panel = UiFactory.CreatePanel(shade.Transform, "Panel", UiTheme.PanelRaised, new Vector2(760f, 330f));
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 330f));
        var title = UiFactory.CreateText(panel.Transform, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.UpdateTitle);
        title.Bold = true;
        title.WordWrap = false;
        title.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 32f), new Vector2(680f, 60f));
        var text = UiFactory.CreateText(panel.Transform, "Text", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(text, TextKeys.UpdateText);
        text.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 108f), new Vector2(680f, 90f));
        var close = UiFactory.CreateButton(panel.Transform, CloseName, string.Empty, UiTheme.RowHeight, ButtonStyle.Primary, 220f);
        LocalizedText.Bind(close, TextKeys.MessageOk);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -32f), new Vector2(220f, UiTheme.RowHeight));
        var notice = shade.GameObject;
        close.OnClick.AddListener(() => notice.SetActive(false));
        notice.SetActive(false);

        // The checker lives outside the hidden notice so it keeps running.
        var checker = new GameObject(ctx, "Update Check").AddComponent<Atualizar>();
        checker.atualizarPanel = notice;
        return checker;
    }
}
