using Motoville.Services.Client.Http;

namespace Motoville.Services.Client.Relay;

/// <summary>The relay service: allocations for hosts, join codes, and joining by code. Failures raise <see cref="RelayException"/>.</summary>
public sealed class RelayClient
{
    private readonly AuthorizedCalls _calls;

    internal RelayClient(AuthorizedCalls calls) => _calls = calls;

    /// <summary>Takes a relay allocation for up to <paramref name="maxConnections"/> clients.</summary>
    public async Task<RelayAllocation> AllocateAsync(int maxConnections, string? region = null, CancellationToken ct = default)
    {
        var r = await _calls.RequireAsync<AllocationWireResponse>(HttpMethod.Post, "v1/relay/allocations",
            new AllocateWireRequest(maxConnections, region), ct).ConfigureAwait(false);
        return new RelayAllocation(r.AllocationId, r.RelayHost, r.RelayPort, Bytes(r.Key), Bytes(r.ConnectionData), r.MaxConnections, r.Region);
    }

    /// <summary>The join code of a host allocation (the same code every time); fails once the allocation is released.</summary>
    public async Task<string> RequestJoinCodeAsync(Guid allocationId, CancellationToken ct = default)
    {
        var r = await _calls.RequireAsync<JoinCodeWireResponse>(HttpMethod.Post, $"v1/relay/allocations/{allocationId:D}/joincode", null, ct)
            .ConfigureAwait(false);
        return r.JoinCode;
    }

    /// <summary>Joins the allocation behind <paramref name="joinCode"/> (case-insensitive).</summary>
    public async Task<RelayJoinAllocation> JoinAsync(string joinCode, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(joinCode);
        var r = await _calls.RequireAsync<AllocationWireResponse>(HttpMethod.Post, "v1/relay/join", new JoinWireRequest(joinCode), ct)
            .ConfigureAwait(false);
        return new RelayJoinAllocation(r.AllocationId, r.RelayHost, r.RelayPort, Bytes(r.Key), Bytes(r.ConnectionData),
            r.HostConnectionData is null ? [] : Bytes(r.HostConnectionData), r.MaxConnections, r.Region);
    }

    private byte[] Bytes(string base64)
    {
        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            throw _calls.Error("the relay service sent an unreadable allocation", 200, "bad_response");
        }
    }
}
