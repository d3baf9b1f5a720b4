/*
 * Follows chat lines from the input field to the chat panels. Tests that need two peers use
 * PlayersRide, where the host is Ana and the client is Bruno, and wait with RunUntil for lines to
 * cross the network. Tests of the panel alone build it in a BareWorld with ChatPanelBuilder and
 * read the lines as children of the scroll view's first child. The last test feeds real key
 * events, because it is about which part of the game receives the Return key.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.UI;
using Motoville.Game.content.online;
using Motoville.Game.online;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Online.Players;

[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class ChatTests
{
    // A line typed on the client reaches both chats as "name: text"; the same line again adds nothing; the input
    // is cleared after each send.
    [Fact]
    public void A_chat_line_reaches_every_peer_once()
    {
        using var ride = new PlayersRide();
        var host = ride.HostPeer;
        var client = ride.ClientPeer;

        client.SendChat("hello all");
        ride.RunUntil(() => host.ChatLines.Count == 1 && client.ChatLines.Count == 1, "the line on both peers");
        Assert.Equal(["Bruno: hello all"], host.ChatLines);
        Assert.Equal(["Bruno: hello all"], client.ChatLines);
        Assert.Equal("", client.Read(() => client.Chat.message!.GetComponent<TextInput>()!.Text));
        Assert.True(client.Context.Log.Contains("Sending Message..."));

        // The repeat is sent before the host's "hi", so if it were appended it would turn up in
        // the lists compared below.
        client.SendChat("hello all");
        host.SendChat("hi");
        ride.RunUntil(() => client.ChatLines.Count == 2, "the host's reply on the client");
        // The extra frames give a late duplicate time to appear before the exact lists are
        // compared.
        ride.RunFrames(10);
        Assert.Equal(["Bruno: hello all", "Ana: hi"], host.ChatLines);
        Assert.Equal(["Bruno: hello all", "Ana: hi"], client.ChatLines);
    }

    [Fact]
    public void Sending_before_the_bike_exists_only_clears_the_input()
    {
        using var world = new BareWorld();
        var chat = world.Do(() => ChatPanelBuilder.Build(world.Context));
        world.Host.RunFrames(2);
        world.Do(() =>
        {
            var input = chat.message!.GetComponent<TextInput>()!;
            input.Text = "anyone?";
            // MessageSend is called directly, and the input must be empty when it returns, with no
            // frame run in between.
            chat.MessageSend();
            Assert.Equal("", input.Text);
        });
        world.Host.RunFrames(2);
        // The first child of the scroll view holds the lines, so a child count of zero means
        // nothing was appended, not even a notice.
        Assert.Equal(0, world.Do(() => chat.scroll!.Transform.GetChild(0).ChildCount));
    }

    // Lines land under the view's content, in arrival order, as marked chat lines.
    [Fact]
    public void Appended_lines_stack_under_the_view_content()
    {
        using var world = new BareWorld();
        var chat = world.Do(() => ChatPanelBuilder.Build(world.Context));
        world.Host.RunFrames(1);
        world.Do(() =>
        {
            chat.MessageAppend("a: one");
            chat.MessageAppend("b: two");
            var content = chat.scroll!.Transform.GetChild(0);
            Assert.Equal(2, content.ChildCount);
            Assert.Equal("a: one", content.GetChild(0).GameObject.GetComponent<TextLabel>()!.Text);
            Assert.Equal("b: two", content.GetChild(1).GameObject.GetComponent<TextLabel>()!.Text);
            Assert.NotNull(content.GetChild(1).GameObject.GetComponent<TextBox>());
        });
    }

    // The Return that sends the typed line belongs to the chat: the rider stays on the bike. The next Return,
    // with the chat closed, gets the rider off as usual.
    [Fact]
    public void The_Return_that_sends_a_line_leaves_the_rider_on_the_bike()
    {
        using var ride = new PlayersRide();
        var host = ride.HostPeer;
        var crash = host.Read(() => host.OwnBike!.GetComponent<Motoville.Game.crash.mlkcaido>()!);
        // The bike is brought to rest first, so its speed cannot decide whether Return gets the
        // rider off.
        ride.RunUntil(() => host.Read(() => host.OwnBike!.rb!.Velocity.Length() < 0.05f), "the bike at rest");

        var input = host.Read(() => host.Chat.message!.GetComponent<TextInput>()!);
        // The input needs focus before text is fed, or the letters would not land in it.
        host.Do(() => UiSystem.Find(host.Context)!.Focus(input));
        foreach (var c in "oi") host.Do(() => host.Context.Input.FeedText(c));
        // This step lets the typed letters be taken in before Return is pressed.
        ride.Step();
        host.Do(() => host.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.Return, true));
        ride.Step();
        host.Do(() => host.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.Return, false));
        ride.RunUntil(() => host.ChatLines.Count == 1, "the line in the host's chat");
        // Waiting on after the line has arrived gives a delayed dismount time to show.
        ride.RunFrames(30);
        Assert.Equal(["Ana: oi"], host.ChatLines);
        Assert.True(host.Read(() => crash.onBike), "sending the line also got the rider off");

        // The key was released above, so this is a new press, and with the line sent the chat no
        // longer claims it.
        host.Do(() => host.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.Return, true));
        ride.Step();
        host.Do(() => host.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.Return, false));
        ride.Step();
        Assert.False(host.Read(() => crash.onBike));
    }

    // Through the send button, as a player would.
}
