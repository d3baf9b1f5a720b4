using System.Numerics;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;

namespace Motoville.Net;

/// <summary>
/// Owner-authoritative pose of this object. The owner sends its world pose every network tick while it moves (a few
/// repeats after it stops, then one a second), unreliable and sequenced, the rotation quantised. Other peers play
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

    /// <summary>Movement below this (metres) counts as standing still.</summary>
    public float PositionThreshold { get; set; } = 0.001f;

    /// <summary>Rotation below this (degrees) counts as not turning.</summary>
    public float RotationThreshold { get; set; } = 0.05f;

    /// <summary>How far behind the newest received pose other peers play back, in seconds.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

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
        receiving = false;
        buffer.Clear();
        SpawnedObject?.Session?.AddTransform(this);
    }

    protected override void OnNetworkDespawn() => SpawnedObject?.Session?.RemoveTransform(this);

    /// <summary>Owner, once per tick: writes a pose message when one is due. False when nothing needs sending.</summary>
    internal bool TryWriteOwnerPose(NetWriter w, int tickRate)
    {
        sequence++;
        ticksSinceSend++;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        // A broken pose stays here: the other peers keep the last good one.
        if (!PoseCodec.IsInWorld(position) || !PoseCodec.IsFinite(rotation)) return false;
        bool moved = !sentOnce
            || Vector3.DistanceSquared(position, lastSentPosition) > PositionThreshold * PositionThreshold
            || AngleDegrees(rotation, lastSentRotation) > RotationThreshold;
        if (moved && sentOnce && Vector3.Distance(position, lastSentPosition) > TeleportDistance) teleportCount++;
        quietTicks = moved ? 0 : quietTicks + 1;
        bool heartbeat = ticksSinceSend >= Math.Max(1, (int)(HeartbeatInterval * tickRate));
        if (!moved && quietTicks > RepeatsAfterStop && !heartbeat) return false;

        if (moved)
        {
            lastSentPosition = position;
            lastSentRotation = rotation;
        }
        sentOnce = true;
        ticksSinceSend = 0;
        int start = MessageFraming.Begin(w, MessageType.Pose);
        new PoseMessage(SpawnedObject!.NetworkObjectId, BehaviourIndex, sequence, teleportCount, lastSentPosition, lastSentRotation).Write(w);
        MessageFraming.End(w, start);
        return true;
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
            buffer.Clear();
            buffer.Add(tick, m.Position, m.Rotation);
            newestTick = tick;
            receivedTeleportCount = m.TeleportCount;
            ticksSinceNewest = 0;
            restartPlayback = true;
            receiving = true;
            Transform.SetPositionAndRotation(m.Position, m.Rotation);
            return;
        }
        if (tick <= newestTick) return;
        newestTick = tick;
        ticksSinceNewest = 0;
        buffer.Add(tick, m.Position, m.Rotation);
    }

    /// <summary>Other peers, every frame before the frame's physics: moves the object along the received poses.</summary>
    internal void Interpolate(float deltaTime, int tickRate)
    {
        if (!receiving || buffer.Count == 0) return;
        double delayTicks = InterpolationDelay * tickRate;
        // Where the owner is now, as far as this peer can tell, minus the playback delay.
        double target = newestTick + ticksSinceNewest - delayTicks;
        ticksSinceNewest += deltaTime * tickRate;
        if (restartPlayback)
        {
            restartPlayback = false;
            playbackTick = target;
        }
        else
        {
            playbackTick += deltaTime * tickRate;
            double error = target - playbackTick;
            // Far off (a stall, a long gap): jump the playback clock; near: drift towards the target gently.
            if (Math.Abs(error) > delayTicks * 3 + 2) playbackTick = target;
            else playbackTick += error * Math.Min(1.0, deltaTime * 2.0);
        }

        buffer.Sample(playbackTick, MaxExtrapolation * tickRate, out var position, out var rotation);
        if (position != Transform.Position || rotation != Transform.Rotation) Transform.SetPositionAndRotation(position, rotation);
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
