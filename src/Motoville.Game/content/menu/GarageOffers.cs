using Motoville.Engine.Settings;
using Motoville.Game.content.bikes;
using Motoville.Game.menus.settings;

namespace Motoville.Game.content.menu;

/// <summary>
/// The garage's authored lock data, from the catalog: a subscribe bike is offered through its subscribe panel, every
/// panel opening the configured "SubscribeUrl" (none configured: the panel unlocks without opening anything).
/// </summary>
public static class GarageOffers
{
    /// <summary>How many subscribe panels the bikes ask for.</summary>
    public static int PanelCount(IReadOnlyList<BikeModel> models)
    {
        int count = 0;
        foreach (var m in models)
            if (m.Unlock == BikeUnlock.Subscribe) count = Math.Max(count, m.SubscribePanel + 1);
        return count;
    }

    /// <summary>The configured subscribe page, trimmed; empty when none is set.</summary>
    public static string SubscribeLink(SettingsStore settings) =>
        settings.GetString(SettingsKeys.SubscribeUrl, SettingsKeys.SubscribeUrlDefault).Trim();

    public static List<GarageEntry> For(IReadOnlyList<BikeModel> models)
    {
        var entries = new List<GarageEntry>(models.Count);
        foreach (var m in models) entries.Add(new GarageEntry(m, m.Unlock == BikeUnlock.Subscribe, Math.Max(0, m.SubscribePanel)));
        return entries;
    }
}
