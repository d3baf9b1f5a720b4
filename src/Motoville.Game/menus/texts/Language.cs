namespace Motoville.Game.menus.texts;

/// <summary>The languages the game's texts come in.</summary>
public enum Language
{
    English,
    Portugues,
}
