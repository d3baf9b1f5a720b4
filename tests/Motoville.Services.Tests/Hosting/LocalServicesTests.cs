using Motoville.Services.Client;
using Motoville.Services.Hosting;

namespace Motoville.Services.Tests.Hosting;

public sealed class LocalServicesTests : IDisposable
{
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
        await File.WriteAllTextAsync(Path.Combine(_dir, "local-services.json"),
            "{\"BaseUrl\":\"http://127.0.0.1:1/\",\"RelayHost\":\"127.0.0.1\",\"RelayPort\":1,\"ProcessId\":1}");
        await using (var lease = await LocalServices.AcquireAsync(_dir))
        {
            Assert.True(lease.StartedHere);
            Assert.NotEqual(1, lease.BaseUrl.Port);
        }
        await using var next = await LocalServices.AcquireAsync(_dir);
        Assert.True(next.StartedHere);
    }
}
