using Microsoft.AspNetCore.Http;

namespace Motoville.Services.Api;

/// <summary>The caller's address as limits and caps count it (IPv4 callers over IPv6 sockets count as IPv4).</summary>
public static class ClientAddress
{
    public static string Of(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null) return "unknown";
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }
}
