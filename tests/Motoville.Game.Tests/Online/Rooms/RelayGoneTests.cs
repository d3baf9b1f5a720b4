/*
 * Connects a host and a client through a relay, stops that relay, and checks that both worlds end
 * in the menu with the same stored reason and that the lobby is deleted. The test method owns a
 * private set of services and hands them to RelayStopsUnderARoom, which plays the whole scenario.
 * Stopping the relay of the shared fixture would break other tests that use it.
 */
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;
using Motoville.Services.Relay;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>A room whose relay stops: host and client are both back in the menu, told why, and the room is gone.</summary>
[Collection(RoomsCollection.Name)]
public sealed class RelayGoneTests
{
    [Fact]
    public async Task Host_and_client_return_to_the_menu_saying_the_relay_went_away_and_the_room_is_deleted()
    {
        // Services of this test alone: their relay is stopped.
        var services = await ServicesFixture.StartAsync();
        try
        {
            await RelayStopsUnderARoom(services);
        }
        finally
        {
            await services.DisposeAsync();
        }
    }

    private static async Task RelayStopsUnderARoom(ServicesFixture services)
    {
        using var host = RoomWorld.Hosting(services.BaseUrl, "Relayed\u200B", 4);
        // The id is taken while the ride is running, because the host has left its room by the
        // time the lobby is looked up.
        var lobbyId = host.Connection!.lobby!.Id;
        using var client = new RoomWorld(services.BaseUrl);
        await client.SignInAsync();
        client.Set(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        client.Set(SettingsKeys.ID, lobbyId);
        client.Ride();
        client.RunUntil(() => client.Manager is { IsConnectedClient: true }, "the client is connected", host);
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 2, "the host sees the client", client);

        // Stops the relay server alone. The lobby service has to keep answering, since the queries
        // below rely on its not_found.
        await ((RelayServer)services.Services.Services.GetService(typeof(RelayServer))!).StopAsync(CancellationToken.None);

        host.RunUntil(() => host.Scene == RoomConnection.MenuScene && client.Scene == RoomConnection.MenuScene, "both are back in the menu", client);
        Assert.Equal(host.Read(() => Texts.Get(host.Context, TextKeys.RoomRelayGone)), host.Error);
        Assert.Equal(client.Read(() => Texts.Get(client.Context, TextKeys.RoomRelayGone)), client.Error);
        Assert.Null(host.Manager);
        using var observer = await services.PlayerAsync();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Deletion may come after the menu appears, so the lobby is polled. Another LobbyException
        // reason does not match the filter and fails the test.
        while (true)
        {
            try
            {
                await observer.Lobbies.GetAsync(lobbyId);
            }
            catch (LobbyException e) when (e.Reason == "not_found")
            {
                break;
            }
            if (watch.Elapsed.TotalSeconds > RoomWorld.Timeout) throw new TimeoutException("the room of the gone relay is still listed");
            // Steps the host between queries instead of just sleeping, so work it still has
            // pending can go on.
            host.RunSeconds(0.1);
        }
    }
}
