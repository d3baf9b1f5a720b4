using Motoville.Game.online;
using Motoville.Services.Client.Lobbies;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>Runs on services of its own: it moves their clock and finally stops them.</summary>
[Collection(RoomsCollection.Name)]
public sealed class HeartbeatTests
{
    [Fact]
    public async Task Heartbeats_keep_the_room_listed_until_the_services_are_lost()
    {
        // The relay's own timeouts run on the same clock; keep them out of reach of the jumps below.
        var services = await ServicesFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Motoville:Relay:BindTimeoutSeconds"] = "3600",
            ["Motoville:Relay:HostAloneTimeoutSeconds"] = "3600",
        });
        try
        {
            using var host = RoomWorld.Hosting(services.BaseUrl, "Alive\u200B", 4);
            var lobbyId = host.Connection!.lobby!.Id;
            using var observer = await services.PlayerAsync();
            var query = new LobbyQueryOptions { Filters = [new LobbyQueryFilter(LobbyQueryField.AvailableSlots, "0", LobbyQueryOp.Greater)] };
            host.RunUntil(() => host.Count("Here") >= 1, "the first heartbeat");

            // Lobbies drop out of the list after 30 s without a heartbeat; 60 s pass on the services' clock here.
            for (int beat = 2; beat <= 4; beat++)
            {
                services.Clock.Advance(TimeSpan.FromSeconds(20));
                host.RunUntil(() => host.Count("Here") >= beat, "heartbeat " + beat);
                // The ping is not waited for by the game: give it a moment to land.
                var deadline = DateTime.UtcNow.AddSeconds(5);
                while (!(await observer.Lobbies.QueryAsync(query)).Results.Any(l => l.Id == lobbyId))
                {
                    Assert.True(DateTime.UtcNow < deadline, $"the room dropped out of the list at heartbeat {beat}");
                    await Task.Delay(20);
                }
            }

            // The services' API goes; their relay stays up, so it is the heartbeat that finds them lost (a relay
            // that stops tells its peers at once, which is another way out).
            var api = (Microsoft.AspNetCore.Hosting.Server.IServer)services.Services.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer))!;
            await api.StopAsync(CancellationToken.None);
            host.RunUntil(() => host.Scene == RoomConnection.MenuScene, "the host gives up the room");
            Assert.StartsWith(RoomConnection.HeartbeatFailedText, host.Error);
            Assert.Equal(1, host.Count("Leaving"));
            Assert.Null(host.Manager);
        }
        finally
        {
            await services.DisposeAsync();
        }
    }

    // A probe the services turn away as too frequent says they are there: the room stays and the beat goes on.
    [Fact]
    public async Task A_rate_limited_heartbeat_keeps_the_room()
    {
        var services = await ServicesFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Motoville:RateLimits:relayJoinCode"] = "1/3600",
        });
        try
        {
            using var host = RoomWorld.Hosting(services.BaseUrl, "Busy\u200B", 4);
            host.RunUntil(() => host.Logged("Heartbeat put off"), "a heartbeat turned away");
            host.RunSeconds(30);
            Assert.Equal(MotovilleGame.RideScene, host.Scene);
            Assert.Equal(0, host.Count("Leaving"));
            Assert.True(host.Manager!.IsHost);
        }
        finally
        {
            await services.DisposeAsync();
        }
    }
}
