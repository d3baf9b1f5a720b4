using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>One live particle. Positions are in world space, or the emitter's local space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color4 StartColor;
    /// <summary>Spin of the billboard in radians.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 at birth … 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
