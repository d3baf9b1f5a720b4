using System.Net;
using System.Net.Sockets;
using Motoville.Engine.Logging;
using Motoville.Game.content.scenes;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Online.Solo;

// With the other tests that use the solo ride's usual port, one at a time.
[Collection(Rooms.RoomsCollection.Name)]
public sealed class SoloHostPortTests
{
    [Fact]
    public void A_solo_ride_whose_usual_port_is_taken_hosts_on_a_free_loopback_port_with_one_clear_line()
    {
        // The port is this test's to hold: another program on the machine may hold it for a moment and free it
        // just before the ride binds, so wait until this socket has it.
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        bool held = SpinWait.SpinUntil(() =>
        {
            try { holder.Bind(new IPEndPoint(IPAddress.Loopback, RideSceneOptions.DefaultLocalHostPort)); return true; }
            catch (SocketException) { return false; }
        }, TimeSpan.FromSeconds(60));
        Assert.True(held, $"port {RideSceneOptions.DefaultLocalHostPort} stayed taken by another program for a minute");

        using var ride = new RideFixture(network: true, localHostPort: RideSceneOptions.DefaultLocalHostPort);
        ride.Host.RunSeconds(0.5);
        var lines = ride.Read(() => ride.Context.Log.Recent());
        var hosted = Assert.Single(lines, l => l.Text.StartsWith("Solo ride hosted on 127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains($"port {RideSceneOptions.DefaultLocalHostPort} is in use", hosted.Text);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(lines, l => l.Text.Contains("   at ", StringComparison.Ordinal) || l.Text.Contains("Exception", StringComparison.Ordinal));
    }
}
