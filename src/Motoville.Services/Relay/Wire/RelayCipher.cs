using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

#if SERVICES_CLIENT
namespace Motoville.Services.Client.Relay.Wire;
#else
namespace Motoville.Services.Relay.Wire;
#endif

/// <summary>
/// AES-256-GCM channel between one peer and the relay. Keys for each direction come from the allocation key
/// and the bind nonce (HKDF-SHA256). Each message carries a 64-bit counter; the nonce binds direction, channel
/// and delivery method, so a message cannot be replayed or moved to another channel. Counters and replay windows
/// are kept per channel and delivery method so a slow reliable message never falls out of another class's window.
/// </summary>
public sealed class RelayCipher : IDisposable
{
    public const int CounterSize = 8;
    public const int TagSize = 16;
    public const int Overhead = CounterSize + TagSize;

    private readonly AesGcm _send;
    private readonly AesGcm _receive;
    private readonly byte _sendDirection;
    private readonly byte _receiveDirection;
    private readonly ulong[] _sendCounters = new ulong[RelayWire.TrafficClassCount];
    private readonly ReplayWindow[] _windows = new ReplayWindow[RelayWire.TrafficClassCount];
    private readonly object _sendGate = new();
    private readonly object _receiveGate = new();

    private RelayCipher(byte[] sendKey, byte[] receiveKey, byte sendDirection)
    {
        _send = new AesGcm(sendKey, TagSize);
        _receive = new AesGcm(receiveKey, TagSize);
        _sendDirection = sendDirection;
        _receiveDirection = (byte)(1 - sendDirection);
        for (var i = 0; i < _windows.Length; i++) _windows[i] = new ReplayWindow();
        CryptographicOperations.ZeroMemory(sendKey);
        CryptographicOperations.ZeroMemory(receiveKey);
    }

    /// <summary>The peer's side: sends peer→relay, receives relay→peer.</summary>
    public static RelayCipher ForPeer(ReadOnlySpan<byte> allocationKey, ReadOnlySpan<byte> bindNonce) =>
        new(Derive(allocationKey, bindNonce, 0), Derive(allocationKey, bindNonce, 1), 0);

    /// <summary>The relay's side of the same channel.</summary>
    public static RelayCipher ForRelay(ReadOnlySpan<byte> allocationKey, ReadOnlySpan<byte> bindNonce) =>
        new(Derive(allocationKey, bindNonce, 1), Derive(allocationKey, bindNonce, 0), 1);

    private static byte[] Derive(ReadOnlySpan<byte> allocationKey, ReadOnlySpan<byte> salt, byte direction)
    {
        var info = Encoding.ASCII.GetBytes(direction == 0 ? "motoville relay peer->relay" : "motoville relay relay->peer");
        var key = new byte[32];
        HKDF.DeriveKey(HashAlgorithmName.SHA256, allocationKey, key, salt, info);
        return key;
    }

    /// <summary>Encrypts <paramref name="plain"/> into <paramref name="output"/>; returns the sealed length.</summary>
    public int Seal(byte channel, byte deliveryMethod, ReadOnlySpan<byte> plain, Span<byte> output)
    {
        var cls = RelayWire.TrafficClass(channel, deliveryMethod);
        Span<byte> nonce = stackalloc byte[12];
        lock (_sendGate)
        {
            var counter = ++_sendCounters[cls];
            BuildNonce(nonce, _sendDirection, (byte)cls, counter);
            BinaryPrimitives.WriteUInt64LittleEndian(output, counter);
            _send.Encrypt(nonce, plain, output.Slice(CounterSize, plain.Length), output.Slice(CounterSize + plain.Length, TagSize));
        }
        return plain.Length + Overhead;
    }

    /// <summary>Authenticates and decrypts; false for anything forged, damaged, replayed or too old.</summary>
    public bool TryOpen(byte channel, byte deliveryMethod, ReadOnlySpan<byte> sealedMessage, Span<byte> plain, out int length)
    {
        length = 0;
        if (sealedMessage.Length < Overhead || !RelayWire.IsValidClass(channel, deliveryMethod)) return false;
        var cls = RelayWire.TrafficClass(channel, deliveryMethod);
        var counter = BinaryPrimitives.ReadUInt64LittleEndian(sealedMessage);
        var bodyLength = sealedMessage.Length - Overhead;
        if (plain.Length < bodyLength) return false;
        Span<byte> nonce = stackalloc byte[12];
        BuildNonce(nonce, _receiveDirection, (byte)cls, counter);
        lock (_receiveGate)
        {
            var window = _windows[cls];
            if (!window.IsFresh(counter)) return false;
            try
            {
                _receive.Decrypt(nonce, sealedMessage.Slice(CounterSize, bodyLength),
                    sealedMessage.Slice(CounterSize + bodyLength, TagSize), plain[..bodyLength]);
            }
            catch (AuthenticationTagMismatchException)
            {
                return false;
            }
            window.Mark(counter);
        }
        length = bodyLength;
        return true;
    }

    private static void BuildNonce(Span<byte> nonce, byte direction, byte cls, ulong counter)
    {
        nonce[0] = direction;
        nonce[1] = cls;
        nonce[2] = 0;
        nonce[3] = 0;
        BinaryPrimitives.WriteUInt64LittleEndian(nonce[4..], counter);
    }

    public void Dispose()
    {
        _send.Dispose();
        _receive.Dispose();
    }
}
