using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.online;

/// <summary>Return in the chat input sends the line, like the send button.</summary>
public sealed class ChatReturnKey : Behaviour
{
    public laelekk? chat;

    private TextInput? input;
    private bool wasTyping;

    protected override void OnStart() => input = GetComponent<TextInput>();

    protected override void OnFrame()
    {
        // Return ends the edit before the frame's work, so the field had the focus last frame.
        if (!wasTyping || !input || input!.IsFocused) return;
        var keys = Context.Input;
        // The field has used the key, so only the text view of it still shows the press.
        if (keys.GetTextKeyDown(KeyCode.Return) || keys.GetTextKeyDown(KeyCode.KeypadEnter)) chat.Alive()?.MessageSend();
    }

    protected override void OnAfterFrame() => wasTyping = input && input!.IsFocused;
}
