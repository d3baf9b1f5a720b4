/*
 * Writes settings.json by hand and starts the engine on it, to pin down which stored values
 * StoredSettingsTable accepts. A rejected value is replaced by its default, logged as ignored and
 * counted in the result of Check, while the other entries stay. One test goes through a whole
 * RideFixture; the theories open a bare EngineContext and call Check themselves. The file has to
 * be written before the context is created on its directory.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Game.bike;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Settings;

public sealed class StoredSettingsTableTests
{
    /// <summary>
    /// Wraps entries in the layout of the settings file, where each key maps to an object naming
    /// its type. An entry for jm holding the int 2 becomes {"version":1,"values":{"jm":{"int":2}}}.
    /// Floats are written as quoted text, since JSON has no literal for NaN or Infinity.
    /// </summary>
    private static string Stored(string values) => "{\"version\":1,\"values\":{" + values + "}}";

    [Fact]
    public void A_ride_from_a_file_with_a_nan_render_distance_and_bike_9999_still_has_a_bike_and_a_far_view()
    {
        using var ride = new RideFixture(network: true, storedSettings: Stored(
            "\"Mode\":{\"int\":2},\"IdBike\":{\"int\":9999},\"RenderDistance\":{\"float\":\"NaN\"},\"playername\":{\"text\":\"Rider\"}"));
        Assert.NotNull(ride.Bike);
        ride.Host.RunSeconds(0.5);
        ride.Do(() =>
        {
            // The fallback of -1 is itself a bike number the table rejects, so a key that is
            // simply absent cannot pass for the default.
            Assert.Equal(SettingsKeys.IdBikeDefault, ride.Context.Settings.GetInt(SettingsKeys.IdBike, -1));
            Assert.Equal(SettingsKeys.RenderDistanceDefault, ride.Context.Settings.GetFloat(SettingsKeys.RenderDistance, -1f));
            foreach (var camera in ride.Context.Objects.FindObjectsOfType<Camera>())
                Assert.True(float.IsFinite(camera.FarClip) && camera.FarClip >= SettingsKeys.RenderDistanceMin, $"far clip {camera.FarClip}");
            // The values the table accepts stay as they were.
            Assert.Equal("Rider", ride.Context.Settings.GetString(SettingsKeys.PlayerName));
            // Exactly one line is expected, so a warning repeated during the ride would fail as
            // well.
            Assert.Equal(1, ride.Context.Log.Recent().Count(l => l.Text.Contains("\"IdBike\" ignored", StringComparison.Ordinal)));
        });
    }

    /// <summary>
    /// Each row holds the raw entry, its key and the default that must replace it. The rows cover
    /// non-finite numbers, numbers outside the range, text where an int belongs, a name that is too
    /// short and an address with the wrong scheme.
    /// </summary>
    public static TheoryData<string, string, object> Unusable => new()
    {
        { "\"RenderDistance\":{\"float\":\"Infinity\"}", SettingsKeys.RenderDistance, SettingsKeys.RenderDistanceDefault },
        { "\"RenderDistance\":{\"float\":\"5\"}", SettingsKeys.RenderDistance, SettingsKeys.RenderDistanceDefault },
        { "\"MasterVolume\":{\"float\":\"-Infinity\"}", SettingsKeys.MasterVolume, SettingsKeys.MasterVolumeDefault },
        { "\"IdBike\":{\"int\":-1}", SettingsKeys.IdBike, SettingsKeys.IdBikeDefault },
        { "\"IdBike\":{\"text\":\"zero\"}", SettingsKeys.IdBike, SettingsKeys.IdBikeDefault },
        { "\"QualityLevel\":{\"int\":7}", SettingsKeys.QualityLevel, SettingsKeys.QualityLevelDefault },
        { "\"jm\":{\"int\":2}", SettingsKeys.Jm, SettingsKeys.JmDefault },
        { "\"LobbyMaxPlayers\":{\"int\":0}", SettingsKeys.LobbyMaxPlayers, SettingsKeys.LobbyMaxPlayersDefault },
        { "\"playername\":{\"text\":\"x\"}", SettingsKeys.PlayerName, SettingsKeys.PlayerNameDefault },
        { "\"ServicesUrl\":{\"text\":\"ftp://nowhere\"}", SettingsKeys.ServicesUrl, SettingsKeys.ServicesUrlDefault },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_stored_value_is_replaced_by_its_default_and_the_rest_of_the_file_kept(string entry, string key, object expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-settings-table", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The two extra entries are acceptable neighbours of the bad one: Check must count 1, not
        // 3, and bikeUnlocked0 must still read 1 afterwards.
        File.WriteAllText(Path.Combine(dir, "settings.json"), Stored(entry + ",\"Selected\":{\"int\":0},\"bikeUnlocked0\":{\"int\":1}"));
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        using var _ = ctx.Enter();
        Assert.Equal(1, StoredSettingsTable.Check(ctx));
        // The runtime type of the expected default picks the getter. The arms share no common
        // type, so each result is boxed as its own type and compares equal only to a default of
        // that type. The fallbacks are values no default should have, which exposes a missing key.
        object actual = expected switch
        {
            int => ctx.Settings.GetInt(key, int.MinValue),
            float => ctx.Settings.GetFloat(key, float.MinValue),
            _ => ctx.Settings.GetString(key, "(absent)"),
        };
        Assert.Equal(expected, actual);
        Assert.Equal(1, ctx.Settings.GetInt(SettingsKeys.BikeUnlocked(0)));
        Assert.Single(ctx.Log.Recent(), l => l.Text.Contains($"\"{key}\" ignored", StringComparison.Ordinal));

        // Once replaced, the next start finds nothing to say.
        ctx.Settings.Flush();
        // The first context is still open at this point, so it is the flush above, not its
        // disposal, that puts the default into the file this one reads.
        using var again = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        Assert.Equal(0, StoredSettingsTable.Check(again));
    }

    /// <summary>
    /// Modes 3 and -1 must pass uncounted and read back unchanged, so the table must not narrow
    /// this key to the modes that start something.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_mode_that_starts_nothing_is_a_value_the_table_keeps(int mode)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-settings-table", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), Stored($"\"Mode\":{{\"int\":{mode}}}"));
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        Assert.Equal(0, StoredSettingsTable.Check(ctx));
        Assert.Equal(mode, ctx.Settings.GetInt(SettingsKeys.Mode));
    }
}
