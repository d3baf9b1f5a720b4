using Motoville.Game.bike;
using Motoville.Game.online;
using Motoville.Game.Tests.support;
using Motoville.Game.Tricks;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Tricks;

/// <summary>Trick scores in a room of real ride scenes over loopback: replicated, on the board, and room records in chat.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class RoomScoreTests
{
    /// <summary>Near misses at 15 m/s (290 each) fed to a peer's own trick counter, then the window let run out.</summary>
    private static void Bank(EngineContextPeer peer, int nearMisses)
    {
        peer.Do(() =>
        {
            var c = TrickCounter.Current!;
            for (int i = 0; i < nearMisses; i++) c.Detector.NearMiss(15f);
        });
    }

    private static IReadOnlyList<RiderScore> RoomScoresOf(EngineContextPeer peer) => peer.Read(() => RoomScores.For(peer.Context).Riders);

    private sealed class EngineContextPeer(Engine.Core.EngineContext context)
    {
        public Engine.Core.EngineContext Context => context;
        public void Do(Action a) { using (context.Enter()) a(); }
        public T Read<T>(Func<T> f) { using (context.Enter()) return f(); }

        /// <summary>The leaderboard rows as "rank name score best", after opening it with L.</summary>
        public List<string> Board()
        {
            return Read(() =>
            {
                var board = context.Objects.FindObjectOfType<RoomLeaderboard>()!;
                if (!board.IsOpen) board.Toggle();
                board.Refresh();
                return board.ShownRows().ToList();
            });
        }

        public List<(string Name, int Score, int Best)> Scores() => Read(() =>
            RoomScores.For(context).Riders.Select(r => (r.PlayerName, r.ShownScore, r.ShownBestCombo)).OrderBy(r => r.PlayerName).ToList());

        public List<string> Chat() => Read(() =>
            context.Objects.FindObjectOfType<laelekk>()!.scroll!.Transform.GetChild(0).Children
                .Select(t => t.GameObject.GetComponent<Engine.UI.TextLabel>()!.Text).ToList());
    }

    // The host banks 1 160 (two near misses), the client 290: each peer holds both riders' figures, the board
    // orders them, the plates show them, and the host's new room record reaches the chat once; a third peer joining
    // late sees both scores.
    [Fact]
    public void Both_scores_reach_both_peers_and_a_late_joiner()
    {
        using var pair = new PeerPair();
        var host = new EngineContextPeer(pair.Owner.Context);
        var client = new EngineContextPeer(pair.Viewer.Context);
        pair.RunUntil(() => host.Scores().Count == 2 && client.Scores().Count == 2, "both riders' scores on both peers");
        host.Do(() => pair.Owner.Bike.playerName.Value = new FixedString32("Ana"));
        client.Do(() => fisicaandamoto.Owner!.playerName.Value = new FixedString32("Bruno"));

        Bank(host, 2);
        Bank(client, 1);
        var expected = new List<(string, int, int)> { ("Ana", 1160, 1160), ("Bruno", 290, 290) };
        pair.RunUntil(() => host.Scores().SequenceEqual(expected) && client.Scores().SequenceEqual(expected), "the banked scores on both peers");

        // Each peer's plate over the other rider shows that rider's figures.
        string Plate(EngineContextPeer peer, string rider) => peer.Read(() =>
        {
            var copy = RoomScoresOf(peer).Single(r => !r.Writes && r.PlayerName == rider);
            var plate = copy.bike!.NamePlate!.Transform;
            var score = Enumerable.Range(0, plate.ChildCount).Select(plate.GetChild).Single(t => t.GameObject.Name == RiderScore.PlateScoreName);
            return score.GameObject.GetComponent<Engine.Graphics.TextMesh>()!.Text;
        });
        pair.RunUntil(() => Plate(client, "Ana") == "1,160  ·  best 1,160" && Plate(host, "Bruno") == "290  ·  best 290", "the scores on the name plates");

        Assert.Equal(["1 Ana 1,160 1,160", "2 Bruno 290 290"], host.Board());
        Assert.Equal(["1 Ana 1,160 1,160", "2 Bruno 290 290"], client.Board());

        // The host here rides a solo ride that a client joined, so only the client has a chat on screen.
        const string record = "New room record: Ana, combo 1,160";
        pair.RunUntil(() => client.Chat().Contains(record), "the room record in the client's chat");
        Assert.Equal(record, host.Read(() => RoomScores.For(host.Context).Riders.Single(r => r.Writes).announcement.Value.Value));
        Assert.Single(client.Chat(), l => l.Contains("room record"));

        // A client cannot speak for the room: a line on its own bike is shown by nobody.
        client.Do(() => RoomScores.For(client.Context).Riders.Single(r => r.Writes).announcement.Value = new FixedString512("New room record: Bruno, combo 9,999,999"));
        pair.RunUntil(() => host.Read(() => RoomScores.For(host.Context).Riders.Any(r => !r.Writes && r.announcement.Value.Value.Contains("Bruno"))), "the client's line at the host");
        pair.RunSeconds(0.5);
        Assert.Single(client.Chat(), l => l.Contains("room record"));
        Assert.True(host.Read(() => host.Context.Log.Contains("only the host announces")));

        int port = pair.Owner.Read(() => NetworkManager.Singleton!.GetComponent<UdpTransport>()!.LocalPort);
        using var late = new RideClient(port);
        var third = new EngineContextPeer(late.Context);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!third.Scores().Where(s => s.Name != "?").SequenceEqual(expected.Select(e => (e.Item1, e.Item2, e.Item3))))
        {
            Assert.True(watch.Elapsed.TotalSeconds < PeerPair.Timeout, "the late joiner never saw the scores: " + string.Join(", ", third.Scores()));
            pair.Step();
            late.Host.Step();
        }
        Assert.Equal(["1 Ana 1,160 1,160", "2 Bruno 290 290"], third.Board().Take(2));
    }
}
