using Motoville.Engine.Core;

namespace Motoville.Game.menus;

/// <summary>Shows or hides the object a button passes in.</summary>
public sealed class AbrirFechar : Behaviour
{
    public void showIt(GameObject? obj) => obj.Alive()?.SetActive(true);

    public void hideIt(GameObject? obj) => obj.Alive()?.SetActive(false);
}
