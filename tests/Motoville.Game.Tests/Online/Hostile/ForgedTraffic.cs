/*
 * Builds forged protocol messages byte by byte and batches them into packets for a test to send.
 * BadWrite, ForgedFloat and Call each frame one message in the shared packet writer, then Queued
 * counts it and sends the packet once it holds 40. The caller must finish with Flush, or a partly
 * filled packet stays behind. Values come from the Random passed in, so a fixed seed and the same
 * order of calls repeat the same traffic.
 */
using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Net;
using Motoville.Net.Calls;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Online.Hostile;

/// <summary>
/// What a modified client puts on the wire: variable changes and server calls written by hand, with values no honest
/// peer would send (not finite, far out of range, bytes that are not the type at all). Messages are packed several
/// to a packet and sent on the reliable channel, as the game's own are.
/// </summary>
internal sealed class ForgedTraffic(Random random)
{
    private const int MessagesPerPacket = 40;

    /// <summary>
    /// Some entries are ordinary finite numbers, such as 123456, so a receiver that only tests for
    /// NaN and infinity would let them through.
    /// </summary>
    private static readonly float[] BadFloats =
        [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f, float.MaxValue, float.MinValue, 123456f, -98765f];

    /// <summary>
    /// One writer serves all messages, and a packet goes to the transport and peer of the call that
    /// flushes it. Flush before switching to another peer.
    /// </summary>
    private readonly NetWriter packet = Started();
    private int messages;

    /// <summary>
    /// Counts messages when they are queued, not when they leave: after 45 calls it reads 45 while
    /// 5 still wait for Flush.
    /// </summary>
    public int Sent { get; private set; }

    private static NetWriter Started()
    {
        var w = new NetWriter(4096);
        w.WriteByte(WireVersion.Current);
        return w;
    }

    /// <summary>One change of one variable to a value it must refuse.</summary>
    public void BadWrite(INetTransport transport, int peer, NetworkObject obj, NetworkBehaviour behaviour, NetworkVariableBase variable)
    {
        int start = MessageFraming.Begin(packet, MessageType.Variables);
        packet.WriteVarUInt(obj.NetworkObjectId);
        packet.WriteVarUInt((ulong)behaviour.BehaviourIndex);
        // The mask has one bit per variable, so index 3 gives 8 and exactly one value must follow.
        // C# uses only the low six bits of the shift count, so index 64 would wrap round to bit 0.
        packet.WriteVarUInt(1UL << variable.Index);
        WriteBadValue(variable.ValueType);
        MessageFraming.End(packet, start);
        Queued(transport, peer);
    }

    /// <summary>One change of a float variable to the given value.</summary>
    public void ForgedFloat(INetTransport transport, int peer, NetworkBehaviour behaviour, NetworkVariable<float> variable, float value)
    {
        int start = MessageFraming.Begin(packet, MessageType.Variables);
        packet.WriteVarUInt(behaviour.NetworkObjectId);
        packet.WriteVarUInt((ulong)behaviour.BehaviourIndex);
        packet.WriteVarUInt(1UL << variable.Index);
        packet.WriteFloat(value);
        MessageFraming.End(packet, start);
        Queued(transport, peer);
    }

    /// <summary>One call of a server call with random, often hostile, arguments.</summary>
    public void Call(INetTransport transport, int peer, NetworkObject obj, NetworkBehaviour behaviour, RegisteredServerCall call)
    {
        int start = MessageFraming.Begin(packet, MessageType.ServerCall);
        new ServerCallHeader(obj.NetworkObjectId, behaviour.BehaviourIndex, call.Index).Write(packet);
        // Arguments follow the header bare, with no count or type tags, so they must be written in
        // the declared order.
        foreach (var type in call.ArgumentTypes) WriteArgument(type);
        MessageFraming.End(packet, start);
        Queued(transport, peer);
    }

    public void Flush(INetTransport transport, int peer)
    {
        // Without this check an empty batch would go out as a packet holding only the version
        // byte.
        if (messages == 0) return;
        transport.Send(peer, packet.AsSpan(), NetChannel.ReliableOrdered);
        transport.Flush();
        packet.Clear();
        // Started runs only once, for the field, so the version byte has to be put back after each
        // Clear.
        packet.WriteByte(WireVersion.Current);
        messages = 0;
    }

