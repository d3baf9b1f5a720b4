namespace Motoville.Game.online;

/// <summary>
/// Checks an address of the online services as a player or operator types it: http or https, a host, no user name
/// or password (they would sit in the settings file in the clear), no query or fragment. Empty means the services
/// this machine runs itself.
/// </summary>
public static class ServicesAddress
{
    /// <summary>True when <paramref name="text"/> is usable; <paramref name="url"/> is null for the empty text.</summary>
    public static bool TryParse(string? text, out Uri? url, out string error)
    {
        url = null;
        error = string.Empty;
        var trimmed = (text ?? string.Empty).Trim();
        if (trimmed.Length == 0) return true;
        if (trimmed.Length > 2048) { error = "The services address is too long."; return false; }
        if (!Uri.TryCreate(trimmed.EndsWith('/') ? trimmed : trimmed + "/", UriKind.Absolute, out var parsed)
            || parsed.Scheme is not ("http" or "https") || string.IsNullOrEmpty(parsed.Host))
        {
            error = $"'{trimmed}' is not an http or https address (for example https://rooms.example.net/).";
            return false;
        }
        if (!string.IsNullOrEmpty(parsed.UserInfo))
        {
            error = "The services address may not hold a user name or password.";
            return false;
        }
        if (!string.IsNullOrEmpty(parsed.Query) || !string.IsNullOrEmpty(parsed.Fragment))
        {
            error = "The services address may not hold a query (?…) or fragment (#…).";
            return false;
        }
        url = parsed;
        return true;
    }

    /// <summary>The text stored under "ServicesUrl" for a usable address (empty for this machine's services).</summary>
    public static string Normalise(Uri? url) => url?.AbsoluteUri ?? string.Empty;
}
