/*
 * Runs the start of the game without a window, from the loading scene to the menu and on to the
 * restored graphics settings. Game() opens a context on the test's own directory and registers
 * both scenes. A test then loads one of them inside ctx.Enter() and either steps a HeadlessHost or
 * feeds frame times to Quality by hand. Calling Game() again after the first context is disposed
 * plays the part of the next start.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Hosting;
using Motoville.Engine.Scenes;
using Motoville.Game.content.scenes;
using Motoville.Game.menus.settings;
using Xunit;

namespace Motoville.Game.Tests.StartUp;

public sealed class StartUpTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-startup-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The loading scene is the real one, but the menu is reduced to installing
    /// StoredSettingsSystem, the only part of it these tests need.
    /// </summary>
    private EngineContext Game()
    {
        var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        ctx.Scenes.Register(new SceneDefinition(MotovilleGame.LoadingScene, LoadingSceneBuilder.Build));
        ctx.Scenes.Register(new SceneDefinition(MotovilleGame.MenuScene, c => StoredSettingsSystem.Install(c)));
        return ctx;
    }

    [Fact]
    public void The_title_shows_its_progress_and_gives_way_to_the_menu_as_soon_as_it_is_built()
    {
        using var ctx = Game();
        var host = new HeadlessHost(ctx);
        var steps = new List<(string, float)>();
        // The player answered the ads consent question on an earlier start; a first start waits for the answer.
        using (ctx.Enter()) ctx.Settings.SetInt(SettingsKeys.Npa, 0);
        using (ctx.Enter()) ctx.Scenes.LoadImmediately(MotovilleGame.LoadingScene);
        // Six frames is the most the title may take. If it is still showing then, the loop ends
        // anyway and the scene assertion below fails.
        for (int i = 0; i < 6 && ctx.Scenes.ActiveSceneName == MotovilleGame.LoadingScene; i++)
        {
            host.Step();
            // The step may already have switched to the menu, where no LoadingProgress need exist,
            // so a null result is skipped.
            using (ctx.Enter())
                if (ctx.Objects.FindObjectOfType<LoadingProgress>() is { } p) steps.Add((p.Step, p.Progress));
        }
        Assert.Equal(MotovilleGame.MenuScene, ctx.Scenes.ActiveSceneName);
        // Each step shown moves the bar forward; no fixed wait (1.5 s of game time would be 90 frames here).
        Assert.Equal([LoadingProgress.SoundsStep, LoadingProgress.MenuStep], steps.Select(s => s.Item1).Distinct().ToArray());
        // Pairs each sample with the next one. Equal values are allowed, because the same step can
        // be seen on two frames.
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second.Item2 >= p.First.Item2));
    }

    [Fact]
    public void A_first_start_holds_the_title_until_the_consent_question_is_answered_then_moves_on_at_once()
    {
        using var ctx = Game();
        var host = new HeadlessHost(ctx);
        using (ctx.Enter()) ctx.Scenes.LoadImmediately(MotovilleGame.LoadingScene);
        // Five seconds with the title still up shows that no timeout lets the player past the
        // question.
        host.RunSeconds(5);
        Assert.Equal(MotovilleGame.LoadingScene, ctx.Scenes.ActiveSceneName);
        using (ctx.Enter())
        {
            var consent = ctx.Objects.FindObjectOfType<Motoville.Game.ads.Loading>()!;
            Assert.True(consent.Asking);
            consent.OnUserClickAccept();
        }
        host.RunFrames(2);
        Assert.Equal(MotovilleGame.MenuScene, ctx.Scenes.ActiveSceneName);
    }

    [Fact]
    public void First_start_measures_the_frames_and_stores_the_level_that_holds_sixty_frames_a_second()
    {
        using (var ctx = Game())
        {
            using (ctx.Enter()) ctx.Scenes.LoadImmediately(MotovilleGame.MenuScene);
            var quality = ctx.Graphics().Quality;
            Assert.True(quality.Choosing);
            // A software renderer: the high level takes 30 ms, medium 20 ms, low 8 ms.
            double[] ms = [30.0, 20.0, 8.0];
            // The cap of 500 reports keeps a choice that never settles from hanging the test; the
            // assertion that follows then fails instead.
            using (ctx.Enter())
                for (int i = 0; i < 500 && quality.Choosing; i++) quality.ReportFrameWork(ms[quality.Level]);
            Assert.False(quality.Choosing);
            Assert.Equal(2, ctx.Settings.GetInt(SettingsKeys.QualityLevel, -1));
        }

        // The next start (and the next scene) keeps the stored level without measuring again.
        using var again = Game();
        using (again.Enter()) again.Scenes.LoadImmediately(MotovilleGame.MenuScene);
        Assert.False(again.Graphics().Quality.Choosing);
        Assert.Equal(2, again.Graphics().Quality.Level);
    }

    [Theory]
    [InlineData(0.75f, 1, 0.75f, true)]
    [InlineData(1f, 0, 1f, false)]
    // Out of range in the file: a warning and the full scale.
    [InlineData(7f, 1, 1f, true)]
    public void The_stored_render_scale_and_dynamic_mode_are_put_back(float stored, int dynamic, float expected, bool expectDynamic)
    {
        using (var first = Game())
        {
            // With a quality level already stored, the start does not measure frames, so only the
            // stored scale and mode decide the result.
            first.Settings.SetInt(SettingsKeys.QualityLevel, 1);
            first.Settings.SetFloat(SettingsKeys.RenderScale, stored);
            first.Settings.SetInt(SettingsKeys.DynamicResolution, dynamic);
        }
        using var ctx = Game();
        using (ctx.Enter()) ctx.Scenes.LoadImmediately(MotovilleGame.MenuScene);
        var q = ctx.Graphics().Quality;
        Assert.Equal(expected, q.RenderScale);
        Assert.Equal(expectDynamic, q.DynamicResolution);
    }
}
