using Motoville.Engine.Core;
using Motoville.Game.menus.settings;

namespace Motoville.Game.garage;

/// <summary>
/// Keeps the reward selector (<see cref="SelttMoto"/>) on the bike the garage shows, and carries a bike freed by a
/// rewarded view over to the garage, so the garage lets it be chosen and remembers it.
/// </summary>
public sealed class RewardedUnlockLink : Behaviour
{
    public escolarveiculos? garage;
    public SelttMoto? selector;

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var g = garage.Alive();
        var s = selector.Alive();
        if (g is null || s is null) return;
        s.selectedBikeIndex = Math.Clamp(g.SelectedIndexBike, 0, Math.Max(0, s.bike.Count - 1));
    }

    /// <summary>Bound to the rewarded placement's completion: frees the shown bike in both lock schemes.</summary>
    public void FreeShown()
    {
        Follow();
        var g = garage.Alive();
        var s = selector.Alive();
        if (g is null || s is null) return;
        s.liberaidd();
        int i = s.selectedBikeIndex;
        if (s.ShownIsLocked || i < 0 || i >= g.bikes.Count || !g.bikes[i].IsLocked) return;
        g.bikes[i].isUnlocked = true;
        Context.Settings.SetInt(SettingsKeys.BikeUnlocked(i), 1);
        Context.Log.Info("Unlocked by a rewarded view: bike " + i);
        g.MoveIndex(0);
    }
}
