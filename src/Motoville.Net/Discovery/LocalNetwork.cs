using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Motoville.Net.Discovery;

/// <summary>This machine's addresses as other machines on the local network reach it.</summary>
public static class LocalNetwork
{
    /// <summary>The first IPv4 address of an interface that is up and not loopback; loopback when there is none.</summary>
    public static IPAddress PreferredIPv4()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    if (unicast.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(unicast.Address)) return unicast.Address;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No interface list on this system: loopback still lets this machine's windows join.
        }
        return IPAddress.Loopback;
    }
}
