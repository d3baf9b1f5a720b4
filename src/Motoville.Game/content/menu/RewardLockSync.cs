using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.garage;

namespace Motoville.Game.content.menu;

/// <summary>
/// Keeps the reward selector on the bike the garage shows, shows the reward panel while that bike waits for a
/// rewarded view, and keeps the choose button off while either lock scheme holds the bike.
/// </summary>
public sealed class RewardLockSync : Behaviour
{
    public escolarveiculos? garage;
    public SelttMoto? selector;
    public GarageScreen? screen;
    public GameObject? rewardPanel;

    private bool wasLocked;
    private int wasShown = -1;

    protected override void OnFrame() => Sync();

    public void Sync()
    {
        var g = garage.Alive();
        var s = selector.Alive();
        if (g is null || s is null) return;
        int shown = s.bike.Count == 0 ? 0 : Math.Clamp(g.SelectedIndexBike, 0, s.bike.Count - 1);
        s.selectedBikeIndex = shown;
        bool locked = s.ShownIsLocked;
        // The subscribe panel of a bike locked both ways comes first; the reward panel waits for it.
        rewardPanel.Alive()?.SetActive(locked && !g.ShownIsLocked);
        var select = g.SelectBtn.Alive()?.GetComponent<Button>();
        if (select is not null) select.Interactable = !locked && !g.ShownIsLocked;
        if (locked != wasLocked || shown != wasShown) screen.Alive()?.Refresh();
        wasLocked = locked;
        wasShown = shown;
    }
}