    private void Queued(INetTransport transport, int peer)
    {
        Sent++;
        // Call this only after MessageFraming.End, because the 40th message triggers a Flush that
        // clears the writer.
        if (++messages >= MessagesPerPacket) Flush(transport, peer);
    }

    private float BadFloat() => BadFloats[random.Next(BadFloats.Length)];

    /// <summary>
    /// Each form holds at least one bad part: a bool byte is 2 to 255, and vectors and colours have
    /// a bad first and third component. An unlisted type throws, so a new kind of variable cannot
    /// go untested unnoticed.
    /// </summary>
    private void WriteBadValue(Type type)
    {
        if (type == typeof(float)) packet.WriteFloat(BadFloat());
        // Out of every int variable's range, the scores' (up to 99,999,999) included.
        else if (type == typeof(int)) packet.WriteInt(random.Next(2) == 0 ? int.MinValue + random.Next(1000) : int.MaxValue - random.Next(1_000_000_000));
        else if (type == typeof(bool)) packet.WriteByte((byte)random.Next(2, 256));
        else if (type == typeof(Motoville.Engine.Maths.Color4)) packet.WriteColor(new Motoville.Engine.Maths.Color4(BadFloat(), random.Next(2) == 0 ? 0.5f : BadFloat(), BadFloat(), 1f));
        else if (type == typeof(Vector3)) packet.WriteVector3(new Vector3(BadFloat(), random.Next(2) == 0 ? 0f : BadFloat(), BadFloat()));
        else if (type == typeof(Engine.Maths.Color4)) packet.WriteColor(new Engine.Maths.Color4(float.NaN, random.Next(2) == 0 ? 0.5f : BadFloat(), BadFloat(), 1f));
        else if (type == typeof(FixedString32) || type == typeof(FixedString512)) WriteBadText(type == typeof(FixedString32) ? FixedString32.MaxBytes : FixedString512.MaxBytes);
        else throw new InvalidOperationException($"no hostile form for {type.Name}");
    }

    private void WriteBadText(int maxBytes)
    {
        switch (random.Next(3))
        {
            case 0: // longer than the text may be
                // Declares maxBytes + 1 to maxBytes + 100 bytes but writes only maxBytes + 1, so
                // the stated length usually overruns the text as well.
                packet.WriteVarUInt((ulong)(maxBytes + 1 + random.Next(100)));
                for (int i = 0; i < maxBytes + 1; i++) packet.WriteByte((byte)'x');
                break;
            case 1: // not UTF-8
                packet.WriteVarUInt(3);
                // The length is honest here; 0xC3 needs a continuation byte from 0x80 to 0xBF, and
                // 0x28 is not one.
                packet.WriteByte(0xC3);
                packet.WriteByte(0x28);
                packet.WriteByte(0xFF);
                break;
            default: // control characters
                // Well-formed UTF-8 with only its content bad: the middle is the ANSI sequence
                // that clears a terminal.
                packet.WriteUtf8("a\u0001\u001b[2Jb\n", maxBytes);
                break;
        }
    }

    private void WriteArgument(Type type)
    {
        // Rolled anew for each argument, so one call can mix good and bad. A hostile roll can
        // still land on an acceptable int, ulong or bool, so calls do not match refusals one for
        // one.
        bool hostile = random.Next(2) == 0;
        if (type == typeof(Vector3))
            packet.WriteVector3(hostile ? new Vector3(BadFloat(), BadFloat(), BadFloat()) : new Vector3(random.Next(-50, 50), 1f, random.Next(-50, 50)));
        else if (type == typeof(Quaternion))
            packet.WriteQuaternion(hostile ? new Quaternion(BadFloat(), 0f, 0f, random.Next(2) == 0 ? 0f : BadFloat()) : Quaternion.Identity);
        else if (type == typeof(int)) packet.WriteInt(hostile ? random.Next(int.MinValue, int.MaxValue) : random.Next(0, 4));
        else if (type == typeof(ulong)) packet.WriteULong(hostile ? (ulong)random.NextInt64() : (ulong)random.Next(0, 4));
        else if (type == typeof(float)) packet.WriteFloat(hostile ? BadFloat() : 1f);
        else if (type == typeof(bool)) packet.WriteByte((byte)random.Next(0, hostile ? 256 : 2));
        else throw new InvalidOperationException($"no argument form for {type.Name}");
    }
}
