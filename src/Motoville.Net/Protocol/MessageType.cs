namespace Motoville.Net.Protocol;

/// <summary>The first byte of every message inside a packet.</summary>
internal enum MessageType : byte
{
    /// <summary>Server to a new client: its client id and the tick rate.</summary>
    Welcome = 1,

    /// <summary>Server to clients: a networked object with its pose and every variable's current value.</summary>
    Spawn = 2,

    /// <summary>Server to clients: an object is gone.</summary>
    Despawn = 3,

    /// <summary>Owner to server, server to the other clients: changed variables of one object.</summary>
    Variables = 4,

    /// <summary>Owning client to server: one server call with its arguments.</summary>
    ServerCall = 5,

    /// <summary>
    /// Unreliable, once a tick each way between a client and the server: acknowledgement and the poses and streamed
    /// variables of every transform that changed, as deltas against an acknowledged earlier message.
    /// </summary>
    Stream = 7,
}
