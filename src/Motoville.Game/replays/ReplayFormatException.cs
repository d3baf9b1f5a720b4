namespace Motoville.Game.Replays;

/// <summary>A replay file that this game cannot read, with what is wrong with it.</summary>
public sealed class ReplayFormatException(string message, Exception? inner = null) : Exception(message, inner);
