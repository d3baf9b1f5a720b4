using System.Security.Cryptography;

#if SERVICES_CLIENT
namespace Motoville.Services.Client.Relay.Wire;
#else
namespace Motoville.Services.Relay.Wire;
#endif

/// <summary>
/// The connection request a peer sends to the relay. It names the allocation and proves knowledge of the
/// allocation key with an HMAC, so nobody who merely saw an allocation id or join code can take a slot.
/// </summary>
public readonly struct RelayBindRequest
{
    public const int Version = 1;
    public const int NonceSize = 16;
    public const int ConnectionDataSize = 16;
    public const int MacSize = 32;
    private static ReadOnlySpan<byte> Magic => "MVRB"u8;

    /// <summary>magic(4) version(1) allocation(16) type(1) connectionData(16) nonce(16).</summary>
    public const int BodySize = 4 + 1 + 16 + 1 + ConnectionDataSize + NonceSize;
    public const int Size = BodySize + MacSize;

    public Guid AllocationId { get; }
    public RelayConnectionType ConnectionType { get; }
    public byte[] ConnectionData { get; }
    public byte[] Nonce { get; }

    public RelayBindRequest(Guid allocationId, RelayConnectionType type, byte[] connectionData, byte[] nonce)
    {
        if (connectionData.Length != ConnectionDataSize) throw new ArgumentException("connection data must be 16 bytes", nameof(connectionData));
        if (nonce.Length != NonceSize) throw new ArgumentException("nonce must be 16 bytes", nameof(nonce));
        AllocationId = allocationId;
        ConnectionType = type;
        ConnectionData = connectionData;
        Nonce = nonce;
    }

    /// <summary>Builds a request with a fresh random nonce and signs it with the allocation key.</summary>
    public static byte[] Create(Guid allocationId, RelayConnectionType type, ReadOnlySpan<byte> connectionData,
        ReadOnlySpan<byte> allocationKey, out byte[] nonce)
    {
        nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var request = new RelayBindRequest(allocationId, type, connectionData.ToArray(), nonce);
        return request.Write(allocationKey);
    }

    public byte[] Write(ReadOnlySpan<byte> allocationKey)
    {
        var buffer = new byte[Size];
        var body = buffer.AsSpan(0, BodySize);
        Magic.CopyTo(body);
        body[4] = Version;
        AllocationId.TryWriteBytes(body.Slice(5, 16));
        body[21] = (byte)ConnectionType;
        ConnectionData.CopyTo(body.Slice(22, ConnectionDataSize));
        Nonce.CopyTo(body.Slice(22 + ConnectionDataSize, NonceSize));
        HMACSHA256.HashData(allocationKey, body, buffer.AsSpan(BodySize, MacSize));
        return buffer;
    }

    /// <summary>Parses the unauthenticated part; call <see cref="Verify"/> with the allocation's key afterwards.</summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out RelayBindRequest request)
    {
        request = default;
        if (data.Length != Size || !data[..4].SequenceEqual(Magic) || data[4] != Version) return false;
        var type = data[21];
        if (type > (byte)RelayConnectionType.Dtls) return false;
        request = new RelayBindRequest(new Guid(data.Slice(5, 16)), (RelayConnectionType)type,
            data.Slice(22, ConnectionDataSize).ToArray(), data.Slice(22 + ConnectionDataSize, NonceSize).ToArray());
        return true;
    }

    /// <summary>Constant-time check of the request's MAC against the allocation key.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> allocationKey)
    {
        if (data.Length != Size) return false;
        Span<byte> expected = stackalloc byte[MacSize];
        HMACSHA256.HashData(allocationKey, data[..BodySize], expected);
        return CryptographicOperations.FixedTimeEquals(expected, data.Slice(BodySize, MacSize));
    }
}
