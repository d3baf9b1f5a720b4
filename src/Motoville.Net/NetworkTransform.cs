using System.Numerics;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;

namespace Motoville.Net;

/// <summary>
/// Owner-authoritative pose of this object. The owner sends its world pose every network tick while it moves (a few
/// repeats after it stops, then one a second) on the session's unreliable stream, quantised, together with the
/// object's variables that follow the pose clock (see <see cref="NetworkVariable{T}.FollowsPlayback"/>). Other peers play
/// the poses back a short delay behind the newest, blending between them, carry the last motion on briefly when
/// packets are missing, and jump without blending across a teleport.
/// </summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    private const int RepeatsAfterStop = 3;

    private readonly PoseBuffer buffer = new();
    private Calls.CallBudget? poseBudget;

    // Owner side.
    private Vector3 lastSentPosition;
    private Quaternion lastSentRotation;
    private bool sentOnce;
    private int quietTicks;
    private int ticksSinceSend;
    private ushort sequence;
    private byte teleportCount;

    // Receiving side.
    private bool receiving;
    private long newestTick;
    private byte receivedTeleportCount;
    private double playbackTick;
    private double ticksSinceNewest;
    private bool restartPlayback;
    private double localClock;
    private readonly float[] arrivalOffsets = new float[OffsetWindow];
    private int offsetCount;
    private int offsetNext;
    private Vector3 correction;
    private readonly List<IPlaybackStamped> awaitingStamp = new();

    // Arrivals the jitter is measured over (about a second at 30 Hz).
    private const int OffsetWindow = 32;

    // Beyond the measured spread: one lost pose is bridged by blending, not by guessing.
    private const double LossMarginTicks = 1.5;

    // How fast a correction after a guess fades (per second), and how far the playback clock may run fast or slow.
    private const float CorrectionFade = 8f;
    private const double MaxClockStretch = 0.25;

    /// <summary>Movement below this (metres) counts as standing still.</summary>
    public float PositionThreshold { get; set; } = 0.001f;

    /// <summary>Rotation below this (degrees) counts as not turning.</summary>
    public float RotationThreshold { get; set; } = 0.05f;

    /// <summary>The least time other peers play back behind the owner, in seconds; more when arrivals jitter.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

    /// <summary>The most the playback may lag behind the owner however bad the jitter, in seconds.</summary>
    public float MaxInterpolationDelay { get; set; } = 0.5f;

    /// <summary>Other peers: the owner tick shown now (fractional); every part that follows this object's motion uses it.</summary>
    public double PlaybackTick => playbackTick;

    /// <summary>Other peers: true once a pose arrived.</summary>
    public bool IsReceiving => receiving;

    /// <summary>Other peers: the owner tick of the newest pose received.</summary>
    public long NewestTick => newestTick;

    /// <summary>Other peers: the current playback delay in ticks, from the measured arrival jitter.</summary>
    public double PlaybackDelayTicks { get; private set; }

    /// <summary>How long other peers carry the last motion on when poses stop arriving, in seconds.</summary>
    public float MaxExtrapolation { get; set; } = 0.2f;

    /// <summary>A jump longer than this between two ticks is sent as a teleport (not blended).</summary>
    public float TeleportDistance { get; set; } = 10f;

    /// <summary>Seconds between repeats of an unchanged pose, so copies that lost the last packets still settle.</summary>
    public float HeartbeatInterval { get; set; } = 1f;

    /// <summary>Other peers: the owner's latest poses say it stands still, so playback holds rather than carries on.</summary>
    internal bool ReceivedAtRest => receiving && buffer.NewestTwoMatch;

    /// <summary>Owner: moves the object and tells the other peers to jump there rather than blend.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (IsOwner) { teleportCount++; sentOnce = false; }
    }

    protected override void OnNetworkSpawn()
    {
        sentOnce = false;
        Fresh = false;
        receiving = false;
        buffer.Clear();
        SpawnedObject?.Session?.AddTransform(this);
    }

    protected override void OnNetworkDespawn() => SpawnedObject?.Session?.RemoveTransform(this);

    /// <summary>What this transform's next stream entry carries: the owner's own pose, or on the server the one last received.</summary>
    internal StreamState Outgoing { get; private set; }

    /// <summary>Set when <see cref="Outgoing"/> is due on this tick's stream; the session clears it after sending.</summary>
    internal bool Fresh { get; set; }

    /// <summary>
    /// Owner, once per tick: decides whether the pose goes on this tick's stream (it moved, one of the few repeats
    /// after it stopped, the heartbeat, or its streamed values changed) and sets <see cref="Outgoing"/> and
    /// <see cref="Fresh"/>.
    /// </summary>
    internal void PrepareOwnerState(int tickRate, bool valuesChanged)
    {
        sequence++;
        ticksSinceSend++;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        // A broken pose stays here: the other peers keep the last good one.
        if (!PoseCodec.IsInWorld(position) || !PoseCodec.IsFinite(rotation)) return;
        bool moved = !sentOnce
            || Vector3.DistanceSquared(position, lastSentPosition) > PositionThreshold * PositionThreshold
            || AngleDegrees(rotation, lastSentRotation) > RotationThreshold;
        if (moved && sentOnce && Vector3.Distance(position, lastSentPosition) > TeleportDistance) teleportCount++;
        quietTicks = moved ? 0 : quietTicks + 1;
        bool heartbeat = ticksSinceSend >= Math.Max(1, (int)(HeartbeatInterval * tickRate));
        if (!moved && !valuesChanged && quietTicks > RepeatsAfterStop && !heartbeat) return;

        if (moved)
        {
            lastSentPosition = position;
            lastSentRotation = rotation;
        }
        sentOnce = true;
        ticksSinceSend = 0;
        Outgoing = new StreamState(sequence, teleportCount, QuantizedPose.From(lastSentPosition, lastSentRotation));
        Fresh = true;
    }

    /// <summary>Server: a client's pose of this transform that the other clients get with the next tick's stream.</summary>
    internal void RelayState(StreamState state)
    {
        Outgoing = state;
        Fresh = true;
    }

    /// <summary>Server: how many poses of this transform it takes from a peer, twice the tick rate with a second's burst.</summary>
    internal Calls.CallBudget PoseBudget(int tickRate)
    {
        int rate = Math.Max(1, 2 * tickRate);
        if (poseBudget is null || poseBudget.Limit.Burst != rate) poseBudget = new Calls.CallBudget(new ServerCallLimit(rate, rate));
        return poseBudget;
    }

    internal void ReceivePose(in PoseMessage m)
    {
        // A late pose from before a teleport already taken would throw the copy back across the jump.
        if (receiving && (sbyte)(m.TeleportCount - receivedTeleportCount) < 0) return;
        long tick = receiving ? newestTick + (short)(ushort)(m.Sequence - (ushort)newestTick) : m.Sequence;
        if (!receiving || m.TeleportCount != receivedTeleportCount)
        {
            // First pose or a teleport: jump there and restart the playback from it.
            if (!receiving) offsetCount = 0;
            buffer.Clear();
            buffer.Add(tick, m.Position, m.Rotation);
            newestTick = tick;
            receivedTeleportCount = m.TeleportCount;
            ticksSinceNewest = 0;
            restartPlayback = true;
            receiving = true;
            correction = Vector3.Zero;
            RecordArrival(tick);
            Transform.SetPositionAndRotation(m.Position, m.Rotation);
            return;
        }
        // A late pose still tells how late poses come, even when it is too late to show.
        if (tick > newestTick - OffsetWindow) RecordArrival(tick);
        // Older than the newest held: overtaken, of no use. One the playback has already passed is still the newest
        // word of where the owner is: the guess carried on so far eases onto it (a stopped owner repeats its pose
        // only once a second, and dropping those would leave the copy where the guess ended).
        if (tick <= newestTick) return;
        bool guessing = playbackTick > newestTick;
        Vector3 guessed = default;
        if (guessing) buffer.Sample(playbackTick, MaxExtrapolation * tickRateSeen, out guessed, out _);
        newestTick = tick;
        ticksSinceNewest = 0;
        buffer.Add(tick, m.Position, m.Rotation);
        if (guessing)
        {
            // The carried-on motion was a guess: the copy eases from it onto the real path instead of jumping.
            buffer.Sample(playbackTick, MaxExtrapolation * tickRateSeen, out var actual, out _);
            correction += guessed - actual;
            if (correction.LengthSquared() > TeleportDistance * TeleportDistance) correction = Vector3.Zero;
        }
    }

    private int tickRateSeen = 30;

    private void RecordArrival(long tick)
    {
        arrivalOffsets[offsetNext] = (float)(localClock - tick);
        offsetNext = (offsetNext + 1) % OffsetWindow;
        if (offsetCount < OffsetWindow) offsetCount++;
    }

    /// <summary>
    /// Other peers: a variable that follows this playback received a value in this network update; it is matched with
    /// the newest pose once the update has taken in everything that arrived (values and poses travel apart, and either
    /// may come first).
    /// </summary>
    internal void AwaitStamp(IPlaybackStamped line)
    {
        if (!awaitingStamp.Contains(line)) awaitingStamp.Add(line);
    }

    /// <summary>Other peers, every frame before the frame's physics: moves the object along the received poses.</summary>
    internal void Interpolate(float deltaTime, int tickRate)
    {
        for (int i = 0; i < awaitingStamp.Count; i++) awaitingStamp[i].StampArrivals(newestTick);
        awaitingStamp.Clear();
        tickRateSeen = tickRate;
        localClock += deltaTime * tickRate;
        if (!receiving || buffer.Count == 0) return;
        // The quickest recent arrival says how far the owner's clock is from ours; the spread above it is the jitter.
        float fastest = float.MaxValue, slowest = float.MinValue;
        for (int i = 0; i < offsetCount; i++)
        {
            fastest = MathF.Min(fastest, arrivalOffsets[i]);
            slowest = MathF.Max(slowest, arrivalOffsets[i]);
        }
        double delayTicks = Math.Clamp(slowest - fastest + LossMarginTicks, InterpolationDelay * tickRate, Math.Max(InterpolationDelay, MaxInterpolationDelay) * tickRate);
        PlaybackDelayTicks = delayTicks;
        double target = localClock - fastest - delayTicks;
        ticksSinceNewest += deltaTime * tickRate;
        double step = deltaTime * tickRate;
        if (restartPlayback)
        {
            restartPlayback = false;
            playbackTick = target;
        }
        else
        {
            playbackTick += step;
            double error = target - playbackTick;
            // Far off (a stall, a long gap): jump the playback clock; near: run it a little fast or slow, never backwards.
            if (Math.Abs(error) > delayTicks * 3 + 2) playbackTick = Math.Max(target, playbackTick - step);
            else playbackTick += Math.Clamp(error * Math.Min(1.0, deltaTime * 2.0), -step * MaxClockStretch, step * MaxClockStretch);
        }

        buffer.Sample(playbackTick, MaxExtrapolation * tickRate, out var position, out var rotation);
        correction *= MathF.Exp(-CorrectionFade * deltaTime);
        if (correction.LengthSquared() < 1e-8f) correction = Vector3.Zero;
        position += correction;
        if (position != Transform.Position || rotation != Transform.Rotation) Transform.SetPositionAndRotation(position, rotation);
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
