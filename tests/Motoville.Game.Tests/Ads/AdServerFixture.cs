using Motoville.Game.Tests.Online.Rooms;

namespace Motoville.Game.Tests.Ads;

/// <summary>The online services with an ad rate high enough for every test instance loading from 127.0.0.1.</summary>
public sealed class AdServerFixture : IAsyncLifetime
{
    public ServicesFixture Services { get; private set; } = null!;

    public Uri BaseUrl => Services.BaseUrl;

    public async Task InitializeAsync() =>
        Services = await ServicesFixture.StartAsync(new Dictionary<string, string?> { ["Motoville:Ads:RatePerWindow"] = "100000" });

    public Task DisposeAsync() => Services.DisposeAsync();
}
