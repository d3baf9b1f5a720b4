using Motoville.Engine.Core;

namespace Motoville.Game.online;

/// <summary>
/// Quits the game. On the desktop the back key (escape) opens the pause menu instead, whose Quit calls
/// <see cref="SairDoJogo"/>.
/// </summary>
public sealed class parodejaogar : Behaviour
{
    /// <summary>Ends the application.</summary>
    public void SairDoJogo()
    {
        Context.Log.Info("Saiu do jogo");
        Context.App.Quit();
    }
}
