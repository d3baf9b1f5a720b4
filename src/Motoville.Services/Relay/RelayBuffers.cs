/*
 * Gives each thread three reusable arrays, whose contents last only until that thread next writes
 * to the same one.
 */
using Motoville.Services.Relay.Wire;

namespace Motoville.Services.Relay;

/// <summary>Per-thread scratch buffers so forwarding allocates nothing.</summary>
internal static class RelayBuffers
{
    public const int Size = RelayWire.MaxPayload + RelayWire.HostHeader + RelayCipher.Overhead + 16;

    /// <summary>
    /// Created on first use, because a ThreadStatic initializer runs for one thread only.
    /// </summary>
    [ThreadStatic] private static byte[]? _plain;
    [ThreadStatic] private static byte[]? _out;
    [ThreadStatic] private static byte[]? _sealed;

    public static byte[] Plain => _plain ??= new byte[Size];
    public static byte[] Out => _out ??= new byte[Size];
    public static byte[] Sealed => _sealed ??= new byte[Size];
}
