/*
 * Validates the settings store against a list of rules, each naming a key or key prefix with the
 * kind and limits its value must meet. Check walks the stored keys, finds a rule for each through
 * RuleFor, and asks the rule for a problem; ExtraProblem adds tests that a length or range cannot
 * express. A value with a problem is reset through its rule, counted and logged. A new setting
 * takes part only once Build has an entry for it.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Settings;
using Motoville.Game.content.bikes;
using Motoville.Game.online;

namespace Motoville.Game.menus.settings;

/// <summary>
/// The range each stored key may hold, checked once when the game starts: a value its readers cannot use (a bike
/// index past the list, a render distance of NaN, a wrong kind) is replaced by the readers' default and logged
/// once; the rest of the file is kept as it is. Keys the table does not know are left alone.
/// </summary>
public static class StoredSettingsTable
{
    /// <summary>
    /// Counted in characters of text; pad bindings get four times this, 4096 * 4 = 16384.
    /// </summary>
    public const int MaxTextLength = 4096;

    /// <summary>
    /// Built once, when the class is initialised, so the bike ranges reflect the catalog as it
    /// stood at that moment.
    /// </summary>
    public static IReadOnlyList<StoredSettingRule> Rules { get; } = Build();

    private static List<StoredSettingRule> Build()
    {
        // The last valid index is one below the count: 5 models give 0 to 4. Max keeps the upper
        // bound at 0 for an empty catalog, where -1 would put it below the lower bound.
        int lastBike = Math.Max(0, BikeCatalog.Models.Count - 1);
        // Int and Float rules take the key, lowest value, highest value and default, in that
        // order; Text rules take a maximum length in place of the two bounds. The default should
        // itself lie within the limits, or a reset would store a value that the next check
        // rejects. A "with" expression copies the rule and sets ResetDeletes on the copy.
        return
        [
            // "Mode" keeps any value: one that is not 0, 1 or 2 deliberately starts nothing in the ride scene.
            new(SettingsKeys.Mode, SettingKind.Int),
            StoredSettingRule.Int(SettingsKeys.IdBike, 0, lastBike, SettingsKeys.IdBikeDefault),
            StoredSettingRule.Int(SettingsKeys.Selected, 0, lastBike, SettingsKeys.SelectedDefault),
            new(SettingsKeys.BikeUnlockedPrefix, SettingKind.Int, IsPrefix: true),
            StoredSettingRule.Int(SettingsKeys.IdUnlockLength, 0, 1024, SettingsKeys.IdUnlockLengthDefault),
            new(SettingsKeys.IdUnlockPrefix, SettingKind.Int, IsPrefix: true),
            StoredSettingRule.Text(SettingsKeys.LobbyName, 256, SettingsKeys.LobbyNameDefault),
            StoredSettingRule.Int(SettingsKeys.LobbyMaxPlayers, 1, 100, SettingsKeys.LobbyMaxPlayersDefault),
            StoredSettingRule.Text(SettingsKeys.ID, 256, SettingsKeys.IDDefault),
            StoredSettingRule.Int(SettingsKeys.LanRoom, 0, 1, 0),
            StoredSettingRule.Text(SettingsKeys.JoinAddress, 512, string.Empty),
            StoredSettingRule.Text(SettingsKeys.Error, MaxTextLength, string.Empty),
            StoredSettingRule.Text(SettingsKeys.ServicesUrl, 2048, SettingsKeys.ServicesUrlDefault),
            StoredSettingRule.Text(SettingsKeys.PlayerName, SettingsKeys.PlayerNameMaxLength, SettingsKeys.PlayerNameDefault),
            StoredSettingRule.Int(SettingsKeys.Message, 0, 1, SettingsKeys.MessageDefault),
            StoredSettingRule.Text(SettingsKeys.Language, 8, string.Empty) with { ResetDeletes = true },
            StoredSettingRule.Int(SettingsKeys.Jm, 0, 1, SettingsKeys.JmDefault),
            StoredSettingRule.Int(SettingsKeys.IdControls, 0, 1, SettingsKeys.IdControlsDefault),
            StoredSettingRule.Float(SettingsKeys.RenderDistance, SettingsKeys.RenderDistanceMin, SettingsKeys.RenderDistanceMax, SettingsKeys.RenderDistanceDefault),
            StoredSettingRule.Float(SettingsKeys.MasterVolume, SettingsKeys.MasterVolumeMin, SettingsKeys.MasterVolumeMax, SettingsKeys.MasterVolumeDefault),
            StoredSettingRule.Int(SettingsKeys.QualityLevel, 0, 2, SettingsKeys.QualityLevelDefault),
            StoredSettingRule.Int(SettingsKeys.Shadows, 0, 1, SettingsKeys.ShadowsDefault),
            StoredSettingRule.Int(SettingsKeys.Npa, -1, 1, SettingsKeys.NpaDefault),
            StoredSettingRule.Int(SettingsKeys.Fullscreen, 0, 1, SettingsKeys.FullscreenDefault),
            StoredSettingRule.Int(SettingsKeys.WindowWidth, 0, 16384, 0),
            StoredSettingRule.Int(SettingsKeys.WindowHeight, 0, 16384, 0),
            StoredSettingRule.Int(SettingsKeys.WindowX, -32768, 32768, 0) with { ResetDeletes = true },
            StoredSettingRule.Int(SettingsKeys.WindowY, -32768, 32768, 0) with { ResetDeletes = true },
            StoredSettingRule.Text(SettingsKeys.KeyBindings, MaxTextLength, string.Empty),
            StoredSettingRule.Text(SettingsKeys.PadBindings, MaxTextLength * 4, string.Empty),
        ];
    }

    public static StoredSettingRule? RuleFor(string key)
    {
        // The first match wins, so if an exact key also fits a prefix rule, the one listed earlier
        // in Build decides.
        foreach (var rule in Rules)
            if (rule.Matches(key)) return rule;
        return null;
    }

    /// <summary>Replaces every unusable stored value by its default; returns how many were replaced.</summary>
    public static int Check(EngineContext ctx)
    {
        var store = ctx.Settings;
        int replaced = 0;
        foreach (var key in store.Keys)
        {
            var rule = RuleFor(key);
            if (rule is null) continue;
            // The second test runs only when the rule finds nothing wrong, so ExtraProblem reads
            // values that already passed their Text rule.
            var problem = rule.Problem(store, key) ?? ExtraProblem(store, key);
            if (problem is null) continue;
            rule.Reset(store, key);
            replaced++;
            ctx.Log.Warning($"Stored setting \"{key}\" ignored: {problem}; using the default.");
        }
        return replaced;
    }

    /// <summary>
    /// Returns the reason as a phrase for Check's log line, or null when the value is usable. The
    /// name's upper length limit is in its rule; only the lower one is tested here.
    /// </summary>
    private static string? ExtraProblem(SettingsStore store, string key)
    {
        if (key == SettingsKeys.ServicesUrl && !ServicesAddress.TryParse(store.GetString(key), out _, out var error)) return error;
        if (key == SettingsKeys.PlayerName && store.GetString(key).Length < SettingsKeys.PlayerNameMinLength)
            return "the name is shorter than " + SettingsKeys.PlayerNameMinLength + " characters";
        return null;
    }
}
