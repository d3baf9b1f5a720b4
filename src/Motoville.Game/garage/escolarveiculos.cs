/*
 * Starting the garage reads the unlock flags and the stored position from the settings, then draws
 * the result through MoveIndex(0). MoveIndex is the shared refresh path: paging, unlocking and
 * returning to a saved entry go through it, and it switches models, panels and the select button,
 * stores the position and raises Refreshed. SelectedIndexBike ties the methods together and must
 * stay a valid index while bikes has entries. Choosing is a separate step, in which MotoSelect
 * stores the shown index under IdBike.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;

namespace Motoville.Game.garage;

/// <summary>
/// The garage: pages through the bike entries, shows the current model and its lock state, unlocks by link, and
/// remembers the choice under "IdBike". Paging only stores the list position ("Selected").
/// </summary>
public sealed class escolarveiculos : Behaviour
{
    public const string RideScene = "JogoCena";

    public List<Bike> bikes = new();
    public int SelectedIndexBike;
    public int savedBikeIndex;
    public List<GameObject> SubscribePanels = new();
    public GameObject? SelectBtn;

    /// <summary>Raised after every refresh, for screens that echo the shown entry.</summary>
    public event Action? Refreshed;

    public bool ShownIsLocked => SelectedIndexBike >= 0 && SelectedIndexBike < bikes.Count && bikes[SelectedIndexBike].IsLocked;

    protected override void OnStart()
    {
        var settings = Context.Settings;
        for (int i = 0; i < bikes.Count; i++)
            bikes[i].isUnlocked = settings.GetInt(SettingsKeys.BikeUnlocked(i), SettingsKeys.BikeUnlockedDefault) == 1;
        int stored = settings.GetInt(SettingsKeys.Selected, SettingsKeys.SelectedDefault);
        // A list shortened since the last run must not open past its end.
        SelectedIndexBike = bikes.Count == 0 ? 0 : Math.Clamp(stored, 0, bikes.Count - 1);
        // A step of zero changes no position but draws the entry, so the flags and the clamped
        // index must be set before it.
        if (bikes.Count > 0) MoveIndex(0);
        else Context.Log.Warning("Garage has no bikes to show.");
        Context.Graphics().Quality.TargetFrameRate = 60;
    }

    public void MoveIndex(int amount)
    {
        if (bikes.Count == 0) return;
        int old = Math.Clamp(SelectedIndexBike, 0, bikes.Count - 1);
        // The sum is a long so that a huge amount cannot wrap round into a valid index. A step
        // past either end keeps the old position: with 5 bikes, 4 + 1 gives 5, above 4, so entry 4
        // stays.
        long wanted = (long)old + amount;
        int next = wanted < 0 || wanted > bikes.Count - 1 ? old : (int)wanted;
        SelectedIndexBike = next;
        Context.Log.Info(old.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Hiding comes first because old and next can be the same entry; the other order would
        // leave its model switched off.
        bikes[old].bikeObj.Alive()?.SetActive(false);
        bikes[next].bikeObj.Alive()?.SetActive(true);

        // Every panel goes off first, so the previous entry's offer cannot linger; then the new
        // entry's panel shows only if it is locked.
        foreach (var panel in SubscribePanels) panel.Alive()?.SetActive(false);

        var entry = bikes[next];
        bool locked = entry.IsLocked;
        Context.Log.Info(locked ? "True" : "False");
        if (entry.PanelSelected >= 0 && entry.PanelSelected < SubscribePanels.Count)
            SubscribePanels[entry.PanelSelected].Alive()?.SetActive(locked);
        else if (locked)
            Context.Log.Warning($"Garage entry {next} has no subscribe panel {entry.PanelSelected}.");

        var select = SelectBtn.Alive()?.GetComponent<Button>();
        if (select is not null) select.Interactable = !locked;

        Context.Settings.SetInt(SettingsKeys.Selected, SelectedIndexBike);
        Refreshed?.Invoke();
    }

    public void UnlockMoto(string link)
    {
        if (bikes.Count == 0) return;
        Context.Log.Info("Unlocked!");
        bikes[SelectedIndexBike].isUnlocked = true;
        Context.Settings.SetInt(SettingsKeys.BikeUnlocked(SelectedIndexBike), 1);
        // Refreshes after the flag is set, so the panel closes and the select button becomes
        // usable.
        MoveIndex(0);
        // No page configured: the unlock stands without a browser opening on nothing.
        if (!string.IsNullOrWhiteSpace(link)) Context.App.OpenUrl(link);
    }

    public void MotoSelect()
    {
        if (bikes.Count == 0) return;
        Context.Settings.SetInt(SettingsKeys.IdBike, SelectedIndexBike);
        Refreshed?.Invoke();
    }

    public void PlayGame()
    {
        Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeSolo);
        Context.App.LoadScene(RideScene);
    }

    public void SaveActualMoto()
    {
        savedBikeIndex = SelectedIndexBike;
        Context.Log.Info("Moto atual salva: " + savedBikeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ReturntoMotorcycleThatWas()
    {
        if (savedBikeIndex < 0 || savedBikeIndex >= bikes.Count)
        {
            Context.Log.Warning("Nenhuma moto salva para retornar!");
            return;
        }
        // MoveIndex takes a step, not a target: saved 1 while 4 is shown gives -3, which lands on
        // 1.
        MoveIndex(savedBikeIndex - SelectedIndexBike);
        Context.Log.Info("Retornando para a moto salva: " + savedBikeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
