using Motoville.Net.Serialization;

namespace Motoville.Net;

/// <summary>
/// A value kept equal on every peer. Everyone reads; only the owner of the object writes (a write from any other
/// peer is refused and logged). A write that changes the value notifies local listeners at once and is sent with
/// the next network tick; a write of the same value does nothing. Received changes notify between frames.
/// Values must be finite (floating-point types) and pass the rule the component declares with <see cref="Validate"/>
/// or the range helpers of <see cref="NetworkVariableRanges"/>: a value that fails is neither stored nor sent, and a
/// received one is dropped.
/// </summary>
public sealed class NetworkVariable<T> : NetworkVariableBase
{
    private static readonly EqualityComparer<T> Comparer = EqualityComparer<T>.Default;
    private T value;
    private T pending = default!;
    private bool hasPending;
    private Func<T, bool>? rule;
    private long lastLocalRefusalLog = long.MinValue;
    private PlaybackDelayLine<T>? playback;
    private NetworkTransform? playbackClock;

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

    /// <summary>
    /// The value to show with the object's pose: on a remote copy whose variable <see cref="FollowsPlayback"/>, the one
    /// received as long before as its pose playback runs behind; everywhere else <see cref="Value"/>.
    /// </summary>
    public T Shown
    {
        get
        {
            if (playback is null || Behaviour is not { IsSpawned: true, IsOwner: false } b || PlaybackClock(b) is not { } clock) return value;
            return playback.Shown(clock.PlaybackTick);
        }
    }

    private NetworkTransform? PlaybackClock(NetworkBehaviour b) =>
        playbackClock ??= b.GameObject.GetComponent<NetworkTransform>() ?? b.GameObject.Transform.Root.GameObject.GetComponent<NetworkTransform>();

    /// <summary>
    /// Remote copies show this variable on the same clock as the object's pose (wheel spin, lean, suspension), read
    /// through <see cref="Shown"/>. On an object with a <see cref="NetworkTransform"/> it travels with the pose on the
    /// unreliable stream: every peer ends on its latest value (sent until acknowledged), in order, though a value
    /// overtaken before it arrived is skipped; keep values that must each arrive (events, texts) off the pose clock.
    /// Returns the variable so a field can declare it where it is created.
    /// </summary>
    public NetworkVariable<T> FollowsPlayback()
    {
        playback ??= new PlaybackDelayLine<T>(value);
        return this;
    }

    internal override Type ValueType => typeof(T);

    internal override bool FollowsPoseClock => playback is not null;

    /// <summary>What the declared rule allows, for messages ("within -90…90"); empty when only finiteness is checked.</summary>
    public string Rule { get; private set; } = "";

    /// <summary>
    /// Declares the values this variable may hold besides being finite; call before the object is spawned. Returns
    /// the variable so a field can declare it where it is created.
    /// </summary>
    public NetworkVariable<T> Validate(Func<T, bool> accepts, string description)
    {
        ArgumentNullException.ThrowIfNull(accepts);
        if (Behaviour?.SpawnedObject is not null) throw new InvalidOperationException($"The rule of '{Name}' is declared after the object was spawned.");
        rule = accepts;
        Rule = description ?? "";
        if (!Accepts(value)) throw new ArgumentException($"The current value {value} of '{Name}' breaks its own rule ({Rule}).", nameof(accepts));
        return this;
    }

    /// <summary>True when the value is finite and passes the declared rule.</summary>
    public bool Accepts(T candidate)
    {
        if (!NetValueChecks<T>.IsFinite(candidate)) return false;
        if (rule is null) return true;
        try { return rule(candidate); }
        catch (Exception e) when (e is ArithmeticException or ArgumentException or InvalidOperationException) { return false; }
    }

    internal override bool HoldsAcceptedValue => Accepts(value);

    internal override string Describe()
    {
        string kind = NetValueChecks<T>.HasFiniteCheck ? "a finite value" : "a value";
        return Rule.Length == 0 ? kind : kind + " " + Rule;
    }

    private void Set(T next)
    {
        var behaviour = Behaviour;
        if (behaviour is not null && !behaviour.MayWriteVariable(this)) return;
        if (!Accepts(next))
        {
            RefuseLocal(next);
            return;
        }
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

    internal override bool ReadPending(ref NetReader reader)
    {
        var received = NetCodec<T>.Read(ref reader);
        if (!Accepts(received))
        {
            RefusedValue = received?.ToString() ?? "null";
            return false;
        }
        pending = received;
        hasPending = true;
        return true;
    }

    // Game code on this peer produced a value the variable refuses: keep the old value, say so at most once a minute.
    private void RefuseLocal(T next)
    {
        RefusedLocally++;
        long now = Environment.TickCount64;
        if (lastLocalRefusalLog != long.MinValue && now - lastLocalRefusalLog < Session.RefusalLog.DetailIntervalMs) return;
        lastLocalRefusalLog = now;
        var behaviour = Behaviour;
        if (behaviour is null) return;
        behaviour.Context.Log.Error(
            $"Value {next} for '{Name}' of {behaviour.GetType().Name} on '{behaviour.GameObject.Name}' refused: it must be {Describe()}; " +
            $"it keeps {value} ({RefusedLocally} refused so far, logged once a minute).");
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
        if (playback is not null && Behaviour is { } b)
        {
            // Sent with the owner's pose of that tick: it shows once the playback reaches the newest pose of this update.
            if (notify && PlaybackClock(b) is { IsReceiving: true } clock)
            {
                playback.Push(clock.NewestTick, next);
                clock.AwaitStamp(playback);
            }
            else playback.Flush(next);
        }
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
