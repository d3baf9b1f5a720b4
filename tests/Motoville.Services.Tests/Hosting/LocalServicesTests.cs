/*
 * Checks how several windows on one machine come to share a single set of local services.
 * LocalServices.AcquireAsync either finds running services through local-services.json in the
 * given directory or starts them and says so in StartedHere. The tests steer that choice through
 * the file: they leave it to the first caller, plant a stale one, or name this test process as a
 * live owner. In the last case a bare TCP listener plays the services and answers late or not at
 * all.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Motoville.Services.Client;
using Motoville.Services.Hosting;

namespace Motoville.Services.Tests.Hosting;

public sealed class LocalServicesTests : IDisposable
{
    /// <summary>
    /// Each test has its own instance and so its own directory; services found in one test cannot
    /// be picked up by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mv-local-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task The_second_window_uses_the_services_the_first_started_and_both_see_one_lobby_list()
    {
        await using var first = await LocalServices.AcquireAsync(_dir);
        // The first lease must still be held here, or there would be nothing to find. Disposal
        // runs in reverse order, so the window that started the services lets go last.
        await using var second = await LocalServices.AcquireAsync(_dir);
        Assert.True(first.StartedHere);
        Assert.False(second.StartedHere);
        Assert.Equal(first.BaseUrl, second.BaseUrl);
        Assert.True(first.BaseUrl.IsLoopback);
        Assert.True(System.Net.IPAddress.IsLoopback(first.RelayEndPoint.Address));

        using var host = new OnlineServices(new OnlineServicesOptions { BaseUrl = first.BaseUrl });
        using var guest = new OnlineServices(new OnlineServicesOptions { BaseUrl = second.BaseUrl });
        await host.InitializeAsync();
        await host.SignIn.SignInAnonymousAsync();
        await guest.SignIn.SignInAnonymousAsync();
        var lobby = await host.Lobbies.CreateAsync("local", 2);
        Assert.Contains((await guest.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
    }

    [Fact]
    public async Task A_stale_address_file_is_ignored_and_replaced()
    {
        Directory.CreateDirectory(_dir);
        // The file is well formed but points to port 1, where the test expects no services, and
        // has no ProcessStarted, unlike the live file written below.
        await File.WriteAllTextAsync(Path.Combine(_dir, "local-services.json"),
            "{\"BaseUrl\":\"http://127.0.0.1:1/\",\"RelayHost\":\"127.0.0.1\",\"RelayPort\":1,\"ProcessId\":1}");
        // The block ends the lease before the next one is taken. The second acquire must then
        // start services again, which shows that the address left by the first is not believed
        // after its release.
        await using (var lease = await LocalServices.AcquireAsync(_dir))
        {
            Assert.True(lease.StartedHere);
            Assert.NotEqual(1, lease.BaseUrl.Port);
        }
        await using var next = await LocalServices.AcquireAsync(_dir);
        Assert.True(next.StartedHere);
    }

    private string AddressFile => Path.Combine(_dir, "local-services.json");

    /// <summary>An address file naming this (live) test process as the owner of services on <paramref name="port"/>.</summary>
    private async Task<string> WriteLiveOwnerAsync(int port)
    {
        Directory.CreateDirectory(_dir);
        using var me = Process.GetCurrentProcess();
        // Process id and start time both come from this running process, so the file describes an
        // owner that is really alive.
        long started = new DateTimeOffset(me.StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
        var text = $"{{\"BaseUrl\":\"http://127.0.0.1:{port}/\",\"RelayHost\":\"127.0.0.1\",\"RelayPort\":{port}," +
                   $"\"ProcessId\":{Environment.ProcessId},\"ProcessStarted\":{started}}}";
        // The exact text is returned so that a caller can later prove that the file was not
        // touched.
        await File.WriteAllTextAsync(AddressFile, text);
        return text;
    }

    /// <summary>Answers every request after <paramref name="delay"/>, or never when it is null.</summary>
    private static async Task ServeHealthAsync(TcpListener listener, TimeSpan? delay, CancellationToken ct)
    {
        // Keeps every accepted connection referenced and open until the end; a caller that gets no
        // answer then waits instead of seeing the connection close.
        var open = new List<TcpClient>();
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(ct);
                open.Add(client);
                if (delay is not { } d) continue;
                // Each reply waits in its own task, so the loop goes on accepting further
                // connections during the delay.
                _ = Task.Run(async () =>
                {
                    await Task.Delay(d, ct);
                    var body = "{\"status\":\"ok\"}";
                    // The body is plain ASCII, so its 15 characters are also the 15 bytes that
                    // Content-Length must state.
                    var reply = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                    await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(reply), ct);
                    client.Close();
                }, ct);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            foreach (var c in open) c.Dispose();
        }
    }

    [Fact]
    public async Task Services_of_a_live_window_that_answer_slowly_are_still_found()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        // Slower than a second, and slower than any shorter question before it would have waited.
        var serving = ServeHealthAsync(listener, LocalServices.DiscoveryPatience / 2, stop.Token);
        // Port 0 lets the system choose, and the real number can be read only after Start.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        await WriteLiveOwnerAsync(port);
        try
        {
            await using var lease = await LocalServices.AcquireAsync(_dir);
            Assert.False(lease.StartedHere);
            Assert.Equal(port, lease.BaseUrl.Port);
        }
        finally
        {
            // Cancelling comes first: the pending accept then ends with the
            // OperationCanceledException that ServeHealthAsync catches. If the listener stopped
            // first, the accept could fail with another exception, which would surface at the
            // await.
            stop.Cancel();
            listener.Stop();
            await serving;
        }
    }

    [Fact]
    public async Task The_address_of_a_live_window_that_does_not_answer_is_never_overwritten()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        var serving = ServeHealthAsync(listener, null, stop.Token);
        var text = await WriteLiveOwnerAsync(((IPEndPoint)listener.LocalEndpoint).Port);
        try
        {
            var watch = Stopwatch.StartNew();
            await Assert.ThrowsAsync<TimeoutException>(() => LocalServices.AcquireAsync(_dir));
            // The caller must have waited out the full patience before giving up; 200 ms are
            // allowed for timer differences.
            Assert.True(watch.Elapsed >= LocalServices.DiscoveryPatience - TimeSpan.FromMilliseconds(200), watch.Elapsed.ToString());
            // Giving up must leave the live owner's address as it was, down to the last character.
            Assert.Equal(text, await File.ReadAllTextAsync(AddressFile));
        }
        finally
        {
            stop.Cancel();
            listener.Stop();
            await serving;
        }
    }
}
