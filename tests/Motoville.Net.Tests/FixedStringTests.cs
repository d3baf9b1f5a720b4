/*
 * Pins down how the fixed-capacity strings cut, compare and repair text. Capacity counts UTF-8
 * bytes, not characters, and a cut falls back to the last whole character. Conversion from a
 * string does the cutting, so equality and hash codes work on what was kept.
 */
using System.Text;

namespace Motoville.Net.Tests;

public sealed class FixedStringTests
{
    [Theory]
    [InlineData("Guest", "Guest")]
    [InlineData("", "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012", "abcdefghijklmnopqrstuvwxyz012")] // exactly 29 bytes
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwxyz012")] // 30 bytes: cut to 29
    [InlineData("ééééééééééééééé", "éééééééééééééé")] // 30 bytes of 2-byte characters: 28 bytes, not half an é
    [InlineData("abcdefghijklmnopqrstuvwxyz😀", "abcdefghijklmnopqrstuvwxyz")] // the 4-byte emoji would need 30
    public void Text_of_32_bytes_keeps_at_most_29_bytes_and_never_splits_a_character(string input, string expected)
    {
        FixedString32 text = input;
        Assert.Equal(expected, (string)text);
        Assert.True(Encoding.UTF8.GetByteCount(text.Value) <= FixedString32.MaxBytes);
        // Bytes and characters differ here: the row of fifteen é keeps 14 characters, which is a
        // length of 28.
        Assert.Equal(Encoding.UTF8.GetByteCount(expected), text.ByteLength);
    }

    [Fact]
    public void Text_of_512_bytes_keeps_509_bytes()
    {
        string longText = new string('x', 508) + "ü" + "tail";
        FixedString512 text = longText;
        Assert.Equal(new string('x', 508), text.Value); // ü would end at byte 510
        Assert.Equal(509, ((FixedString512)new string('y', 600)).ByteLength);
    }

    [Fact]
    public void Equality_is_by_content_and_the_default_value_is_empty()
    {
        // The second string is built from an array to get a separate instance, so the comparison
        // cannot pass on reference identity.
        FixedString32 a = "rider", b = new string("rider".ToCharArray());
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(default(FixedString32) == "");
        Assert.Equal("", default(FixedString512).ToString());
        Assert.False(a == "Rider");
        // Both are cut to the same 29 letters.
        FixedString32 cutA = new string('a', 40), cutB = new string('a', 35);
        Assert.Equal(cutA, cutB); // equal once both are cut to capacity
    }

    [Fact]
    public void A_lone_surrogate_becomes_the_replacement_character_instead_of_invalid_bytes()
    {
        // Half of a surrogate pair has no UTF-8 form, so U+FFFD takes its place.
        FixedString32 text = "a\ud800b";
        Assert.Equal("a\ufffdb", text.Value);
    }
}
