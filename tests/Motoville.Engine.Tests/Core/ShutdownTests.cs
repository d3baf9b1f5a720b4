/*
 * Checks that Shutdown destroys the objects, waits for the exit work they hand over and saves the
 * settings, all within a time budget. Leaver's OnDestroyed starts Leave, which stays open until
 * Reply is completed. The first test completes it while Shutdown is waiting, and the second leaves
 * it open so that the budget runs out.
 */
using System.Diagnostics;
using Motoville.Engine.Core;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

public sealed class ShutdownTests
{
    /// <summary>Leaves "a room" when destroyed: a call off the main thread, then a continuation back on it.</summary>
    private sealed class Leaver : Behaviour
    {
        public TaskCompletionSource Reply { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Finished;
        public bool SceneLoadAsked;

        protected override void OnDestroyed() => Context.App.AddExitWork(Leave());

        private async Task Leave()
        {
            await Reply.Task;
            Finished = true;
            Context.App.LoadScene("Anywhere");
            // Read straight after the request: a scene load asked for during shutdown must not
            // become pending.
            SceneLoadAsked = Context.Scenes.LoadPending;
        }
    }

    [Fact]
    public void Shutdown_runs_destroy_callbacks_and_waits_for_their_exit_work_then_saves_settings()
    {
        using var t = new TestInstance();
        var leaver = t.Do(() => new GameObject("room").AddComponent<Leaver>());
        t.Host.Step();
        t.Do(() => t.Context.Settings.SetInt("Left", 1));
        // The reply comes while Shutdown holds this thread, so Shutdown must itself run the queued
        // continuation for Leave to finish.
        _ = Task.Run(async () => { await Task.Delay(150); leaver.Reply.SetResult(); });

        t.Context.Shutdown(TimeSpan.FromSeconds(30));

        Assert.True(leaver.Finished);
        Assert.False(leaver.SceneLoadAsked);
        Assert.Contains("\"Left\"", File.ReadAllText(t.Context.Settings.FilePath));
    }

    [Fact]
    public void Exit_work_that_never_ends_is_given_up_when_the_budget_is_spent()
    {
        using var t = new TestInstance();
        var leaver = t.Do(() => new GameObject("room").AddComponent<Leaver>());
        t.Host.Step();
        var watch = Stopwatch.StartNew();
        t.Context.Shutdown(TimeSpan.FromMilliseconds(300));
        watch.Stop();
        Assert.False(leaver.Finished);
        Assert.True(t.Context.Log.Contains("time is up"));
        // Generous: the point is that it returns, not how fast on a loaded machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{watch.Elapsed}");
        // Once the budget is spent the time left reads as zero, not as a negative span.
        Assert.Equal(TimeSpan.Zero, t.Context.App.ExitTimeLeft);
    }
}
