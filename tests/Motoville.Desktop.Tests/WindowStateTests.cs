/*
 * Starts the game as a separate process and judges it by what it leaves behind: its exit code, a
 * JSON report and a PNG file. The runs of one test share a temporary folder, which is how a
 * setting made in one run can reach the next. Screen reads the report of the latest run, so the
 * exit code is checked first.
 */
using System.Text.Json;

namespace Motoville.Desktop.Tests;

/// <summary>The window's size and fullscreen state as the player leaves them, found again at the next start.</summary>
[Collection(GameWindows.Name)]
public sealed class WindowStateTests
{
    /// <summary>
    /// The clone is needed because the document is disposed on return, and an element still tied to
    /// it would throw when read.
    /// </summary>
    private static JsonElement Screen(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("screen").Clone();
    }

    [SkippableFact]
    public void Fullscreen_and_the_window_size_persist_between_runs()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        var report = Path.Combine(dir, "r.json");

        // A first run in an 800×600 window leaves that size behind.
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--scene", "Menu", "--size", "800x600", "--frames", "20", "--report", report);
        Assert.True(code == 0, output);
        // No --size this time, so 800×600 can come only from what the first run stored in the
        // shared folder.
        var (code2, output2) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--scene", "Menu", "--frames", "20", "--report", report);
        Assert.True(code2 == 0, output2);
        var screen = Screen(report);
        Assert.Equal(800, screen.GetProperty("width").GetInt32());
        Assert.Equal(600, screen.GetProperty("height").GetInt32());

        // Fullscreen from the settings screen, then the next run opens fullscreen.
        var script = Path.Combine(dir, "fullscreen.txt");
        // The script's quit ends this run, in place of a frame count.
        File.WriteAllText(script, "0.5 click Open Settings\n1 click Fullscreen\n1.5 quit\n");
        var (code3, output3) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--scene", "Menu", "--script", script, "--report", report);
        Assert.True(code3 == 0, output3);
        Assert.True(Screen(report).GetProperty("fullscreen").GetBoolean());
        var (code4, output4) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--scene", "Menu", "--frames", "20", "--report", report);
        Assert.True(code4 == 0, output4);
        var full = Screen(report);
        Assert.True(full.GetProperty("fullscreen").GetBoolean());
        // The flag alone could be set while the window stayed small, so the width must also have
        // grown past the stored 800.
        Assert.True(full.GetProperty("width").GetInt32() > 800, $"fullscreen window is {full}");
    }

    [SkippableFact]
    public void F12_saves_a_screenshot_into_the_data_folder()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "f12.txt");
        File.WriteAllText(script, "0.5 key-down F12\n0.6 key-up F12\n1 quit\n");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--scene", "Menu", "--script", script);
        Assert.True(code == 0, output);
        // A missing folder counts as no screenshots, so the test fails on the assertion below
        // instead of on a directory error.
        var shots = Directory.Exists(Path.Combine(dir, "screenshots")) ? Directory.GetFiles(Path.Combine(dir, "screenshots"), "*.png") : [];
        var shot = Assert.Single(shots);
        // A blank picture would hold a single colour.
        Assert.True(PngProbe.Inspect(shot).Colours > 1);
    }
}
