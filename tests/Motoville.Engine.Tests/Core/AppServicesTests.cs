/*
 * Tests two services of the engine context: opening links, where only http and https may reach the
 * launcher, and focus changes, which go to behaviours and to an event. Each test creates its own
 * context with the temp folder as data directory and console logging off.
 */
using Motoville.Engine.Application;
using Motoville.Engine.Core;

namespace Motoville.Engine.Tests.Core;

public sealed class AppServicesTests
{
    /// <summary>
    /// Collects the links instead of opening them, so the test can count them and no browser
    /// starts.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri url) => Opened.Add(url);
    }

    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_are_opened(string? link, bool opened)
    {
        var launcher = new RecordingLauncher();
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false, UrlLauncher = launcher });
        Assert.Equal(opened, ctx.App.OpenUrl(link));
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
        // Refusal is reported in the log and by the false result, not by an exception, even for a
        // null or empty link.
        if (!opened) Assert.True(ctx.Log.Contains("Refused to open link"));
    }
}

public sealed class FocusTests
{
    private sealed class FocusWatcher : Behaviour
    {
        public readonly List<bool> Seen = new();
        protected override void OnFocusChanged(bool hasFocus) => Seen.Add(hasFocus);
    }

    [Fact]
    public void Focus_changes_reach_behaviours_and_the_event_once_per_change()
    {
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = Path.GetTempPath(), LogToConsole = false });
        // The GameObject below is created without naming a context, so it needs this one to be
        // current.
        using var _ = ctx.Enter();
        var w = new GameObject("w").AddComponent<FocusWatcher>();
        var events = new List<bool>();
        ctx.App.FocusChanged += events.Add;
        ctx.NotifyFocus(false);
        // Repeats the current state and must be dropped, so three calls give two notifications.
        // The first false does count, as the app starts out focused.
        ctx.NotifyFocus(false);
        ctx.NotifyFocus(true);
        Assert.Equal(new[] { false, true }, w.Seen);
        Assert.Equal(new[] { false, true }, events);
        Assert.True(ctx.App.HasFocus);
    }
}
