namespace Motoville.Net.Transport;

/// <summary>The direct UDP endpoint: where a client connects and where a server listens.</summary>
public sealed class ConnectionData
{
    /// <summary>Server address a client connects to.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>Port a server listens on and a client connects to; 0 lets the server pick a free port.</summary>
    public int Port { get; set; } = 27015;

    /// <summary>Local address a server binds to; null or empty binds to the address in <see cref="Address"/>.</summary>
    public string? ServerListenAddress { get; set; }
}
