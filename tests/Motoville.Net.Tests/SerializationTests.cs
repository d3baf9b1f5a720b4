/*
 * Checks the byte format directly, with no peers or transport: values go through NetWriter and
 * NetCodec into a buffer and come back through NetReader. One group of tests demands exact round
 * trips, another feeds damaged bytes and demands NetFormatException, and the last checks that a
 * NetworkVariable of an unsupported type cannot be constructed.
 */
using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Net.Serialization;

namespace Motoville.Net.Tests;

public sealed class SerializationTests
{
    private static T RoundTrip<T>(T value)
    {
        var w = new NetWriter(4);
        NetCodec<T>.Write(w, value);
        var r = new NetReader(w.AsSpan());
        var back = NetCodec<T>.Read(ref r);
        // Reading must use up exactly what was written; a codec that left bytes over would shift
        // every value after it in a longer message.
        Assert.True(r.AtEnd);
        return back;
    }

    public static TheoryData<object> Values => new()
    {
        true, false, (byte)200, int.MinValue, -1, int.MaxValue, uint.MaxValue, long.MinValue, ulong.MaxValue,
        -0.0f, float.Epsilon, float.MaxValue, float.NaN, 1e300, new Vector3(1.5f, -2, 3e-8f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new Color4(0.25f, 0.5f, 0.75f, 0.1f), (FixedString32)"Ünïcødé name", (FixedString512)new string('m', 509),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_built_in_type_reads_back_what_was_written(object value)
    {
        // The values arrive boxed, so each arm unboxes to the static type that selects the codec;
        // passing the object itself would ask for NetCodec<object>. A type added to Values needs
        // an arm here, or it ends in the exception.
        object back = value switch
        {
            bool v => RoundTrip(v),
            byte v => RoundTrip(v),
            int v => RoundTrip(v),
            uint v => RoundTrip(v),
            long v => RoundTrip(v),
            ulong v => RoundTrip(v),
            float v => RoundTrip(v),
            double v => RoundTrip(v),
            Vector3 v => RoundTrip(v),
            Quaternion v => RoundTrip(v),
            Color4 v => RoundTrip(v),
            FixedString32 v => RoundTrip(v),
            FixedString512 v => RoundTrip(v),
            _ => throw new ArgumentException(value.GetType().Name),
        };
        Assert.Equal(value, back);
        // Equals treats -0.0 and 0.0 as the same, and any NaN as equal to any other, so only the
        // bits show a lost sign or payload.
        if (value is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)back));
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(127UL)]
    [InlineData(128UL)]
    [InlineData(16384UL)]
    [InlineData(ulong.MaxValue)]
    public void Varints_round_trip_and_small_ones_take_one_byte(ulong value)
    {
        var w = new NetWriter();
        w.WriteVarUInt(value);
        // At seven bits a byte, 127 is the last value to fit in one, while 128 and 16384 (2 to the
        // 14th) are the first to need two and three.
        if (value < 128) Assert.Equal(1, w.Length);
        var r = new NetReader(w.AsSpan());
        Assert.Equal(value, r.ReadVarUInt());
    }

    /// <summary>
    /// The first varint never ends within ten bytes. The second ends at the tenth, but nine bytes
    /// already carry 63 bits, so only one more fits in a ulong and 0x7F brings seven. The vector is
    /// one byte short of three four-byte floats.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, "int")]
    [InlineData(new byte[] { 1, 2, 3 }, "int")]
    [InlineData(new byte[] { 2 }, "bool")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, "varint")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F }, "varint")]
    [InlineData(new byte[] { 30, 65, 65 }, "text32")] // length over 29
    [InlineData(new byte[] { 5, 65, 65 }, "text32")] // length past the end
    [InlineData(new byte[] { 2, 0xC3, 0x28 }, "text32")] // invalid UTF-8
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, "vector")]
    public void Truncated_or_out_of_range_input_throws_a_format_error_not_anything_else(byte[] data, string what)
    {
        // Throws accepts this exact type only, so an index or decoding exception fails the test.
        // So does a misspelt name in the data, which matches no case and reads nothing.
        Assert.Throws<NetFormatException>(() =>
        {
            var r = new NetReader(data);
            switch (what)
            {
                case "int": r.ReadInt(); break;
                case "bool": r.ReadBool(); break;
                case "varint": r.ReadVarUInt(); break;
                case "text32": NetCodec<FixedString32>.Read(ref r); break;
                case "vector": r.ReadVector3(); break;
            }
        });
    }

    [Fact]
    public void A_type_without_a_network_form_is_refused_when_the_variable_is_made()
    {
        // The constructor itself must throw, so an unsupported type shows up before anything is
        // sent.
        Assert.Throws<NotSupportedException>(() => new NetworkVariable<DateTime>());
        Assert.Throws<NotSupportedException>(() => new NetworkVariable<string>());
    }
}
