using Motoville.Engine.Settings;
using Motoville.Game.menus.settings;

namespace Motoville.Game.content.bikes;

/// <summary>
/// Whether a catalog bike may be ridden, from the stored unlocks of the garage's two schemes: a subscribe bike needs
/// "bikeUnlocked" + index set to 1, a rewarded-view bike a zero in the stored "IdUnlock" table (its authored lock
/// while no table is stored).
/// </summary>
public static class BikeAccess
{
    public static bool IsLocked(SettingsStore settings, IReadOnlyList<BikeModel> models, int index)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (index < 0 || index >= models.Count) return true;
        switch (models[index].Unlock)
        {
            case BikeUnlock.Subscribe:
                return settings.GetInt(SettingsKeys.BikeUnlocked(index), SettingsKeys.BikeUnlockedDefault) != 1;
            case BikeUnlock.RewardedView:
                int stored = Math.Min(settings.GetInt(SettingsKeys.IdUnlockLength, SettingsKeys.IdUnlockLengthDefault), models.Count);
                return index >= stored || settings.GetInt(SettingsKeys.IdUnlock(index), SettingsKeys.IdUnlockDefault) != 0;
            default:
                return false;
        }
    }

    /// <summary>The authored lock table of the reward selector: 1 for a bike waiting for a rewarded view.</summary>
    public static List<int> RewardLocks(IReadOnlyList<BikeModel> models) =>
        models.Select(m => m.Unlock == BikeUnlock.RewardedView ? 1 : 0).ToList();

    /// <summary>
    /// The bike to spawn for a stored choice: the choice itself when it is in the catalog and unlocked, else the
    /// first bike (always free).
    /// </summary>
    public static int Rideable(SettingsStore settings, IReadOnlyList<BikeModel> models, int chosen) =>
        IsLocked(settings, models, chosen) ? 0 : chosen;
}
