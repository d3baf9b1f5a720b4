namespace Motoville.Engine.Physics.Internal;

/// <summary>A collider inside a trigger volume.</summary>
internal sealed class TriggerPair
{
    public Collider Trigger = null!;
    public Collider Other = null!;
    public long LastSeenStep;
    public bool Entered;
}
