/*
 * Checks how HostOptions.Parse turns command-line arguments into typed options: a value flag takes
 * the argument after it, a switch stands alone, and input it cannot use ends in an
 * ArgumentException with a readable message.
 */
using Motoville.Engine.Hosting;

namespace Motoville.Engine.Tests.Hosting;

public sealed class HostOptionsTests
{
    [Fact]
    public void Flags_parse_into_options()
    {
        var o = HostOptions.Parse(["--scene", "JogoCena", "--frames", "120", "--headless", "--report", "r.json", "--script", "s.txt", "--screenshot", "a.png", "--size", "1600x900"]);
        Assert.Equal(("JogoCena", 120L, true, "r.json", "s.txt", "a.png", 1600, 900),
            (o.Scene, o.Frames!.Value, o.Headless, o.ReportPath, o.ScriptPath, o.ScreenshotPath, o.Width, o.Height));
    }

    [Fact]
    public void Log_level_and_services_flags_parse_and_size_given_is_told_apart_from_the_default()
    {
        var o = HostOptions.Parse(["--log-level", "Warning", "--services", "https://rooms.example.net"]);
        // Without --size, SizeGiven is false; the next line asks for 1280x720 and gets true, so it
        // tells whether the flag was passed.
        Assert.Equal((Motoville.Engine.Logging.LogLevel.Warning, "https://rooms.example.net", false), (o.LogLevel, o.ServicesUrl, o.SizeGiven));
        Assert.True(HostOptions.Parse(["--size", "1280x720"]).SizeGiven);
        Assert.Null(HostOptions.Parse([]).LogLevel);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "10x10")]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--log-level", "verbose")]
    [InlineData("--services")]
    public void Bad_flags_are_refused_with_a_message(params string[] args)
    {
        // Unknown flags, missing values and values that parse but are refused, such as 0 frames,
        // all raise the same exception type.
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
