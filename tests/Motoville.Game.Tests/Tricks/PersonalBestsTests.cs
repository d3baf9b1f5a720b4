/*
 * Exercises PersonalBests against a real folder on disk, so saving and loading are both under
 * test. A test feeds ride results through Record, checks the returned BestsUpdate flags, then
 * builds a second PersonalBests over the same folder, which stands for a restart and can only know
 * what was written. The damaged-file cases run the other way: the file is planted first and the
 * constructor has to cope with it. Folder and log belong to the instance and go away in Dispose.
 */
using Motoville.Engine.Logging;
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Tricks;

/// <summary>Personal bests kept in the data folder: what they keep, how they survive a restart and damaged files.</summary>
public sealed class PersonalBestsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-bests-tests", Guid.NewGuid().ToString("N"));
    private readonly GameLog log = new() { WriteToConsole = false };

    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so the random folder name keeps
    /// one case's file from being loaded by another.
    /// </summary>
    public PersonalBestsTests() => Directory.CreateDirectory(dir);

    private string FilePath => Path.Combine(dir, PersonalBests.FileName);

    private static readonly Trick LongWheelie = new(TrickKind.Wheelie, "Wheelie", 4.5f, 40f, Points: 700);
    private static readonly Trick ShortWheelie = new(TrickKind.Wheelie, "Wheelie", 2f, 15f, Points: 260);
    private static readonly Trick HighAir = new(TrickKind.Air, "Air", 1.2f, Height: 2.6f, Clean: true, Points: 900);

    [Fact]
    public void Bests_rise_only_when_beaten_and_come_back_after_a_restart()
    {
        var bests = new PersonalBests(dir, log);
        // A bike with no history starts from zero, so its first result beats both figures it
        // touches; no air was ridden, so that flag stays out.
        Assert.Equal(BestsUpdate.Combo | BestsUpdate.Wheelie, bests.Record("bike.a", new ComboResult(700, 1, 1), [LongWheelie]));
        // Bests compare single tricks, not sums: 520 is under 700, and two wheelies of 2 s do not
        // add up to beat 4.5 s.
        Assert.Equal(BestsUpdate.None, bests.Record("bike.a", new ComboResult(520, 2, 2), [ShortWheelie, ShortWheelie]));
        Assert.Equal(BestsUpdate.Combo | BestsUpdate.Air, bests.Record("bike.a", new ComboResult(3200, 2, 2), [ShortWheelie, HighAir]));
        // Bests are kept per bike, so 100 is a record for bike.b although bike.a stands at 3200. A
        // burnout has no best of its own and raises just the combo.
        Assert.Equal(BestsUpdate.Combo, bests.Record("bike.b", new ComboResult(100, 1, 1), [new Trick(TrickKind.Burnout, "Burnout", 2f, Points: 100)]));

        var again = new PersonalBests(dir, log);
        Assert.Null(again.LoadProblem);
        Assert.Equal(new BikeBests { BestCombo = 3200, LongestWheelie = 4.5f, LongestWheelieMetres = 40f, HighestAir = 2.6f }, again.Of("bike.a"));
        Assert.Equal(100, again.Of("bike.b").BestCombo);
        // An unknown bike gets the shared None instance, not null, so callers can read figures
        // without a check.
        Assert.Same(BikeBests.None, again.Of("bike.unridden"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    // Files that cannot be used: each is moved aside under a name saying why, with a warning, and play starts empty;
    // the next best writes a fresh file without touching the one kept aside.
    [Theory]
    [InlineData("{ not json", "unreadable")]
    [InlineData("{\"version\":1}", "unreadable")]
    [InlineData("{\"version\":1,\"bikes\":{\"bike.a\":{\"bestCombo\":-5,\"longestWheelie\":1,\"longestWheelieMetres\":1,\"highestAir\":1}}}", "unreadable")]
    [InlineData("{\"version\":1,\"bikes\":{\"bike.a\":{\"bestCombo\":5,\"longestWheelie\":1e30,\"longestWheelieMetres\":1,\"highestAir\":1}}}", "unreadable")]
    [InlineData("{\"version\":0,\"bikes\":{}}", "unreadable")]
    [InlineData("{\"version\":7,\"bikes\":{\"bike.a\":{\"bestCombo\":5,\"shinyNewThing\":true}}}", "v7")]
    public void A_file_that_cannot_be_used_is_kept_aside_never_lost(string content, string why)
    {
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        // Subscribed before the store is built, because loading happens in the constructor and its
        // warning would otherwise be missed.
        log.Written += (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };

        var bests = new PersonalBests(dir, log);
        Assert.NotNull(bests.LoadProblem);
        Assert.Same(BikeBests.None, bests.Of("bike.a"));
        // The wildcard covers the rest of the name after the reason; Single also proves that one
        // copy was made, not several.
        var aside = Assert.Single(Directory.GetFiles(dir, PersonalBests.FileName + "." + why + "-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(warnings, w => w.Contains(Path.GetFileName(aside)));

        bests.Record("bike.a", new ComboResult(400, 1, 1), [ShortWheelie]);
        Assert.Equal(content, File.ReadAllText(aside));
        // Reading back through a new instance shows that the fresh file is valid, not just that
        // the value was held in memory.
        Assert.Equal(400, new PersonalBests(dir, log).Of("bike.a").BestCombo);
    }

    [Fact]
    public void Values_that_are_not_numbers_never_become_bests()
    {
        var bests = new PersonalBests(dir, log);
        var broken = new Trick(TrickKind.Air, "Air", 1f, Height: float.NaN, Points: 10);
        // The NaN height must not spoil the rest of the result: the combo of 10 still counts, and
        // only the Air flag is missing.
        Assert.Equal(BestsUpdate.Combo, bests.Record("bike.a", new ComboResult(10, 1, 1), [broken]));
        Assert.Equal(0f, new PersonalBests(dir, log).Of("bike.a").HighestAir);
    }

    public void Dispose()
    {
        log.Dispose();
        // A file still held open makes the delete throw IOException; leaving a temp folder behind
        // is better than failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
