using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.menus.texts;
using Motoville.Net;

namespace Motoville.Game.online;

/// <summary>
/// The ride's chat: sends the typed line through the local bike's replicated <see cref="fisicaandamoto.message"/>
/// and lists every line the bikes hand back (child 0 is the scrolling view, child 2 the input).
/// </summary>
public sealed class laelekk : NetworkBehaviour, IChatConsole
{
    public SpawnTemplate? TextBoxTemplate;
    public GameObject? scroll;
    public GameObject? message;

    private readonly ChatRateLimit sent = new();

    protected override void OnStart()
    {
        scroll = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        message = Transform.ChildCount > 2 ? Transform.GetChild(2).GameObject : null;
    }

    /// <summary>Sends the input's text as this rider's chat line and clears the input.</summary>
    public void MessageSend()
    {
        Context.Log.Info("Sending Message...");
        var input = message.Alive()?.GetComponent<TextInput>();
        string text = ChatRateLimit.StripControl(input?.Text ?? "");
        var owner = fisicaandamoto.Owner;
        if (owner is not null && text.Length > 0)
        {
            if (!sent.TryTake(Context.Clock.RealTime))
            {
                // The line stays in the input to be sent a moment later.
                MessageAppend(Texts.Get(Context, TextKeys.ChatTooFast));
                return;
            }
            owner.message.Value = new FixedString512(text);
        }
        if (input is not null) input.Text = "";
    }

    /// <summary>Adds one finished line ("name: text") at the end of the chat.</summary>
    public void MessageAppend(string text)
    {
        if (TextBoxTemplate is null || !scroll || scroll!.Transform.ChildCount == 0) return;
        var content = scroll.Transform.GetChild(0);
        var line = Context.Instantiate(TextBoxTemplate);
        line.Transform.SetParent(content, false);
        var label = line.GetComponentInChildren<TextLabel>(true);
        if (label is not null) label.Text = text;
        // The newest line comes into view.
        var view = scroll.GetComponent<ScrollView>();
        if (view is not null) view.VerticalPosition = 0f;
    }
}
