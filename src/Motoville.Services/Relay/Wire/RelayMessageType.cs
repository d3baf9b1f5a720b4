#if SERVICES_CLIENT
namespace Motoville.Services.Client.Relay.Wire;
#else
namespace Motoville.Services.Relay.Wire;
#endif

/// <summary>First byte of every relayed message (after decryption in "dtls" mode).</summary>
public enum RelayMessageType : byte
{
    /// <summary>Application data. Host side carries a 16-bit connection id after the type.</summary>
    Data = 1,
    /// <summary>Relay → host: a client bound (16-bit connection id).</summary>
    ClientConnected = 2,
    /// <summary>Relay → host: a client left (16-bit connection id).</summary>
    ClientDisconnected = 3,
    /// <summary>Peer → relay: nothing to say, still here.</summary>
    KeepAlive = 4,
    /// <summary>Host → relay: drop this client (16-bit connection id).</summary>
    Kick = 5,
}
