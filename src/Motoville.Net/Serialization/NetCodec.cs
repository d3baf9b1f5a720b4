/*
 * Maps a value type T to a pair of delegates that write it to a NetWriter and read it back from a
 * NetReader. The runtime keeps separate static fields for each T, so the static constructor picks
 * the built-in pair once and later calls go straight to the delegates without testing the type
 * again. A type with no built-in pair stays unsupported until Register is called, and Write and
 * Read throw before that.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Net.Serialization;

public delegate void NetWrite<T>(NetWriter writer, T value);

/// <summary>
/// Func has no ref parameter, and without one the reads would advance only a copy of the caller's
/// reader.
/// </summary>
public delegate T NetRead<T>(ref NetReader reader);

/// <summary>
/// The wire form of one value type, used by replicated variables and server-call arguments. Built in: bool, byte,
/// int, uint, long, ulong, float, double, 3-float vector, rotation, four-channel colour and the fixed texts; a game
/// type registers its own form once with <see cref="Register"/>.
/// </summary>
public static class NetCodec<T>
{
    private static NetWrite<T>? write;
    private static NetRead<T>? read;

    static NetCodec()
    {
        // Held as object because the compiler can't convert NetWrite<bool> to NetWrite<T>. The
        // casts at the end succeed because the branch taken proves that T is that very type.
        object? w = null, r = null;
        var t = typeof(T);
        if (t == typeof(bool)) { w = (NetWrite<bool>)((x, v) => x.WriteBool(v)); r = (NetRead<bool>)((ref NetReader x) => x.ReadBool()); }
        else if (t == typeof(byte)) { w = (NetWrite<byte>)((x, v) => x.WriteByte(v)); r = (NetRead<byte>)((ref NetReader x) => x.ReadByte()); }
        else if (t == typeof(int)) { w = (NetWrite<int>)((x, v) => x.WriteInt(v)); r = (NetRead<int>)((ref NetReader x) => x.ReadInt()); }
        else if (t == typeof(uint)) { w = (NetWrite<uint>)((x, v) => x.WriteUInt(v)); r = (NetRead<uint>)((ref NetReader x) => x.ReadUInt()); }
        else if (t == typeof(long)) { w = (NetWrite<long>)((x, v) => x.WriteLong(v)); r = (NetRead<long>)((ref NetReader x) => x.ReadLong()); }
        else if (t == typeof(ulong)) { w = (NetWrite<ulong>)((x, v) => x.WriteULong(v)); r = (NetRead<ulong>)((ref NetReader x) => x.ReadULong()); }
        else if (t == typeof(float)) { w = (NetWrite<float>)((x, v) => x.WriteFloat(v)); r = (NetRead<float>)((ref NetReader x) => x.ReadFloat()); }
        else if (t == typeof(double)) { w = (NetWrite<double>)((x, v) => x.WriteDouble(v)); r = (NetRead<double>)((ref NetReader x) => x.ReadDouble()); }
        else if (t == typeof(Vector3)) { w = (NetWrite<Vector3>)((x, v) => x.WriteVector3(v)); r = (NetRead<Vector3>)((ref NetReader x) => x.ReadVector3()); }
        else if (t == typeof(Quaternion)) { w = (NetWrite<Quaternion>)((x, v) => x.WriteQuaternion(v)); r = (NetRead<Quaternion>)((ref NetReader x) => x.ReadQuaternion()); }
        else if (t == typeof(Color4)) { w = (NetWrite<Color4>)((x, v) => x.WriteColor(v)); r = (NetRead<Color4>)((ref NetReader x) => x.ReadColor()); }
        else if (t == typeof(FixedString32))
        {
            // Writer and reader take the same MaxBytes, so a text the writer accepts is never too
            // long for the reader.
            w = (NetWrite<FixedString32>)((x, v) => x.WriteUtf8(v.Value, FixedString32.MaxBytes));
            r = (NetRead<FixedString32>)((ref NetReader x) => new FixedString32(x.ReadUtf8(FixedString32.MaxBytes)));
        }
        else if (t == typeof(FixedString512))
        {
            w = (NetWrite<FixedString512>)((x, v) => x.WriteUtf8(v.Value, FixedString512.MaxBytes));
            r = (NetRead<FixedString512>)((ref NetReader x) => new FixedString512(x.ReadUtf8(FixedString512.MaxBytes)));
        }
        // When no branch matched, both are null and the casts pass null through, which leaves
        // IsSupported false.
        write = (NetWrite<T>?)w;
        read = (NetRead<T>?)r;
    }

    public static bool IsSupported => write is not null && read is not null;

    /// <summary>Gives a type without a built-in form its wire form; both sides must register the same one.</summary>
    public static void Register(NetWrite<T> writeValue, NetRead<T> readValue)
    {
        // Replaces a pair that is already set, a built-in one included.
        write = writeValue ?? throw new ArgumentNullException(nameof(writeValue));
        read = readValue ?? throw new ArgumentNullException(nameof(readValue));
    }

    public static void EnsureSupported()
    {
        if (!IsSupported)
            throw new NotSupportedException($"{typeof(T).Name} has no network form; register one with NetCodec<{typeof(T).Name}>.Register.");
    }

    public static void Write(NetWriter writer, T value)
    {
        EnsureSupported();
        // The delegate can't be null here, as EnsureSupported has just thrown otherwise.
        write!(writer, value);
    }

    public static T Read(ref NetReader reader)
    {
        EnsureSupported();
        return read!(ref reader);
    }
}
