namespace Motoville.Net.Protocol;

/// <summary>
/// The first byte of every packet. A peer that speaks another version is refused as a whole: earlier versions began
/// a packet with a message type (1–6), so neither side can mistake the other's packets for its own.
/// </summary>
internal static class WireVersion
{
    public const byte Current = 0xA2;

    public static string Describe(byte seen) => seen is >= 1 and <= 6
        ? "an earlier network version"
        : $"network version 0x{seen:X2}";
}
