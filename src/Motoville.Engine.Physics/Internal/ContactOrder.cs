using Jitter2.Dynamics;

namespace Motoville.Engine.Physics.Internal;

/// <summary>
/// A solver contact's place in its store with the ids of its two shapes, sorted by the ids: the store's own order
/// follows the broadphase, which differs from process to process.
/// </summary>
internal readonly struct ContactOrder : IComparable<ContactOrder>
{
    public readonly ulong Key1;
    public readonly ulong Key2;
    public readonly int Index;

    public ContactOrder(ArbiterKey key, int index)
    {
        Key1 = key.Key1;
        Key2 = key.Key2;
        Index = index;
    }

    public int CompareTo(ContactOrder other)
    {
        if (Key1 != other.Key1) return Key1 < other.Key1 ? -1 : 1;
        if (Key2 != other.Key2) return Key2 < other.Key2 ? -1 : 1;
        return Index.CompareTo(other.Index);
    }
}
