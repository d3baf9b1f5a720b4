using System.Globalization;
using System.Net;

namespace Motoville.Net.Discovery;

/// <summary>A typed "host:port" address of a room: an IPv4 address or a host name, and a port from 1 to 65535.</summary>
public static class LanAddress
{
    public const int MaxLength = 253 + 6;

    /// <summary>Splits and checks <paramref name="text"/>; false for anything that cannot be a room's address.</summary>
    public static bool TryParse(string? text, out string host, out ushort port)
    {
        host = string.Empty;
        port = 0;
        if (text is null) return false;
        text = text.Trim();
        if (text.Length == 0 || text.Length > MaxLength) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1 || text.IndexOf(':') != colon) return false;
        var portText = text[(colon + 1)..];
        if (!ushort.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port == 0) return false;
        var name = text[..colon];
        if (IPAddress.TryParse(name, out var ip))
        {
            // Only dotted quads: "1" or "1.2" would parse as addresses nobody means.
            if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork || name.Count(c => c == '.') != 3) return false;
            host = ip.ToString();
            return true;
        }
        if (!IsHostName(name)) return false;
        host = name.ToLowerInvariant();
        return true;
    }

    public static string Format(IPEndPoint endPoint) => endPoint.Address + ":" + endPoint.Port.ToString(CultureInfo.InvariantCulture);

    private static bool IsHostName(string name)
    {
        if (name.Length > 253) return false;
        foreach (var label in name.Split('.'))
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            foreach (char c in label)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        }
        // All digits and dots is a mistyped address, not a name.
        return name.Any(char.IsAsciiLetter);
    }
}
