using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Game.content.replays;
using Motoville.Game.Replays;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Replays;

/// <summary>The Replays screen and the replay scene over a real saved ride.</summary>
public class ReplayScreensTests
{
    private static string SavedRide(string dataDir)
    {
        using var ride = new RideFixture(jm: 0);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(4);
        var path = ride.Read(() => ReplaySaving.SaveNow(ride.Context))!;
        var target = Path.Combine(dataDir, ReplayFiles.FolderName, Path.GetFileName(path));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(path, target);
        return target;
    }

    private static (EngineContext, HeadlessHost) Start(string dataDir)
    {
        var ctx = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, RandomSeed = 1 });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter()) MotovilleGame.Configure(ctx);
        return (ctx, host);
    }

    // The player poses the recorded bike where it was, runs at the chosen speed, pauses, seeks, and chases the rider.
    [Fact]
    public void The_replay_scene_plays_the_saved_ride()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        var file = SavedRide(dir);
        var replay = ReplayFiles.Load(file);
        var (ctx, host) = Start(dir);
        try
        {
            using (ctx.Enter())
            {
                ReplaySelection.For(ctx).Path = file;
                ctx.Scenes.LoadImmediately(ReplaySceneBuilder.SceneName);
            }
            host.RunFrames(2);
            var player = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplayPlayer>()!);
            var bike = Read(ctx, () => ctx.Objects.Find(Game.content.bikes.BikeCatalog.StreetBike.DisplayName)!);
            Assert.NotNull(Read(ctx, () => player.Replay));

            Read(ctx, () => { player.Seek(2f); return 0; });
            Assert.True(replay.SampleAt(0, 2f, out var at2));
            Assert.True(Read(ctx, () => Vector3.Distance(bike.Transform.Position, at2.Position)) < 0.01f);

            Read(ctx, () => { player.Faster(); player.Faster(); return 0; });
            Assert.Equal(4f, Read(ctx, () => player.Speed));
            float before = Read(ctx, () => player.Time);
            host.RunSeconds(0.25);
            Assert.Equal(before + 1f, Read(ctx, () => player.Time), 0.1f);

            Read(ctx, () => { player.TogglePlay(); return 0; });
            float paused = Read(ctx, () => player.Time);
            host.RunSeconds(0.5);
            Assert.Equal(paused, Read(ctx, () => player.Time));

            // The chase camera sits behind and above the bike it follows.
            Assert.Equal(0, Read(ctx, () => player.Chased));
            host.RunSeconds(1);
            float gap = Read(ctx, () => Vector3.Distance(ctx.Objects.Find("Main Camera")!.Transform.Position, bike.Transform.Position));
            Assert.InRange(gap, 4f, 9f);
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The screen lists the saved ride, renames it to a cleaned-up name, lists a damaged file as such, and deletes.
    [Fact]
    public void The_replays_screen_lists_renames_and_deletes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        var file = SavedRide(dir);
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(file)!, "broken" + ReplayFiles.Extension), [1, 2, 3]);
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        var (ctx, host) = Start(dir);
        try
        {
            using (ctx.Enter()) ctx.Scenes.LoadImmediately(Game.content.menu.MenuContent.MenuScene);
            host.RunFrames(2);
            var screen = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplaysScreen>(true)!);
            Read(ctx, () => { screen.Open(); return 0; });
            Assert.Equal(Path.GetFileNameWithoutExtension(file), Read(ctx, () => screen.rows[0].Title.Text));
            Assert.True(Read(ctx, () => screen.rows[0].Play.Interactable));
            Assert.Contains("damaged", Read(ctx, () => screen.rows[1].Detail.Text));
            Assert.False(Read(ctx, () => screen.rows[1].Play.Interactable));

            Read(ctx, () => { screen.nameInput!.Text = "../Best  run!"; screen.Rename(0); return 0; });
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(file)!, "Best run" + ReplayFiles.Extension)));
            Assert.Equal("Best run", Read(ctx, () => screen.rows.Select(r => r.Title.Text).First(t => t.StartsWith("Best", StringComparison.Ordinal))));

            Read(ctx, () => { screen.Delete(1); screen.Delete(0); return 0; });
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!));
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static T Read<T>(EngineContext ctx, Func<T> f)
    {
        using (ctx.Enter()) return f();
    }
}
