#if SERVICES_CLIENT
namespace Motoville.Services.Client.Relay.Wire;
#else
namespace Motoville.Services.Relay.Wire;
#endif

/// <summary>How a peer's traffic to the relay is protected.</summary>
public enum RelayConnectionType : byte
{
    /// <summary>"udp": plain datagrams.</summary>
    Udp = 0,
    /// <summary>"dtls": every message authenticated and encrypted with a key derived from the allocation key.</summary>
    Dtls = 1,
}

public static class RelayConnectionTypes
{
    public static bool TryParse(string? text, out RelayConnectionType type)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "udp": type = RelayConnectionType.Udp; return true;
            case "dtls": type = RelayConnectionType.Dtls; return true;
            default: type = default; return false;
        }
    }

    public static string ToText(RelayConnectionType type) => type == RelayConnectionType.Dtls ? "dtls" : "udp";
}
