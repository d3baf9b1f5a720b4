using System.Text.Json;

namespace Motoville.Desktop.Tests;

public sealed class PauseMenuWindowTests
{
    // A solo ride in the window: Escape opens the pause menu, Garage goes back to the menu, RIDE starts another
    // ride, which ends with a bike on the road.
    [SkippableFact]
    public void Escape_then_garage_then_ride_again()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"values":{"Mode":{"int":2},"Language":{"text":"en"}}}""");
        var paused = Path.Combine(dir, "paused.png");
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, $"""
            4 key-down ESCAPE
            4.1 key-up ESCAPE
            4.5 screenshot {paused}
            6 press Garage
            6.1 release Garage
            10 press Ride
            10.1 release Ride
            15 quit
            """);
        var report = Path.Combine(dir, "report.json");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(120), "--scene", "JogoCena", "--script", script, "--report", report);
        Assert.True(code == 0, output);
        Assert.True(PngProbe.Inspect(paused).Colours > 1, "the pause screenshot is blank");
        var log = File.ReadAllText(Path.Combine(dir, "motoville.log"));
        int menu = log.IndexOf("Scene 'Menu' loaded.", StringComparison.Ordinal);
        Assert.True(menu >= 0, "never reached the menu");
        Assert.True(log.IndexOf("Scene 'JogoCena' loaded.", menu, StringComparison.Ordinal) > menu, "no second ride");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("JogoCena", doc.RootElement.GetProperty("scene").GetString());
        Assert.True(doc.RootElement.GetProperty("state").GetProperty("bike").GetProperty("present").GetBoolean());
    }
}
