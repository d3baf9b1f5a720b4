namespace Motoville.Game.Tricks;

/// <summary>Which personal bests a banked combo beat.</summary>
[Flags]
public enum BestsUpdate
{
    None = 0,
    Combo = 1,
    Wheelie = 2,
    Air = 4,
}
