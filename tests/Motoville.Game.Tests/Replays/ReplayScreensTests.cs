/*
 * Takes saved rides through the replay scene and the Replays screen, headless. A test usually
 * begins with SavedRide, which records in a RideFixture and copies the file into a fresh data
 * folder; Start then opens a second engine context on that folder, so only the file links the ride
 * to its playback. OpenReplay goes straight to the scene, while MenuIn goes through the garage.
 * The tests then drive the player or screen through Read, let the host run frames so the change
 * takes effect, and compare. Each test disposes its context and deletes its folder at the end.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Game.content.customization;
using Motoville.Game.content.replays;
using Motoville.Game.content.rider;
using Motoville.Game.content.stunts;
using Motoville.Game.Replays;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Replays;

/// <summary>The Replays screen and the replay scene over a real saved ride.</summary>
public class ReplayScreensTests
{
    /// <summary>
    /// Rides for four seconds, saves, and returns the path of the copy under dataDir. The copy is
    /// made while the fixture is still alive, because the saved file lies in the fixture's own data
    /// folder. File.Copy refuses to overwrite, so dataDir must not already hold a replay of that
    /// name; the callers use a new GUID folder. The optional prepare action is handed to the
    /// fixture to set up its context.
    /// </summary>
    private static string SavedRide(string dataDir, string scene = MotovilleGame.RideScene, Action<EngineContext>? prepare = null)
    {
        using var ride = new RideFixture(jm: 0, scene: scene, prepare: prepare);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(4);
        var path = ride.Read(() => ReplaySaving.SaveNow(ride.Context))!;
        var target = Path.Combine(dataDir, ReplayFiles.FolderName, Path.GetFileName(path));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(path, target);
        return target;
    }

    /// <summary>
    /// Configures the game on dataDir but loads no scene; the caller does that and must dispose the
    /// context. The fixed seed keeps the engine's random numbers the same from run to run.
    /// </summary>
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
            OpenReplay(ctx, host, file, frames: 2);
            var player = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplayPlayer>()!);
            var bike = Read(ctx, () => ctx.Objects.Find(Game.content.bikes.BikeCatalog.StreetBike.DisplayName)!);
            Assert.NotNull(Read(ctx, () => player.Replay));

            // The position is checked before another frame runs, so Seek has to move the bike
            // itself and not leave it to the next update.
            Read(ctx, () => { player.Seek(2f); return 0; });
            Assert.True(replay.SampleAt(0, 2f, out var at2));
            Assert.True(Read(ctx, () => Vector3.Distance(bike.Transform.Position, at2.Position)) < 0.01f);

            Read(ctx, () => { player.Faster(); player.Faster(); return 0; });
            Assert.Equal(4f, Read(ctx, () => player.Speed));
            float before = Read(ctx, () => player.Time);
            // The recorded bike is rolling: its drawn rear wheel turns from frame to frame.
            var wheel = Read(ctx, () => player.Bikes[0].rearWheel!);
            // Two rotations whose absolute dot product is below 0.9999 are more than about 1.6
            // degrees apart, so a single frame at speed 4 must turn the wheel by more than that.
            var turnedFrom = Read(ctx, () => wheel.LocalRotation);
            host.RunFrames(1);
            Assert.True(Read(ctx, () => MathF.Abs(Quaternion.Dot(turnedFrom, wheel.LocalRotation))) < 0.9999f, "the rear wheel stands still");
            // One frame of the quarter second has already run for the wheel check, so 1/60 s is
            // taken off. In all 0.25 s passes, which at speed 4 moves the replay on by 1 s, from 2
            // to about 3, still inside the four-second ride.
            host.RunSeconds(0.25 - 1 / 60.0);
            Assert.Equal(before + 1f, Read(ctx, () => player.Time), 0.1f);

            Read(ctx, () => { player.TogglePlay(); return 0; });
            float paused = Read(ctx, () => player.Time);
            host.RunSeconds(0.5);
            // Compared exactly: paused time must not creep at all over the half second.
            Assert.Equal(paused, Read(ctx, () => player.Time));

            // The chase camera sits behind and above the bike it follows.
            Assert.Equal(0, Read(ctx, () => player.Chased));
            host.RunSeconds(1);
            // The second run before this gives the camera time to settle, and the replay is still
            // paused, so the distance is measured to a bike that is not being played on.
            float gap = Read(ctx, () => Vector3.Distance(ctx.Objects.Find("Main Camera")!.Transform.Position, bike.Transform.Position));
            Assert.InRange(gap, 4f, 9f);
        }
        finally
        {
            // The context goes first because the folder is its data directory. An IOException from
            // the delete is swallowed, so a file still in use can neither fail the test nor hide
            // the failure that led here.
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // A ride with the one-hand stunt pose held and a lean into a turn, saved and played in the replay scene: the
    // replayed bike carries its rider, and the rider's raised hand, other hand and head are where the ridden rider's
    // were, in the bike's frame, at moments before, during and after the pose.
    [Fact]
    public void The_replayed_rider_takes_the_recorded_pose()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        var live = new List<Vector3[]>();
        string file;
        int skip;
        using (var ride = new RideFixture(jm: 0))
        {
            var recorder = ride.Read(() => ReplayRecorder.Current!);
            var rider = ride.Read(() => ride.Bike.Transform.Find(RiderContent.RiderName)!);
            var bones = ride.Read(() => Tracked.Select(n => StuntContent.Descendant(rider, n)!).ToArray());
            // The number of frames already recorded when the handler is attached: live[i] then
            // matches frame skip + i of the saved replay. It has to be read before the ride goes
            // on.
            skip = ride.Read(() => recorder.FrameCount);
            // Positions are kept in the bike's own frame, so the later comparison measures the
            // rider's pose alone, not where the bike stands in the world.
            ride.Do(() => recorder.Sampled += () => live.Add(bones.Select(b => ride.Bike.Transform.InverseTransformPoint(b.Position)).ToArray()));
            ride.Place(Tricks.TrickRide.OpenStreet, 0f);
            ride.Key(KeyCode.W, true);
            ride.Host.RunSeconds(2);
            // The key is held for one step and released, so the game sees a press before the
            // release.
            ride.Key(KeyCode.Alpha1, true);
            ride.Host.Step();
            ride.Key(KeyCode.Alpha1, false);
            ride.Host.RunSeconds(2);
            ride.Key(KeyCode.D, true);
            ride.Host.RunSeconds(1);
            ride.Key(KeyCode.D, false);
            ride.Key(KeyCode.Alpha0, true);
            ride.Host.Step();
            ride.Key(KeyCode.Alpha0, false);
            ride.Host.RunSeconds(1.5);
            var saved = ride.Read(() => ReplaySaving.SaveNow(ride.Context))!;
            file = Path.Combine(dir, ReplayFiles.FolderName, Path.GetFileName(saved));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(saved, file);
        }
        var replay = ReplayFiles.Load(file);
        // Sampled moments: riding, the pose held, the turn with the pose, and after it.
        int[] moments = [(int)(1.5 * 30), (int)(3.5 * 30), (int)(4.8 * 30), live.Count - 10];
        // At 30 samples a second the moments are samples 45, 105 and 144, plus one ten samples
        // from the end. The pose key comes at about 2 s, the turn lasts from about 4 to 5 s, and
        // the pose is ended after that. Index 0 is the right hand; without this check a ride in
        // which the pose did not start could still pass everything below.
        float raised = Vector3.Distance(live[moments[1]][0], live[moments[0]][0]);
        Assert.True(raised > 0.3f, $"the pose lifted the hand {raised:0.00} m");

        var (ctx, host) = Start(dir);
        try
        {
            OpenReplay(ctx, host, file, frames: 2);
            var player = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplayPlayer>()!);
            // Pauses the player, so that the time set by Seek stands still while frames run and
            // the pose is compared at that very moment.
            Read(ctx, () => { player.TogglePlay(); return 0; });
            var bike = Read(ctx, () => player.Bikes[0]);
            var rider = Read(ctx, () => bike.Transform.Find(RiderContent.RiderName));
            Assert.NotNull(rider);
            var bones = Read(ctx, () => Tracked.Select(n => StuntContent.Descendant(rider!, n)!).ToArray());
            foreach (int i in moments)
            {
                // Seek counts from the start of the replay, so the first frame's own time is taken
                // off.
                float at = replay.Frames[skip + i].Time - replay.Frames[0].Time;
                Read(ctx, () => { player.Seek(at); return 0; });
                // The rider's bones are posed by running frames, not read straight after Seek;
                // four frames let the skeleton arrive.
                host.RunFrames(4);
                Assert.True(Read(ctx, () => bike.RiderSeated), $"no rider on the bike at {at:0.00} s");
                for (int b = 0; b < Tracked.Length; b++)
                {
                    var shown = Read(ctx, () => bike.Transform.InverseTransformPoint(bones[b].Position));
                    float off = Vector3.Distance(shown, live[i][b]);
                    Assert.True(off < 0.03f, $"{Tracked[b]} {off * 100f:0.0} cm from the ridden rider's at {at:0.00} s");
                }
            }
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Escape, the pad's B and the pad's Back each step back one screen: the replay player to the Replays screen it
    // was chosen on, that screen to the garage.
    [Theory]
    [InlineData("Escape")]
    [InlineData("East")]
    [InlineData("Back")]
    public void Back_steps_from_the_replay_player_to_the_list_and_to_the_garage(string control)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        SavedRide(dir);
        var (ctx, host) = Start(dir);
        try
        {
            using (ctx.Enter()) ctx.Scenes.LoadImmediately(Game.content.menu.MenuContent.MenuScene);
            host.RunFrames(2);
            // The true argument includes inactive objects, which is needed because the screen is
            // closed when the menu loads.
            var screen = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplaysScreen>(true)!);
            // Play takes a row index; the folder holds one replay, so row 0 is the saved ride.
            // Going through the screen, not OpenReplay, is what gives Back a list to return to.
            Read(ctx, () => { screen.Open(); screen.Play(0); return 0; });
            Assert.True(host.RunUntil(() => Read(ctx, () => ctx.Scenes.ActiveSceneName) == ReplaySceneBuilder.SceneName, 10), "the replay never opened");
            host.RunFrames(3);

            Press(ctx, host, control);
            Assert.True(host.RunUntil(() => Read(ctx, () => ctx.Scenes.ActiveSceneName) == Game.content.menu.MenuContent.MenuScene, 10), "still in the replay");
            host.RunFrames(2);
            // The menu scene has been loaded anew, so the screen found earlier belongs to the old
            // scene and has to be looked up again.
            screen = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplaysScreen>(true)!);
            Assert.True(Read(ctx, () => screen.IsOpen), "the Replays screen is not back");

            // The second press may close only the screen: the menu scene must still be the active
            // one afterwards.
            Press(ctx, host, control);
            Assert.False(Read(ctx, () => screen.IsOpen), "the Replays screen stayed open");
            Assert.Equal(Game.content.menu.MenuContent.MenuScene, Read(ctx, () => ctx.Scenes.ActiveSceneName));
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The player's back button names where it goes, in either language, and goes there: to the Replays screen the
    // replay was chosen on, or to the garage when the replay was opened straight.
    [Theory]
    [InlineData(true, Game.menus.texts.Language.English, "◀  Replays")]
    [InlineData(true, Game.menus.texts.Language.Portugues, "◀  Replays")]
    [InlineData(false, Game.menus.texts.Language.English, "◀  Garage")]
    [InlineData(false, Game.menus.texts.Language.Portugues, "◀  Garagem")]
    public void The_back_button_says_where_it_goes_and_goes_there(bool fromList, Game.menus.texts.Language language, string label)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        SavedRide(dir);
        var (ctx, host) = Start(dir);
        try
        {
            var screen = MenuIn(ctx, host, language);
            // The straight way loads the scene with no file chosen, so it also shows that the
            // scene opens and can be left without a replay.
            if (fromList) Read(ctx, () => { screen.Open(); screen.Play(0); return 0; });
            else Read(ctx, () => { ctx.App.LoadScene(ReplaySceneBuilder.SceneName); return 0; });
            Assert.True(host.RunUntil(() => Read(ctx, () => ctx.Scenes.ActiveSceneName) == ReplaySceneBuilder.SceneName, 10), "the replay never opened");
            host.RunFrames(2);

            var back = Read(ctx, () => ctx.Objects.Find(ReplaySceneBuilder.BackName)!.GetComponent<Engine.UI.Button>()!);
            Assert.Equal(label, Read(ctx, () => back.GetComponentInChildren<Engine.UI.TextLabel>()!.Text));
            // Invokes the click handler directly, so this tests where the button leads and not
            // pointer input.
            Read(ctx, () => { back.OnClick.Invoke(); return 0; });
            Assert.True(host.RunUntil(() => Read(ctx, () => ctx.Scenes.ActiveSceneName) == Game.content.menu.MenuContent.MenuScene, 10), "still in the replay");
            host.RunFrames(2);
            screen = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplaysScreen>(true)!);
            // The menu scene is the target both ways; what tells the list from the garage is
            // whether the Replays screen is open in it.
            Assert.Equal(fromList, Read(ctx, () => screen.IsOpen));
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Opens the replay scene on <paramref name="file"/> and lets it settle.</summary>
    private static void OpenReplay(EngineContext ctx, HeadlessHost host, string file, int frames)
    {
        using (ctx.Enter())
        {
            // The path is set before the scene loads, since the scene takes the replay to play
            // from ReplaySelection. Setting it afterwards would be too late for the scene being
            // built.
            ReplaySelection.For(ctx).Path = file;
            ctx.Scenes.LoadImmediately(ReplaySceneBuilder.SceneName);
        }
        host.RunFrames(frames);
    }

    /// <summary>The garage in <paramref name="language"/>, and its (closed) Replays screen.</summary>
    private static ReplaysScreen MenuIn(EngineContext ctx, HeadlessHost host, Game.menus.texts.Language language)
    {
        // The language is set before the menu loads, so its texts are built in that language from
        // the start.
        using (ctx.Enter())
        {
            Game.menus.texts.Texts.SetLanguage(ctx, language);
            ctx.Scenes.LoadImmediately(Game.content.menu.MenuContent.MenuScene);
        }
        host.RunFrames(2);
        return Read(ctx, () => ctx.Objects.FindObjectOfType<ReplaysScreen>(true)!);
    }

    /// <summary>
    /// Presses and releases one control, with a frame run after each, so a later call counts as a
    /// new press. The control is "Escape" or the exact name of a GamepadButton; another text makes
    /// Enum.Parse throw.
    /// </summary>
    private static void Press(EngineContext ctx, HeadlessHost host, string control)
    {
        var axes = new float[(int)GamepadAxis.Count];
        void Feed(bool down)
        {
            using (ctx.Enter())
            {
                if (control == "Escape") ctx.Input.FeedKey(KeyCode.Escape, down);
                else
                {
                    // A pad report carries the state of all its buttons at once. With down false
                    // the array is all false, which is the release.
                    var buttons = new bool[(int)GamepadButton.Count];
                    buttons[(int)Enum.Parse<GamepadButton>(control)] = down;
                    ctx.Input.FeedGamepad(0, true, "Test pad", axes, buttons);
                }
            }
        }
        Feed(true);
        host.RunFrames(1);
        Feed(false);
        host.RunFrames(1);
    }

    /// <summary>
    /// The order matters: The_replayed_rider_takes_the_recorded_pose reads index 0 as the hand that
    /// the stunt raises.
    /// </summary>
    private static readonly string[] Tracked =
        [HumanoidSkeleton.Prefix + "RightHand", HumanoidSkeleton.Prefix + "LeftHand", HumanoidSkeleton.Prefix + "Head"];

    // A rider in the hoodie (third jacket, second colour) and the open helmet replays dressed so: the file keeps
    // the clothes, and the replayed rider wears those pieces and no others.
    [Fact]
    public void The_replayed_rider_wears_the_recorded_clothes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        // Indexes count from zero: 2 is the third jacket and 1 the second. The colour is stored
        // per piece, so its key names jacket 2 as well. Boots are left alone and are expected at 0
        // below.
        var file = SavedRide(dir, prepare: ctx =>
        {
            ctx.Settings.SetInt(Game.menus.settings.SettingsKeys.Cloth(RiderClothes.Jacket), 2);
            ctx.Settings.SetInt(Game.menus.settings.SettingsKeys.Texture(RiderClothes.Jacket, 2), 1);
            ctx.Settings.SetInt(Game.menus.settings.SettingsKeys.Cloth(RiderClothes.Helmet), 1);
        });
        var clothes = ReplayFiles.Load(file).Riders[0].Clothes;
        // The same length as the clothes text that ReplayFormatTests gives its even-numbered
        // riders.
        Assert.Equal(20, clothes.Length);
        var (ctx, host) = Start(dir);
        try
        {
            OpenReplay(ctx, host, file, frames: 3);
            var skin = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplayPlayer>()!.Bikes[0].skin!);
            var worn = Read(ctx, () => skin.customizations.ToDictionary(c => c.name, c => c.indexOfPiece));
            Assert.Equal(2, worn[RiderClothes.Jacket]);
            Assert.Equal(1, worn[RiderClothes.Helmet]);
            Assert.Equal(0, worn[RiderClothes.Boots]);
            var jacket = Read(ctx, () => skin.customizations.Single(c => c.name == RiderClothes.Jacket));
            // The chosen index alone would not show a leftover garment, so the pieces' own active
            // state is checked: the third on, the other two off.
            Assert.Equal([false, false, true], Read(ctx, () => jacket.pieces.Select(p => p.cloth!.ActiveSelf).ToArray()));
            Assert.Equal(1, Read(ctx, () => jacket.Chosen!.indexSelected));
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // A bike ridden with another exhaust painted green replays with that exhaust in that green, not the stock one.
    [Fact]
    public void The_replayed_bike_has_the_recorded_parts_and_paint()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        var green = new Engine.Maths.Color4(0.1f, 0.8f, 0.2f, 1f);
        string stock, mounted, file;
        using (var ride = new RideFixture(jm: 0))
        {
            (stock, mounted) = ride.Read(() =>
            {
                // Needs a slot with at least two pieces whose second can be painted; First throws
                // if the bike has none.
                var slot = ride.Bike.GetComponent<Game.customization.mecanica>()!.categories.First(c => c.pieces.Count > 1 && c.pieces[1].PrimaryColor.enabled);
                // Piece 1 is mounted and painted before the ride begins, then saved with it. The
                // names are returned because the fixture's objects are gone once playback starts.
                slot.active.Value = 1;
                slot.pieces[1].SetColorPrimary(green);
                slot.pieces[1].ColorsUpdate();
                return (slot.pieces[0].GameObject.Name, slot.pieces[1].GameObject.Name);
            });
            ride.Key(KeyCode.W, true);
            ride.Host.RunSeconds(3);
            var saved = ride.Read(() => ReplaySaving.SaveNow(ride.Context))!;
            file = Path.Combine(dir, ReplayFiles.FolderName, Path.GetFileName(saved));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(saved, file);
        }
        // The renderers are told apart by name below, so equal names would make those checks
        // meaningless.
        Assert.NotEqual(stock, mounted);
        Assert.NotEmpty(ReplayFiles.Load(file).Riders[0].Look);
        var (ctx, host) = Start(dir);
        try
        {
            OpenReplay(ctx, host, file, frames: 3);
            var names = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplayPlayer>()!.Bikes[0].GameObject.GetComponentsInChildren<Engine.Graphics.MeshRenderer>()
                .Select(r => (r.GameObject.Name, Colours: r.SharedMaterials.Select(m => m?.MainColor ?? default).ToArray())).ToList());
            // The stock part must be absent and the mounted one present exactly once, so a replay
            // that drew both would fail.
            Assert.DoesNotContain(names, n => n.Name == stock);
            var part = Assert.Single(names, n => n.Name == mounted);
            // A colour channel kept in a byte is off by at most 1/510, about 0.002, so 0.01 leaves
            // room for rounding. One matching material is enough, as a part may have others that
            // are not painted. Alpha is not compared.
            Assert.Contains(part.Colours, c => Math.Abs(c.R - green.R) < 0.01f && Math.Abs(c.G - green.G) < 0.01f && Math.Abs(c.B - green.B) < 0.01f);
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // A ride in the stunt park replays in the stunt park, a ride in the town in the town, each bike where it rode.
    [Theory]
    [InlineData(MotovilleGame.PlayScene, "Stunt Park", "Town")]
    [InlineData(MotovilleGame.RideScene, "Town", "Stunt Park")]
    public void A_replay_plays_in_the_world_it_was_ridden_in(string scene, string world, string other)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        var file = SavedRide(dir, scene);
        // The file stores the scene's name, and this is checked first so that a failure shows
        // whether saving or playback lost the world.
        Assert.Equal(scene, ReplayFiles.Load(file).World);
        var (ctx, host) = Start(dir);
        try
        {
            OpenReplay(ctx, host, file, frames: 2);
            Assert.NotNull(Read(ctx, () => ctx.Objects.Find(world)));
            // Finding the right world is not enough: a scene that built both would pass the line
            // above.
            Assert.Null(Read(ctx, () => ctx.Objects.Find(other)));
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The replays screen and the player speak the chosen language: buttons, the detail line, a refused rename and
    // the camera button.
    [Theory]
    [InlineData(Game.menus.texts.Language.English, "Rename", "rider", "There is already a replay called", "Chasing ")]
    [InlineData(Game.menus.texts.Language.Portugues, "Renomear", "piloto", "Já existe um replay chamado", "Seguindo ")]
    public void The_replay_screens_speak_the_chosen_language(Game.menus.texts.Language language, string rename, string rider, string taken, string chasing)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-replay-tests", Guid.NewGuid().ToString("N"));
        var file = SavedRide(dir);
        // A second replay named "Other" is what makes the rename below collide.
        File.Copy(file, Path.Combine(Path.GetDirectoryName(file)!, "Other" + ReplayFiles.Extension));
        var (ctx, host) = Start(dir);
        try
        {
            var screen = MenuIn(ctx, host, language);
            Read(ctx, () => { screen.Open(); return 0; });
            host.RunFrames(1);
            Assert.Equal(rename, Read(ctx, () => screen.rows[0].Root.Transform.Find("Rename")!.GameObject.GetComponentInChildren<Engine.UI.TextLabel>()!.Text));
            Assert.Contains(rider, Read(ctx, () => screen.rows[0].Detail.Text));

            // Both rows are tried because the copy need not come first or second in the list. One
            // of them is "Other" itself; the remaining one asks for a name that is taken and must
            // raise the message.
            Read(ctx, () => { screen.nameInput!.Text = "Other"; screen.Rename(1); screen.Rename(0); return 0; });
            Assert.Contains(Read(ctx, () => Game.menus.messages.MessageCenter.Toasts(ctx)), t => t.Text.StartsWith(taken, StringComparison.Ordinal));

            Read(ctx, () => { screen.Play(0); return 0; });
            Assert.True(host.RunUntil(() => Read(ctx, () => ctx.Scenes.ActiveSceneName) == ReplaySceneBuilder.SceneName, 10), "the replay never opened");
            host.RunFrames(2);
            var label = Read(ctx, () => ctx.Objects.FindObjectOfType<ReplayPlayer>()!.cameraLabel!.Text);
            // Only the start is compared, since the label goes on after the word for chasing.
            Assert.StartsWith(chasing, label, StringComparison.Ordinal);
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
        // Three bytes are too few to be a replay, yet the file has the right extension, so the
        // screen has to list it and not skip it.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(file)!, "broken" + ReplayFiles.Extension), [1, 2, 3]);
        // Puts the saved ride a minute ahead, so that it is row 0 and the broken file row 1 no
        // matter how quickly the two were written.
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

            // The dots, slash and exclamation mark are dropped and the double space becomes one,
            // giving "Best run". The file must therefore stay in the replay folder and not move up
            // a level through "../".
            Read(ctx, () => { screen.nameInput!.Text = "../Best  run!"; screen.Rename(0); return 0; });
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(file)!, "Best run" + ReplayFiles.Extension)));
            // Looked up by title and not by row number, so the check does not depend on where the
            // renamed file is sorted.
            Assert.Equal("Best run", Read(ctx, () => screen.rows.Select(r => r.Title.Text).First(t => t.StartsWith("Best", StringComparison.Ordinal))));

            // The higher row goes first: once row 0 is deleted the list is shorter and index 1
            // would no longer mean the same file. The damaged replay has to be deletable too.
            Read(ctx, () => { screen.Delete(1); screen.Delete(0); return 0; });
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!));
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs f with ctx entered and hands back its result. Engine and game state is touched through
    /// this, and it takes a function with a result only, so callers that just act return 0.
    /// </summary>
    private static T Read<T>(EngineContext ctx, Func<T> f)
    {
        using (ctx.Enter()) return f();
    }
}
