/*
 * Walks a cursor over a span of received bytes, decoding little-endian numbers, varints, text and
 * vectors. Every read ends in Take, the one place that checks the remaining length and moves the
 * position on. As a mutable struct the reader must be handed on by ref, or the callee advances its
 * own copy and the caller reads the same bytes again. After an exception the position may sit in
 * the middle of a value.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Motoville.Engine.Maths;

namespace Motoville.Net.Serialization;

/// <summary>
/// Bounds-checked reads over received bytes. Every shortfall or out-of-range value throws
/// <see cref="NetFormatException"/>, which the receive loop turns into a dropped message.
/// </summary>
public ref struct NetReader
{
    /// <summary>
    /// The second argument makes malformed bytes throw instead of turning into replacement
    /// characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public NetReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public readonly int Position => position;
    public readonly int Remaining => data.Length - position;
    public readonly bool AtEnd => position >= data.Length;

    private ReadOnlySpan<byte> Take(int count)
    {
        // Compares with what is left rather than testing position + count, which could overflow
        // for a huge count.
        if (count < 0 || count > data.Length - position)
            throw new NetFormatException($"truncated: wanted {count} bytes at {position}, {data.Length - position} left");
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1) throw new NetFormatException($"bool byte {b}");
        return b == 1;
    }

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public ulong ReadVarUInt()
    {
        ulong result = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            // The tenth byte lands at shift 63, where one bit of the result is left: 1 fits, while
            // 2 or a continuation bit does not.
            if (shift == 63 && b > 1) throw new NetFormatException("varint overflows 64 bits");
            // The bytes AC 02 give 0x2C = 44, then 2 << 7 = 256, together 300.
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new NetFormatException("varint longer than 10 bytes");
    }

    /// <summary>A varint that must not exceed <paramref name="max"/> (counts, indexes).</summary>
    public int ReadVarInt(int max)
    {
        ulong v = ReadVarUInt();
        // Compared as ulong before the cast, so a value above int.MaxValue can't wrap into range.
        if (v > (ulong)max) throw new NetFormatException($"value {v} exceeds {max}");
        return (int)v;
    }

    /// <summary>
    /// C# evaluates arguments left to right, so the floats are taken in X, Y, Z order.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public Color4 ReadColor() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>Length-prefixed UTF-8 of at most <paramref name="maxBytes"/> bytes; invalid UTF-8 is refused.</summary>
    public string ReadUtf8(int maxBytes)
    {
        int count = ReadVarInt(maxBytes);
        var bytes = Take(count);
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new NetFormatException("invalid UTF-8 text"); }
    }

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    public void Skip(int count) => Take(count);
}
