using System.Security.Cryptography;

#if SERVICES_CLIENT
namespace Motoville.Services.Client.Relay;
#else
namespace Motoville.Services.Relay;
#endif

/// <summary>Six-character join codes from an alphabet without look-alikes (no 0/O, 1/I/L); case-insensitive.</summary>
public static class JoinCodes
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int Length = 6;

    public static string Create() => new(RandomNumberGenerator.GetItems<char>(Alphabet, Length));

    /// <summary>The canonical (upper-case) form, or null when the text cannot be a join code.</summary>
    public static string? Normalize(string? text)
    {
        if (text is null) return null;
        var code = text.Trim().ToUpperInvariant();
        if (code.Length != Length) return null;
        foreach (var c in code)
        {
            if (!Alphabet.Contains(c)) return null;
        }
        return code;
    }
}
