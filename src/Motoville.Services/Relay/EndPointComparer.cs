using System.Net;

namespace Motoville.Services.Relay;

/// <summary>Compares endpoints by address and port only, whatever subclass LiteNetLib hands over (its peers are endpoints too).</summary>
internal sealed class EndPointComparer : IEqualityComparer<IPEndPoint>
{
    public static readonly EndPointComparer Instance = new();

    public bool Equals(IPEndPoint? x, IPEndPoint? y) =>
        ReferenceEquals(x, y) || (x is not null && y is not null && x.Port == y.Port && x.Address.Equals(y.Address));

    public int GetHashCode(IPEndPoint obj) => HashCode.Combine(obj.Address, obj.Port);
}
