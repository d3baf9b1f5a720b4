using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Motoville.Net.Tests.Support;

/// <summary>
/// A bad network between clients and a server on loopback: forwards every datagram both ways after a fixed delay,
/// dropping a share of them at random, each delayed by up to a jitter more or less (so some overtake others). It
/// sits below the transport's reliability, as a real lossy link does.
/// </summary>
public sealed class LossyUdpProxy : IDisposable
{
    private readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint server;
    private readonly double lossChance;
    private readonly int delayMs;
    private readonly int jitterMs;
    private readonly Random random = new(1234);
    private readonly ConcurrentDictionary<EndPoint, Socket> backs = new();
    private readonly CancellationTokenSource stop = new();

    public LossyUdpProxy(int serverPort, double lossChance, int delayMs, int jitterMs = 0)
    {
        this.jitterMs = Math.Clamp(jitterMs, 0, delayMs);
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        this.lossChance = lossChance;
        this.delayMs = delayMs;
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        _ = Task.Run(() => Pump(front, null));
    }

    public int Port { get; }
    public long Forwarded;
    public long Dropped;

    private async Task Pump(Socket from, EndPoint? client)
    {
        var buffer = new byte[2048];
        while (!stop.IsCancellationRequested)
        {
            SocketReceiveFromResult got;
            try { got = await from.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            var data = buffer.AsSpan(0, got.ReceivedBytes).ToArray();
            bool drop;
            int delay;
            lock (random)
            {
                drop = random.NextDouble() < lossChance;
                delay = delayMs + (jitterMs == 0 ? 0 : random.Next(-jitterMs, jitterMs + 1));
            }
            if (drop) { Interlocked.Increment(ref Dropped); continue; }
            Interlocked.Increment(ref Forwarded);

            Socket target;
            EndPoint destination;
            if (client is null)
            {
                // From a client: out through that client's own socket to the server.
                var sender = got.RemoteEndPoint;
                target = backs.GetOrAdd(sender, ep =>
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    _ = Task.Run(() => Pump(s, ep));
                    return s;
                });
                destination = server;
            }
            else
            {
                target = front;
                destination = client;
            }
            _ = Task.Delay(delay, stop.Token).ContinueWith(t =>
            {
                if (t.IsCanceled) return;
                try { target.SendTo(data, destination); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            }, TaskScheduler.Default);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        front.Dispose();
        foreach (var s in backs.Values) s.Dispose();
    }
}
