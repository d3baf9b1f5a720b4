namespace Motoville.Game.Tricks;

/// <summary>The families of tricks the local bike can score.</summary>
public enum TrickKind
{
    Wheelie,
    Stoppie,
    Air,
    Pose,
    Burnout,
    NearMiss,
}
