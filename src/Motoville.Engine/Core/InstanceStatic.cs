namespace Motoville.Engine.Core;

/// <summary>
/// A "process-wide" reference that is really per running game instance, so several peers can run in one
/// process without sharing it. Reads as null before it is set and after the object it holds is destroyed.
/// </summary>
public sealed class InstanceStatic<T> where T : class
{
    private readonly int slot;

    public InstanceStatic() => slot = InstanceStaticSlots.Allocate();

    public T? Value
    {
        get
        {
            var value = EngineContext.Current.StaticSlots.Get(slot) as T;
            if (value is EngineObject eo && eo.IsDestroyed) return null;
            return value;
        }
        set => EngineContext.Current.StaticSlots.Set(slot, value);
    }

}
