/*
 * Checks that SettingsStore keeps its values across restarts, interrupted writes, unreadable files
 * and a disk that refuses to write. A restart is played by opening a second store on the same
 * folder, so what it reads has come from disk. Failures are injected through WriteStepHook, which
 * is called with a step name during a write: "partial" and "written" come before the new file
 * takes over, "renamed" after it. The shared log shows what was reported.
 */
using Motoville.Engine.Logging;
using Motoville.Engine.Settings;

namespace Motoville.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps runs in parallel from reading one another's
    /// settings.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-settings-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog log = new() { WriteToConsole = false };

    public void Dispose()
    {
        log.Dispose();
        // A test that wrote nothing may have no folder to delete, so a missing one is accepted.
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    private SettingsStore Open() => new(dir, log);

    [Fact]
    public void Values_survive_a_restart_with_case_sensitive_keys_and_kind_mismatches_read_defaults()
    {
        var s = Open();
        // Mode and mode get different values, so a store that folded case would lose one of them.
        s.SetInt("Mode", 2);
        s.SetInt("mode", 9);
        s.SetFloat("RenderDistance", 432.5f);
        s.SetString("playername", "Zé Ninguém");
        s.Flush();

        var again = Open();
        Assert.Equal(2, again.GetInt("Mode"));
        Assert.Equal(9, again.GetInt("mode"));
        Assert.Equal(432.5f, again.GetFloat("RenderDistance", 1000f));
        Assert.Equal("Zé Ninguém", again.GetString("playername", "Guest"));
        Assert.Equal(0, again.GetInt("absent"));
        Assert.Equal(5, again.GetInt("absent", 5));
        // A key read as another kind gives the default instead of throwing.
        Assert.Equal(7, again.GetInt("playername", 7));
        Assert.Equal("x", again.GetString("Mode", "x"));
    }

    /// <summary>
    /// Both steps come before the rename, so the earlier file must still be whole and in place
    /// whichever one is cut short.
    /// </summary>
    [Theory]
    [InlineData("partial")]
    [InlineData("written")]
    public void Dying_in_the_middle_of_a_write_keeps_the_earlier_values(string step)
    {
        var s = Open();
        s.SetInt("IdBike", 3);
        s.SetString("playername", "Ana");
        s.Flush();

        // The first flush has put 3 on disk. The interrupted one tries to replace it with 4, and
        // the reopened store must still say 3.
        s.SetInt("IdBike", 4);
        s.WriteStepHook = at => { if (at == step) throw new ProcessDiedException(); };
        Assert.Throws<ProcessDiedException>(() => s.Flush());

        var after = Open();
        Assert.Equal(3, after.GetInt("IdBike"));
        Assert.Equal("Ana", after.GetString("playername"));
        // Finding the old value is not enough: a half-written leftover must not be mistaken for a
        // damaged settings file either.
        Assert.False(log.Contains("could not be read"));
    }

    [Fact]
    public void A_death_after_the_rename_has_the_new_values()
    {
        // Once the rename is done the write counts, even if Flush never returns.
        var s = Open();
        s.SetInt("IdBike", 4);
        s.WriteStepHook = at => { if (at == "renamed") throw new ProcessDiedException(); };
        Assert.Throws<ProcessDiedException>(() => s.Flush());
        Assert.Equal(4, Open().GetInt("IdBike"));
    }

    /// <summary>
    /// The contents are broken JSON, valid JSON with a value of an unsupported shape, and an empty
    /// file. All three must take the same path.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"values\": {\"Mode\": {\"weird\": 1}}}")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), content);
        var s = Open();
        Assert.Equal(1, s.GetInt("jm", 1));
        Assert.True(log.Contains("could not be read", LogLevel.Warning));
        Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".unreadable-*"));
        // After the bad file is moved aside the store must be fully usable, so a new value has to
        // survive a reopening.
        s.SetInt("jm", 0);
        s.Flush();
        Assert.Equal(0, Open().GetInt("jm", 1));
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        var s = Open();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("RenderDistance", float.NaN));
        // The refused value must leave no key behind.
        Assert.False(s.HasKey("RenderDistance"));
    }

    /// <summary>
    /// A type of its own passes through Flush to the test, unlike the IOException below, which
    /// FlushIfDirty handles and reports as a failed save.
    /// </summary>
    private sealed class ProcessDiedException : Exception;

    // A disk that refuses writes: the failure is told once (one event, one error line), a write is tried again
    // only after a change rather than every frame, and once writing works again a later failure is told again.
    [Fact]
    public void A_failing_disk_is_reported_once_and_retried_only_after_a_change()
    {
        var s = Open();
        int attempts = 0, reported = 0;
        bool failing = true;
        s.WriteStepHook = step =>
        {
            // Counting at one step counts each write once, however many steps it goes through.
            if (step != "partial") return;
            attempts++;
            if (failing) throw new IOException("read-only file system");
        };
        s.SaveFailed += _ => reported++;

        s.SetInt("IdBike", 1);
        // Twenty frames with one change make one attempt. The second change allows one more, hence
        // 2 attempts but a single report.
        for (int frame = 0; frame < 20; frame++) s.FlushIfDirty();
        s.SetInt("IdBike", 2);
        for (int frame = 0; frame < 20; frame++) s.FlushIfDirty();
        Assert.Equal(2, attempts);
        Assert.Equal(1, reported);
        Assert.True(s.SaveFailing);
        Assert.Single(log.Recent(), l => l.Text.Contains("could not be saved", StringComparison.Ordinal));

        failing = false;
        s.SetInt("IdBike", 3);
        s.FlushIfDirty();
        Assert.False(s.SaveFailing);
        Assert.Equal(3, Open().GetInt("IdBike"));

        // The successful save in between ended the failing state, so this failure counts as new
        // and raises the event again.
        failing = true;
        s.SetInt("IdBike", 4);
        s.FlushIfDirty();
        Assert.Equal(2, reported);
    }

    [Fact]
    public void An_unreadable_file_is_named_as_the_load_problem()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{ not json");
        // The order matters: the first opening finds the bad file and moves it aside, so the
        // second finds nothing wrong.
        Assert.NotNull(Open().LoadProblem);
        Assert.Null(Open().LoadProblem);
    }
}
