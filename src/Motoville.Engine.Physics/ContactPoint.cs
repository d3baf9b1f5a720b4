using System.Numerics;

namespace Motoville.Engine.Physics;

/// <summary>One point of a contact, seen from the receiving side: the normal points away from the other collider.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Penetration depth (positive) or gap (negative) when the contact was made.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}
