/*
 * Turns its own transform a little each frame, by an angle taken from the assigned body's speed.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;

namespace Motoville.Game.bike;

/// <summary>Spins a part (the pedals) in proportion to a body's speed.</summary>
public sealed class PedBik : Behaviour
{
    public Rigidbody? rb;
    public Vector3 rotationAxis = Vector3.UnitY;
    public float rotationSpeedMultiplier = 1f;

    protected override void OnFrame()
    {
        if (rb is null || rb.IsDestroyed) return;
        // Speed is a length, so rolling backwards turns the part the same way; 10 m/s × 1 × 0.02 s
        // gives 0.2 degrees.
        float degrees = rb.Velocity.Length() * rotationSpeedMultiplier * Context.Clock.DeltaTime;
        if (degrees == 0f) return;
        Transform.LocalRotation = Rotations.Normalize(Transform.LocalRotation * Rotations.FromAxisAngle(rotationAxis, degrees));
    }
}
