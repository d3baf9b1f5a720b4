using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.online;

/// <summary>
/// The ride's chat panel, top centre (clear of the mode and settings buttons on the left): the lines (child 0, a scroll view whose content
/// is its child 0), the send button (child 1) and the input (child 2).
/// </summary>
public static class ChatPanelBuilder
{
    public const string CanvasName = "Canvas CHAT";
    public const string PanelName = "Chat";
    public const string LinesName = "Lines";
    public const string SendName = "Send";
    public const string InputName = "Message";
    public const string LineName = "TextBox";

    /// <summary>Characters a chat line may have; the bike's replicated line holds up to 509 bytes of UTF-8.</summary>
    public const int MaxLineLength = 160;

    /// <summary>One chat line: a small text label that wraps.</summary>
    public static readonly SpawnTemplate LineTemplate = new(LineName, BuildLine);

    public static laelekk Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 15);
        var top = new Vector2(0.5f, 0f);
        // See-through, so the street stays visible behind the chat while riding.
        var panel = UiFactory.CreatePanel(canvas.Transform, PanelName, UiTheme.Panel.WithAlpha(0.45f), new Vector2(700f, 200f));
        panel.Rect().Place(top, top, new Vector2(0f, 24f), new Vector2(700f, 200f));
        var p = panel.Transform;

        var lines = UiFactory.CreateScrollView(p, LinesName, spacing: 2f, padding: 6f);
        lines.Rect().Stretch(18f, 12f, 18f, 82f);

        var send = UiFactory.CreateButton(p, SendName, string.Empty, 58f, ButtonStyle.Primary, 130f);
        LocalizedText.Bind(send, TextKeys.ChatSend);
        send.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14f, -12f), new Vector2(130f, 58f));

        var input = UiFactory.CreateTextInput(p, InputName, string.Empty, MaxLineLength);
        if (input.Placeholder is TextLabel hint) LocalizedText.Bind(hint, TextKeys.ChatPlaceholder);
        input.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(536f, 58f));

        var chat = panel.GameObject.AddComponent<laelekk>();
        chat.TextBoxTemplate = LineTemplate;
        send.OnClick.AddListener(chat.MessageSend);
        input.GameObject.AddComponent<ChatReturnKey>().chat = chat;
        return chat;
    }

    private static GameObject BuildLine(EngineContext ctx)
    {
        var go = new GameObject(ctx, LineName);
        go.AddComponent<RectLayout>().Size = new Vector2(640f, 30f);
        var label = go.AddComponent<TextLabel>();
        label.FontSize = UiTheme.FontSmall - 2f;
        label.Color = UiTheme.Text;
        label.Alignment = UiAlign.Left;
        label.WordWrap = true;
        label.Outline = true;
        go.AddComponent<TextBox>();
        return go;
    }
}
