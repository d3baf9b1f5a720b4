using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.online;

/// <summary>The back key (escape) quits the game.</summary>
public sealed class parodejaogar : Behaviour
{
    private bool typing;

    protected override void OnFrame()
    {
        // While a text field has the keyboard, escape only closes the field (the phone's back key closes the
        // keyboard first, too).
        if (!typing && Context.Input.GetKeyDown(KeyCode.Escape)) SairDoJogo();
    }

    protected override void OnAfterFrame() => typing = UiSystem.Find(Context)?.FocusedInput is not null;

    /// <summary>Ends the application.</summary>
    public void SairDoJogo()
    {
        Context.Log.Info("Saiu do jogo");
        Context.App.Quit();
    }
}
