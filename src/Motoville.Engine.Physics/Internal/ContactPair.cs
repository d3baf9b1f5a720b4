namespace Motoville.Engine.Physics.Internal;

/// <summary>Two colliders touching: kept while the contact lasts so its two views are reused every step.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
    public long LastSeenStep;
    public bool Begun;
    public bool Filled;
}
