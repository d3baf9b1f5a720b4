using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics;

/// <summary>
/// A contact between two colliders as one side sees it: <see cref="Collider"/> is the other side. The instance lives
/// as long as the contact and is refreshed every step; listeners must not keep it past the callback.
/// </summary>
public sealed class Collision
{
    internal const int MaxPoints = 8;
    private readonly ContactPoint[] points = new ContactPoint[MaxPoints];

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this side at the first contact point.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the solver applied to this side in the last step (newton-seconds).</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/> and returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        int n = Math.Min(into.Length, ContactCount);
        points.AsSpan(0, n).CopyTo(into);
        return n;
    }

    internal void Reset(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
        ContactCount = 0;
        Impulse = Vector3.Zero;
        RelativeVelocity = Vector3.Zero;
    }

    internal void AddPoint(in ContactPoint p)
    {
        if (ContactCount < MaxPoints) points[ContactCount++] = p;
    }
}
