using System.Numerics;

namespace Motoville.Game.rider;

/// <summary>The values of the bike under a rider that the rider's lean follows, where no ridden bike gives them.</summary>
public interface IRiderSeat
{
    /// <summary>The rider's lean input, −1…1.</summary>
    float Lean { get; }

    /// <summary>The engine's pick-up, 0…1: how far the chest tucks in.</summary>
    float PickUp { get; }

    /// <summary>The bike body's rotation in the world.</summary>
    Quaternion BodyRotation { get; }
}
