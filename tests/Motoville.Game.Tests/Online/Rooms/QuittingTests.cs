/*
 * Runs a host and a joiner in one lobby on the fixture's services, calls Quit on one of them, and
 * lets a third signed-in player look at what is left of the room. Both tests bring the joiner in
 * through JoinedAsync, which returns once each side reports the connection. The lobby is looked up
 * once after Quit, without polling, so the leave has to be complete on the service by the time
 * Quit returns.
 */
using System.Diagnostics;
using Motoville.Game.menus.settings;
using Motoville.Game.online;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.Online.Rooms;

/// <summary>A game that quits in a room leaves it before it ends: nobody finds a dead room listed.</summary>
[Collection(RoomsCollection.Name)]
public sealed class QuittingTests(ServicesFixture services, ITestOutputHelper output)
{
    [Fact]
    public async Task A_host_that_quits_deletes_its_room_before_it_ends_and_the_joiner_is_told()
    {
        using var host = RoomWorld.Hosting(services.BaseUrl, "Quitting\u200B", 4);
        var lobbyId = host.Connection!.lobby!.Id;
        using var client = await JoinedAsync(host, lobbyId);
        using var observer = await services.PlayerAsync();

        // The process's way out: the engine closes without the ride scene being torn down first.
        var watch = Stopwatch.StartNew();
        host.Quit();
        var quitTook = watch.Elapsed;
        // The bound is the leave timeout plus one second for the rest of the shutdown, so a quit
        // that hangs fails here even if the room does disappear in the end.
        Assert.True(quitTook < RoomServices.LeaveOnQuitTimeout + TimeSpan.FromSeconds(1), quitTook.ToString());
        Assert.Equal("not_found", (await Assert.ThrowsAsync<LobbyException>(() => observer.Lobbies.GetAsync(lobbyId))).Reason);

        client.RunUntil(() => client.Scene == RoomConnection.MenuScene, "the joiner is back in the menu");
        Assert.Equal(RoomConnection.HostLeftText, client.Error);
        output.WriteLine($"host quit took {quitTook.TotalMilliseconds:F0} ms; joiner in the menu {watch.Elapsed.TotalMilliseconds:F0} ms after the quit began");
    }

    [Fact]
    public async Task A_joiner_that_quits_leaves_the_member_list_before_it_ends()
    {
        using var host = RoomWorld.Hosting(services.BaseUrl, "Staying\u200B", 4);
        var lobbyId = host.Connection!.lobby!.Id;
        using var client = await JoinedAsync(host, lobbyId);
        using var observer = await services.PlayerAsync();
        Assert.Equal(2, (await observer.Lobbies.GetAsync(lobbyId)).Players.Count);

        client.Quit();
        Assert.Single((await observer.Lobbies.GetAsync(lobbyId)).Players);
        // The network side is checked apart from the member list. The one id left is the host's
        // own, and its ride goes on.
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 1, "the host lost the joiner");
        Assert.Equal(MotovilleGame.RideScene, host.Scene);
    }

    private async Task<RoomWorld> JoinedAsync(RoomWorld host, string lobbyId)
    {
        var client = new RoomWorld(services.BaseUrl);
        await client.SignInAsync();
        client.Set(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        client.Set(SettingsKeys.ID, lobbyId);
        client.Ride();
        client.RunUntil(() => client.Manager is { IsConnectedClient: true }, "the client is connected", host);
        // Waits for the host as well, because a connected client does not prove that the host has
        // counted it yet. Two ids are the host itself and the joiner.
        host.RunUntil(() => host.Manager!.ConnectedClientIds.Count == 2, "the host sees the client", client);
        return client;
    }
}
