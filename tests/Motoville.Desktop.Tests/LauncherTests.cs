/*
 * Starts the built game as a child process with different command-line flags and judges it from
 * outside, by exit code, console output, screenshots and the JSON report. Each test gets its own
 * temporary data folder, so settings and files do not carry over. Tests that open a window are
 * skipped when there is no display, and they share a collection so that windows do not run at the
 * same time; headless ones run anywhere.
 */
using System.Text.Json;

namespace Motoville.Desktop.Tests;

[Collection(GameWindows.Name)]
public sealed class LauncherTests
{
    [SkippableFact]
    public void The_window_runs_a_script_takes_screenshots_and_writes_a_report()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "ride.txt");
        var mid = Path.Combine(dir, "mid.png");
        // Each script line is a time in seconds, a command and its argument. W is held from 0 to
        // 0.5 s, so the picture at 0.3 s is taken during the ride.
        File.WriteAllText(script, $"0 key-down W\n0.3 screenshot {mid}\n0.5 key-up W\n");
        var last = Path.Combine(dir, "last.png");
        var report = Path.Combine(dir, "report.json");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--frames", "60", "--script", script, "--screenshot", last, "--report", report);
        Assert.True(code == 0, output);
        // One picture comes from the script and the other from the --screenshot flag, so both ways
        // are checked. More than one colour is enough to tell a drawn frame from a blank one.
        foreach (var png in new[] { mid, last })
        {
            var (w, h, colours) = PngProbe.Inspect(png);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(colours > 1, $"{png} is blank");
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(60, doc.RootElement.GetProperty("frames").GetInt64());
        Assert.True(doc.RootElement.GetProperty("frameTimeMs").GetProperty("p95").GetDouble() > 0);
    }

    [SkippableFact]
    public void The_title_gives_way_to_the_menu_within_a_few_frames_and_the_report_says_when_each_showed()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        // Without a stored answer the title would wait for the player, and ten frames would never
        // reach the menu.
        GameProcess.AnswerConsent(dir);
        var report = Path.Combine(dir, "report.json");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--frames", "10", "--report", report);
        Assert.True(code == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Ten frames in, the menu is up: no fixed wait on the title.
        Assert.Equal("Menu", doc.RootElement.GetProperty("scene").GetString());
        var shown = doc.RootElement.GetProperty("sceneFirstFrameMs");
        double title = shown.GetProperty("Loading").GetDouble(), menu = shown.GetProperty("Menu").GetDouble();
        // Both times must be present and in order: the title, reported as scene "Loading", shows
        // its first frame before the menu does.
        Assert.True(title > 0 && menu > title, output);
        Assert.True(doc.RootElement.GetProperty("workTimeMs").GetProperty("p50").GetDouble() > 0);
    }

    [Fact]
    public void Headless_runs_count_frames_replay_scripts_and_report()
    {
        var dir = GameProcess.TempDir();
        GameProcess.AnswerConsent(dir);
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "0 key-down SPACE\n1 key-up SPACE\n2 quit\n");
        var report = Path.Combine(dir, "r.json");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--script", script, "--report", report);
        Assert.True(code == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The script quits at 2 s, before the frame limit.
        Assert.InRange(doc.RootElement.GetProperty("frames").GetInt64(), 119, 122);
        // About 120 frames in 2 s is 60 a second, while physics has its own step: at least 99 in
        // the same 2 s, or roughly 50 a second.
        Assert.True(doc.RootElement.GetProperty("physicsSteps").GetInt64() >= 99);
        Assert.True(doc.RootElement.TryGetProperty("state", out _));
        Assert.True(doc.RootElement.GetProperty("peakManagedBytes").GetInt64() > 0);
    }

    /// <summary>
    /// The first row is a line that cannot be parsed and must be located by number; the second is
    /// well formed but names a key that does not exist.
    /// </summary>
    [Theory]
    [InlineData("bad line here", "line 1")]
    [InlineData("1 key-down NOKEY", "unknown key")]
    public void A_bad_script_stops_with_an_error_naming_the_line(string content, string expected)
    {
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, content);
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--headless", "--frames", "10", "--script", script);
        // Exit code 2 stands for refused input, the same code as for an unknown flag or scene
        // below.
        Assert.Equal(2, code);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void Unknown_flags_and_scenes_are_refused()
    {
        var dir = GameProcess.TempDir();
        // This run has no --headless although the test does not ask for a display, so the flag has
        // to be refused before a window is needed.
        Assert.Equal(2, GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--warp").ExitCode);
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--headless", "--scene", "Nowhere", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("Unknown scene 'Nowhere'", output);
    }
}

/// <summary>
/// Belongs to the same collection as the launcher tests, because it opens a window too and must not
/// compete with theirs for focus.
/// </summary>
[Collection(GameWindows.Name)]
public sealed class GalleryTests
{
    [SkippableFact]
    public void The_gallery_shows_every_control_over_a_lit_scene()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        var shot = Path.Combine(dir, "gallery.png");
        // The picture is taken after 30 frames, and the output is kept for the failure messages,
        // since a drawing problem may only be explained there.
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--scene", "Gallery", "--frames", "30", "--screenshot", shot);
        Assert.True(code == 0, output);
        var (_, _, colours) = PngProbe.Inspect(shot);
        // A sky, a lit street and the controls give far more than a handful of colours.
        Assert.True(colours > 200, $"only {colours} colours: {output}");
    }
}
