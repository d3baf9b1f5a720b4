using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Game.bike;
using Motoville.Game.Tests.support;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Online.Hostile;

/// <summary>One game instance of a room in the real ride scene: the host's own ride, or a client that joined it.</summary>
public sealed class RoomPeer : IDisposable
{
    private readonly IDisposable instance;

    private RoomPeer(IDisposable instance, EngineContext context, HeadlessHost host)
    {
        this.instance = instance;
        Context = context;
        Host = host;
    }

    public static RoomPeer StartHost()
    {
        var ride = new RideFixture(network: true);
        return new RoomPeer(ride, ride.Context, ride.Host);
    }

    public static RoomPeer Join(int port)
    {
        var client = new RideClient(port);
        return new RoomPeer(client, client.Context, client.Host);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }

    public NetworkManager Manager => Read(() => NetworkManager.Singleton!);

    public int Port => Read(() => Manager.GetComponent<UdpTransport>()!.LocalPort);

    public ulong LocalClientId => Read(() => Manager.LocalClientId);

    /// <summary>This peer's own bike, once the server spawned it and it started.</summary>
    public fisicaandamoto? OwnBike => Read(() => fisicaandamoto.Owner is { IsSpawned: true } b ? b : null);

    /// <summary>The networked bikes in this peer's scene.</summary>
    public List<fisicaandamoto> Bikes => Read(() => Context.Objects.FindObjectsOfType<fisicaandamoto>().Where(b => b.IsSpawned).ToList());

    public fisicaandamoto? BikeOf(ulong clientId) => Read(() => Bikes.FirstOrDefault(b => b.OwnerClientId == clientId));

    public T Read<T>(Func<T> read)
    {
        using (Context.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    public string LastLines() => string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => $"{l.Level}: {l.Text}"));

    public void Dispose() => instance.Dispose();
}
