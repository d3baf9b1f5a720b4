/*
 * Checks the chat limit first as plain logic and then in a running ride. ChatRateLimit is fed
 * times directly, so its window is tested without waiting, and StripControl is tested on bare
 * strings. The ride test then sends one burst through the client's chat and another straight into
 * its bike's message, to see the sender's limit and the host's limit separately.
 */
using Motoville.Engine.Hosting;
using Motoville.Engine.UI;
using Motoville.Game.content.online;
using Motoville.Game.online;
using Motoville.Net;

namespace Motoville.Game.Tests.Online.Players;

[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class ChatLimitTests
{
    /// <summary>
    /// In the second row the line at 4.9 is refused because 0, 1 and 2 are still inside the window.
    /// At 5 the line from 0 has left it, and the refused one took no place, so the line is taken.
    /// </summary>
    [Theory]
    // seconds of each line; which are taken
    [InlineData(new[] { 0.0, 1, 2, 3 }, new[] { true, true, true, false })]
    [InlineData(new[] { 0.0, 1, 2, 4.9, 5 }, new[] { true, true, true, false, true })]
    [InlineData(new[] { 0.0, 0, 0, 6, 6, 6, 6 }, new[] { true, true, true, true, true, true, false })]
    [InlineData(new[] { 0.0, 2, 4, 6, 8, 10 }, new[] { true, true, true, true, true, true })]
    public void Three_lines_per_five_seconds(double[] at, bool[] taken)
    {
        var limit = new ChatRateLimit();
        // One limiter takes the times in array order, so an answer depends on the lines taken
        // before it.
        Assert.Equal(taken, at.Select(limit.TryTake).ToArray());
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("tab\there", "tabhere")]
    [InlineData("line\r\nbreak\u0007", "linebreak")]
    [InlineData("\u0000\u001f\u007f\u0085", "")]
    [InlineData("olá ✓", "olá ✓")]
    public void Control_characters_are_stripped(string typed, string sent) => Assert.Equal(sent, ChatRateLimit.StripControl(typed));

    // The sender's chat holds a fourth quick line back with a notice and keeps it in the input; a client that
    // writes its line past the limit anyway (a modified game) is not heard on the host beyond three lines.
    [Fact]
    public void A_flood_is_held_back_by_the_sender_and_dropped_by_the_host()
    {
        using var ride = new PlayersRide();
        var host = ride.HostPeer;
        var client = ride.ClientPeer;

        foreach (var line in new[] { "one", "two", "three", "four" }) client.SendChat(line);
        ride.RunUntil(() => host.ChatLines.Count == 3, "three lines on the host");
        // Take(3) leaves out the "Slow down" notice, which is also in the client's chat.
        Assert.Equal(["Bruno: one", "Bruno: two", "Bruno: three"], client.ChatLines.Take(3));
        Assert.Contains(client.ChatLines, l => l.StartsWith("Slow down", StringComparison.Ordinal));
        Assert.Equal("four", client.Read(() => client.Chat.message!.GetComponent<TextInput>()!.Text));

        // These 360 frames, six seconds at 60 a second, outlast the five-second window, so the
        // second burst starts with a fresh allowance.
        ride.RunFrames(6 * 60);
        var bike = client.OwnBike!;
        foreach (var line in new[] { "a", "b", "c", "d", "e" })
        {
            client.Do(() => bike.message.Value = new FixedString512("flood " + line));
            // The frames between writes let a value go out before the next one replaces it.
            ride.RunFrames(3);
        }
        ride.RunFrames(60);
        // Three lines from the first burst and three of the five written here make six.
        Assert.Equal(6, host.ChatLines.Count);
        Assert.Equal(["Bruno: flood a", "Bruno: flood b", "Bruno: flood c"], host.ChatLines.Skip(3));
    }

}
