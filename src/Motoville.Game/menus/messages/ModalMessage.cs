namespace Motoville.Game.menus.messages;

/// <summary>A message the player has to acknowledge.</summary>
public sealed record ModalMessage(string Title, string Text);
