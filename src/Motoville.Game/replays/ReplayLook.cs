using System.Globalization;
using System.Text;
using Motoville.Engine.Maths;

namespace Motoville.Game.Replays;

/// <summary>
/// A bike's parts and paint packed as a replay rider keeps them: per slot, in the bike's slot order, the mounted part
/// (2 hex digits) and the primary and secondary paint ("RRGGBBAA" each). Empty when not known.
/// </summary>
public static class ReplayLook
{
    public const int MaxSlots = 16;
    public const int SlotChars = 18;
    public const int SlotBytes = 9;

    public static string Pack(IReadOnlyList<ReplayPart> parts)
    {
        var sb = new StringBuilder(parts.Count * SlotChars);
        for (int i = 0; i < parts.Count && i < MaxSlots; i++)
        {
            var p = parts[i];
            sb.Append(Math.Clamp(p.Active, 0, 255).ToString("X2", CultureInfo.InvariantCulture)).Append(p.Primary.ToHex()).Append(p.Secondary.ToHex());
        }
        return sb.ToString();
    }

    public static bool IsPacked(string? text)
    {
        if (text is null || text.Length % SlotChars != 0 || text.Length > MaxSlots * SlotChars) return false;
        foreach (char c in text) if (!char.IsAsciiHexDigitUpper(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>The slots of a packed look; none for text that is not one.</summary>
    public static List<ReplayPart> Unpack(string? text)
    {
        var parts = new List<ReplayPart>();
        if (!IsPacked(text)) return parts;
        for (int at = 0; at < text!.Length; at += SlotChars)
        {
            int active = int.Parse(text.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            // IsPacked let only hex digits through, so both paints parse.
            if (!Color4.TryParseHex(text.AsSpan(at + 2, 8), out var primary) || !Color4.TryParseHex(text.AsSpan(at + 10, 8), out var secondary)) return new List<ReplayPart>();
            parts.Add(new ReplayPart(active, primary, secondary));
        }
        return parts;
    }

    /// <summary>The look as the file stores it: one byte per hex pair.</summary>
    public static byte[] ToBytes(string packed)
    {
        if (!IsPacked(packed)) return [];
        return Convert.FromHexString(packed);
    }

    public static string FromBytes(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);
}
