/*
 * Mutes and unmutes the client from the host's leaderboard in a two-peer ride, once for each way
 * of input. The test sends one line while muted and one after, and compares the chats of both
 * peers. Mute performs the input and works as a toggle, so the first call mutes and the second
 * unmutes. It must leave the board open with nobody picked, because the second call and the Label
 * lookups start from that state.
 */
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.content.online;
using Motoville.Game.Tricks;
using Motoville.Net;

namespace Motoville.Game.Tests.Online.Players;

/// <summary>Muting a rider from the leaderboard, which is the room's player list.</summary>
[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class ChatMuteTests
{
    // The host mutes the client from its row (by the row's button, by Page Down and U, or by the pad's right stick
    // and Back): the client's next line is not shown at the host, though the client's own chat has it and the
    // client's name plate stays; unmuted, the client's new lines show again. The host's own row has no button.
    [Theory]
    [InlineData("button")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void A_muted_rider_is_not_heard_here_until_unmuted(string way)
    {
        using var ride = new PlayersRide();
        var host = ride.HostPeer;
        var client = ride.ClientPeer;
        var board = host.Read(() => host.Context.Objects.FindObjectOfType<RoomLeaderboard>()!);
        host.Do(board.Toggle);
        // A rider can be listed as "?" before the name is known. Waiting for real names matters
        // because the lookups below search for "Bruno".
        ride.RunUntil(() => host.Read(() => board.ShownRows().Count()) == 2 && host.Read(() => board.rows.Where(r => r.Visible).All(r => r.Rider?.PlayerName != "?")), "both riders on the host's board");
        var bruno = host.Read(() => host.BikeOf(client.LocalClientId)!);
        Assert.Single(host.Read(() => board.rows.Where(r => r.Visible && r.Mute.GameObject.ActiveSelf).ToList()));
        Assert.Equal("Mute", Label(host, board, "Bruno"));

        Mute(ride, board, way);
        Assert.True(host.Read(() => bruno.MutedHere), "the client is not muted");
        Assert.Equal("Unmute", Label(host, board, "Bruno"));
        client.SendChat("one");
        // The client's own chat shows that the line was really sent. The 30 frames after it give
        // the line time to reach the host, so its absence there means it was muted.
        ride.RunUntil(() => client.ChatLines.Contains("Bruno: one"), "the line in the client's own chat");
        ride.RunFrames(30);
        Assert.DoesNotContain(host.ChatLines, l => l.Contains("one"));
        Assert.True(host.Read(() => bruno.NamePlate is { ActiveSelf: true }), "the muted rider's name plate went");

        Mute(ride, board, way);
        Assert.False(host.Read(() => bruno.MutedHere));
        client.SendChat("two");
        ride.RunUntil(() => host.ChatLines.Contains("Bruno: two"), "the unmuted rider's new line at the host");
        // Unmuting must not bring back the line that was sent while muted.
        Assert.DoesNotContain(host.ChatLines, l => l.Contains("one"));
    }

    /// <summary>
    /// Single throws when no visible row, or more than one, carries the name, so a missing or
    /// doubled row fails the test here.
    /// </summary>
    private static string Label(PlayersPeer peer, RoomLeaderboard board, string rider) =>
        peer.Read(() => board.rows.Single(r => r.Visible && r.Rider?.PlayerName == rider).MuteLabel.Text);

    private static void Mute(PlayersRide ride, RoomLeaderboard board, string way)
    {
        var host = ride.HostPeer;
        var axes = new float[(int)GamepadAxis.Count];
        var buttons = new bool[(int)GamepadButton.Count];
        // Sends the whole pad state from the two shared arrays; a change to them has no effect
        // until the next Pad call.
        void Pad() => host.Do(() => host.Context.Input.FeedGamepad(0, true, "Test pad", axes, buttons));
        void Key(KeyCode key)
        {
            // The key is held for one step and released for another, so that pressing it again
            // later counts as a new press.
            host.Do(() => host.Context.Input.FeedKey(key, true));
            ride.Step();
            host.Do(() => host.Context.Input.FeedKey(key, false));
            ride.Step();
        }
        switch (way)
        {
            case "button":
                int row = host.Read(() => board.rows.FindIndex(r => r.Visible && r.Rider?.PlayerName == "Bruno"));
                // The click handler is invoked directly, so pointer position and layout play no
                // part in this way.
                host.Do(() => board.rows[row].Mute.OnClick.Invoke());
                break;
            case "keys":
                // With two riders listed, the first Page Down lands on Bruno and the second leaves
                // nobody picked, so the host's own row is passed over.
                Key(KeyCode.PageDown);
                Assert.Equal("Bruno", host.Read(() => board.Picked?.PlayerName));
                Key(KeyCode.U);
                Key(KeyCode.PageDown);
                Assert.Null(host.Read(() => board.Picked));
                break;
            default:
                void Stick()
                {
                    // The stick is pushed for one step and centred for the next, so one call moves
                    // the pick once.
                    axes[(int)GamepadAxis.RightY] = 1f;
                    Pad();
                    ride.Step();
                    axes[(int)GamepadAxis.RightY] = 0f;
                    Pad();
                    ride.Step();
                }
                void Back()
                {
                    buttons[(int)GamepadButton.Back] = true;
                    Pad();
                    ride.Step();
                    buttons[(int)GamepadButton.Back] = false;
                    Pad();
                    ride.Step();
                }
                Stick();
                Assert.Equal("Bruno", host.Read(() => board.Picked?.PlayerName));
                // Back acts on the picked rider here, so it mutes or unmutes. The same button
                // closes the board when nobody is picked, which is why the order of Stick and Back
                // matters.
                Back();
                Stick();
                Assert.Null(host.Read(() => board.Picked));
                // With nothing picked, Back closes the board, and opens it again.
                Back();
                Assert.False(host.Read(() => board.IsOpen));
                // Reopening the board restores the visible rows that Label and the next Mute call
                // look for.
                Back();
                Assert.True(host.Read(() => board.IsOpen));
                break;
        }
        ride.RunFrames(2);
    }

}
