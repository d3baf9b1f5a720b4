using Motoville.Net.Serialization;

namespace Motoville.Net;

/// <summary>
/// A value kept equal on every peer. Everyone reads; only the owner of the object writes (a write from any other
/// peer is refused and logged). A write that changes the value notifies local listeners at once and is sent with
/// the next network tick; a write of the same value does nothing. Received changes notify between frames.
/// </summary>
public sealed class NetworkVariable<T> : NetworkVariableBase
{
    private static readonly EqualityComparer<T> Comparer = EqualityComparer<T>.Default;
    private T value;
    private T pending = default!;
    private bool hasPending;

    public NetworkVariable(T initialValue = default!)
    {
        NetCodec<T>.EnsureSupported();
        value = initialValue;
    }

    /// <summary>Raised with (previous, current) on every peer whenever the value changes, the owner included.</summary>
    public event Action<T, T>? OnValueChanged;

    public T Value
    {
        get => value;
        set => Set(value);
    }

    internal override Type ValueType => typeof(T);

    private void Set(T next)
    {
        var behaviour = Behaviour;
        if (behaviour is not null && !behaviour.MayWriteVariable(this)) return;
        if (Comparer.Equals(value, next)) return;
        var previous = value;
        value = next;
        behaviour?.VariableChanged(this);
        Notify(previous, next);
    }

    private void Notify(T previous, T current)
    {
        var handlers = OnValueChanged;
        if (handlers is null) return;
        try { handlers(previous, current); }
        catch (Exception e)
        {
            if (Behaviour?.SpawnedObject is { } owner) owner.Context.Log.Exception(e, $"change notification of '{Name}' on '{owner.GameObject.Name}'");
            else throw;
        }
    }

    internal override void WriteValue(NetWriter writer) => NetCodec<T>.Write(writer, value);

    internal override void ReadPending(ref NetReader reader)
    {
        pending = NetCodec<T>.Read(ref reader);
        hasPending = true;
    }

    internal override bool CommitPending(bool notify)
    {
        if (!hasPending) return false;
        hasPending = false;
        var next = pending;
        pending = default!;
        if (Comparer.Equals(value, next)) return false;
        var previous = value;
        value = next;
        if (notify) Notify(previous, next);
        return true;
    }

    internal override void DiscardPending()
    {
        hasPending = false;
        pending = default!;
    }

    public override string ToString() => $"{Name} = {value}";
}
