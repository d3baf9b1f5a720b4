namespace Motoville.Game.Tricks;

/// <summary>The trick a stunt pose scores as: its name on screen and its points per second held.</summary>
public sealed record PoseRate(string Title, float PerSecond);
