using System.Text;

namespace Motoville.Net;

/// <summary>Cuts text to a UTF-8 byte budget without splitting a character.</summary>
internal static class FixedUtf8
{
    public static string Fit(string? text, int maxBytes)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Short ASCII text (names, most chat) fits as it is.
        if (text.Length <= maxBytes && Ascii.IsValid(text)) return text;
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int cut = bytes.Length;
        if (cut > maxBytes)
        {
            cut = maxBytes;
            // Back off to the first byte of the character that would be split.
            while (cut > 0 && (bytes[cut] & 0xC0) == 0x80) cut--;
        }
        return Encoding.UTF8.GetString(bytes, 0, cut);
    }
}
