using System.Buffers.Binary;
using System.Text;

namespace Motoville.Net.Discovery;

/// <summary>
/// The discovery datagrams. A probe is a fixed-size request (magic, format version, a nonce, zero padding); an answer
/// repeats the nonce and describes the room. An answer is always smaller than the probe it answers, so a forged
/// sender address cannot turn a host into an amplifier.
/// </summary>
public static class LanDiscoveryPacket
{
    public const byte FormatVersion = 1;
    public const int ProbeSize = 128;
    public const int MaxNameBytes = 48;
    public const int MaxVersionBytes = 32;

    // Magic (4) + version (1) + nonce (4) + room id (4) + port (2) + players (1) + max (1) + two length-prefixed texts.
    public const int MaxAnswerSize = 4 + 1 + 4 + 4 + 2 + 1 + 1 + 1 + MaxNameBytes + 1 + MaxVersionBytes;
    private const int FixedAnswerBytes = 17;

    private static ReadOnlySpan<byte> ProbeMagic => "MVLQ"u8;
    private static ReadOnlySpan<byte> AnswerMagic => "MVLA"u8;

    public static void WriteProbe(Span<byte> buffer, uint nonce)
    {
        if (buffer.Length < ProbeSize) throw new ArgumentException("The buffer is smaller than a probe.", nameof(buffer));
        buffer[..ProbeSize].Clear();
        ProbeMagic.CopyTo(buffer);
        buffer[4] = FormatVersion;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[5..], nonce);
    }

    /// <summary>A probe is exactly <see cref="ProbeSize"/> bytes with the right magic and version and zero padding.</summary>
    public static bool TryReadProbe(ReadOnlySpan<byte> datagram, out uint nonce)
    {
        nonce = 0;
        if (datagram.Length != ProbeSize || !datagram[..4].SequenceEqual(ProbeMagic) || datagram[4] != FormatVersion) return false;
        if (datagram[9..].ContainsAnyExcept((byte)0)) return false;
        nonce = BinaryPrimitives.ReadUInt32LittleEndian(datagram[5..]);
        return true;
    }

    /// <summary>Writes the answer; texts too long are cut at a character boundary. Returns the answer's length.</summary>
    /// <param name="roomId">The room's own random id: one room heard on two addresses (loopback and the LAN) is listed once.</param>
    public static int WriteAnswer(Span<byte> buffer, uint nonce, uint roomId, ushort gamePort, int players, int maxPlayers, string name, string version)
    {
        if (buffer.Length < MaxAnswerSize) throw new ArgumentException("The buffer is smaller than an answer.", nameof(buffer));
        AnswerMagic.CopyTo(buffer);
        buffer[4] = FormatVersion;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[5..], nonce);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[9..], roomId);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer[13..], gamePort);
        buffer[15] = (byte)Math.Clamp(players, 0, 255);
        buffer[16] = (byte)Math.Clamp(maxPlayers, 1, 255);
        int at = FixedAnswerBytes;
        at += WriteText(buffer[at..], name, MaxNameBytes);
        at += WriteText(buffer[at..], version, MaxVersionBytes);
        return at;
    }

    /// <summary>Reads an answer to the probe with <paramref name="nonce"/>; anything else is refused.</summary>
    public static bool TryReadAnswer(ReadOnlySpan<byte> datagram, uint nonce, out uint roomId, out ushort gamePort, out int players,
        out int maxPlayers, out string name, out string version)
    {
        roomId = 0; gamePort = 0; players = 0; maxPlayers = 0; name = string.Empty; version = string.Empty;
        if (datagram.Length < FixedAnswerBytes + 2 || datagram.Length > MaxAnswerSize) return false;
        if (!datagram[..4].SequenceEqual(AnswerMagic) || datagram[4] != FormatVersion) return false;
        if (BinaryPrimitives.ReadUInt32LittleEndian(datagram[5..]) != nonce) return false;
        roomId = BinaryPrimitives.ReadUInt32LittleEndian(datagram[9..]);
        gamePort = BinaryPrimitives.ReadUInt16LittleEndian(datagram[13..]);
        players = datagram[15];
        maxPlayers = datagram[16];
        if (gamePort == 0 || maxPlayers == 0 || players > maxPlayers) return false;
        int at = FixedAnswerBytes;
        if (!TryReadText(datagram, ref at, MaxNameBytes, out name) || name.Length == 0) return false;
        if (!TryReadText(datagram, ref at, MaxVersionBytes, out version)) return false;
        return at == datagram.Length;
    }

    private static int WriteText(Span<byte> buffer, string text, int maxBytes)
    {
        var encoding = Encoding.UTF8;
        int chars = text.Length;
        while (chars > 0 && encoding.GetByteCount(text.AsSpan(0, chars)) > maxBytes) chars--;
        if (chars > 0 && char.IsHighSurrogate(text[chars - 1])) chars--;
        int written = encoding.GetBytes(text.AsSpan(0, chars), buffer[1..]);
        buffer[0] = (byte)written;
        return written + 1;
    }

    private static bool TryReadText(ReadOnlySpan<byte> datagram, ref int at, int maxBytes, out string text)
    {
        text = string.Empty;
        if (at >= datagram.Length) return false;
        int length = datagram[at++];
        if (length > maxBytes || at + length > datagram.Length) return false;
        var bytes = datagram.Slice(at, length);
        at += length;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        // Names are shown in the list: no control characters from the network.
        foreach (char c in text) if (char.IsControl(c)) return false;
        return true;
    }
}
