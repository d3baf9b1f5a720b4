using Motoville.Engine.Core;

namespace Motoville.Game.menus;

/// <summary>Goes to the stunt park.</summary>
public sealed class TrocarCena : Behaviour
{
    public void SwitchScene() => Context.Scenes.LoadScene(MotovilleGame.PlayScene);
}
