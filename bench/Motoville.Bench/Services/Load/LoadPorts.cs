using System.Net;
using System.Net.Sockets;

namespace Motoville.Bench.Services.Load;

internal static class LoadPorts
{
    /// <summary>A loopback TCP port that was free a moment ago.</summary>
    public static int FreeTcp()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
