/*
 * Appends encoded values to one byte array that grows on demand and is kept across Clear. Every
 * append ends in Reserve, which makes room, advances Length and returns the slice to fill.
 * InsertGap and the patch methods change bytes behind the end, so a caller can write a placeholder
 * length and correct it once the payload is known. Byte and field order mirror NetReader, so a
 * change here needs the same change there.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Motoville.Engine.Maths;

namespace Motoville.Net.Serialization;

/// <summary>A growable little-endian byte buffer, reused between packets so steady-state sending allocates nothing.</summary>
public sealed class NetWriter
{
    private byte[] buffer;

    /// <summary>
    /// A zero or negative capacity still gives 16 bytes.
    /// </summary>
    public NetWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy: later writes may change it, and after a resize it
    /// still shows the old array. Use it up before writing again.
    /// </summary>
    public ReadOnlySpan<byte> AsSpan() => new(buffer, 0, Length);

    public ReadOnlySpan<byte> AsSpan(int start, int length) => new(buffer, start, length);

    public void Clear() => Length = 0;

    /// <summary>Cuts the buffer back to an earlier length (drops what was written after it).</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    /// <summary>Opens <paramref name="count"/> bytes at <paramref name="position"/>, moving what follows along.</summary>
    public void InsertGap(int position, int count)
    {
        if (position < 0 || position > Length || count < 0) throw new ArgumentOutOfRangeException(nameof(position));
        int tail = Length - position;
        // May replace the array and raises Length, so the tail is measured beforehand and the copy
        // comes after.
        Reserve(count);
        // Array.Copy handles the overlap. With 5 bytes, position 2 and count 1, bytes 2 to 4 move
        // to 3 to 5, and byte 2 keeps its old value until patched.
        Array.Copy(buffer, position, buffer, position + count, tail);
    }

    /// <summary>Overwrites one byte already written.</summary>
    public void PatchByte(int position, byte value)
    {
        // The cast turns a negative position into a huge one, so one comparison covers both ends.
        if ((uint)position >= (uint)Length) throw new ArgumentOutOfRangeException(nameof(position));
        buffer[position] = value;
    }

    private Span<byte> Reserve(int count)
    {
        // Doubling keeps repeated small appends cheap, and the other operand covers one large
        // write: 16 full bytes plus 40 more need 56, not 32.
        if (Length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = new Span<byte>(buffer, Length, count);
        Length += count;
        return span;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);
    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
    public void WriteULong(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>Seven bits per byte, low bits first; small numbers take one byte.</summary>
    public void WriteVarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits, and 0x80 marks that more follow: 300 is written
            // as AC 02.
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    public void WriteColor(Color4 c)
    {
        WriteFloat(c.R);
        WriteFloat(c.G);
        WriteFloat(c.B);
        WriteFloat(c.A);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Length-prefixed UTF-8; the caller guarantees the text fits <paramref name="maxBytes"/>.</summary>
    public void WriteUtf8(string text, int maxBytes)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        // Checked before the length goes out, so a refused text leaves the buffer unchanged.
        if (count > maxBytes) throw new ArgumentException($"Text of {count} bytes exceeds {maxBytes}.", nameof(text));
        WriteVarUInt((ulong)count);
        Encoding.UTF8.GetBytes(text, Reserve(count));
    }

    /// <summary>Overwrites two bytes written earlier (a length placeholder).</summary>
    public void PatchUShort(int position, ushort value) =>
        BinaryPrimitives.WriteUInt16LittleEndian(new Span<byte>(buffer, position, 2), value);
}
