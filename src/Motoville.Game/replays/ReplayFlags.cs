namespace Motoville.Game.Replays;

/// <summary>A rider's state bits in one sample.</summary>
[Flags]
public enum ReplayFlags : byte
{
    None = 0,
    Wheelie = 1,
    Airborne = 2,
    Crashed = 4,
    Burnout = 8,
    OffBike = 16,
    ExhaustCut = 32,
    ExhaustFire = 64,

    /// <summary>The rider's body is in its wheelie pose (it follows the bike's wheelie a moment later).</summary>
    RiderWheelie = 128,
}
