using Motoville.Engine.Application;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.menus.settings;

namespace Motoville.Game.garage;

/// <summary>
/// The second bike selector: a lock table of integers (non-zero waits for a rewarded view), the bike models, the
/// arrow keys and the reward button. The whole table is stored when a bike is freed.
/// </summary>
public sealed class SelttMoto : Behaviour
{
    public List<int> IdUnlocked = new();
    public List<GameObject> bike = new();
    public int selectedBikeIndex;
    public GameObject? buttonReward;

    protected override void OnStart()
    {
        selectedBikeIndex = ClampIndex(selectedBikeIndex);
        ShowBike();
        VerificaInternet();
        selectedBikeIndex = ClampIndex(Context.Settings.GetInt(SettingsKeys.IdBike, SettingsKeys.IdBikeDefault));
        int n = Context.Settings.GetInt(SettingsKeys.IdUnlockLength, SettingsKeys.IdUnlockLengthDefault);
        if (n <= 0) return;
        // A stored table longer than the authored one (the list was shortened) is cut to it.
        n = Math.Min(n, IdUnlocked.Count);
        for (int i = 0; i < n; i++)
            IdUnlocked[i] = Context.Settings.GetInt(SettingsKeys.IdUnlock(i), SettingsKeys.IdUnlockDefault);
    }

    protected override void OnFrame()
    {
        ShowBike();
        var input = Context.Input;
        if (input.GetKeyDown(KeyCode.RightArrow) && selectedBikeIndex < bike.Count - 1) direita();
        else if (input.GetKeyDown(KeyCode.LeftArrow) && selectedBikeIndex > 0) esquerda();
        RefreshRewardButton();
    }

    public void esquerda() => Step(-1);

    public void direita() => Step(1);

    private void Step(int amount)
    {
        int next = selectedBikeIndex + amount;
        if (next < 0 || next > bike.Count - 1) return;
        selectedBikeIndex = next;
        ShowBike();
    }

    /// <summary>Frees the shown bike once a rewarded view has run; refused without internet.</summary>
    public void liberaidd()
    {
        if (Context.App.InternetReachability == Reachability.NotReachable)
        {
            Context.Log.Info("Sem internet. Não é possível desbloquear.");
            return;
        }
        if (InTable(selectedBikeIndex) && IdUnlocked[selectedBikeIndex] != 0)
        {
            IdUnlocked[selectedBikeIndex] = 0;
            buttonReward.Alive()?.SetActive(false);
        }
        var settings = Context.Settings;
        settings.SetInt(SettingsKeys.IdUnlockLength, IdUnlocked.Count);
        for (int i = 0; i < IdUnlocked.Count; i++) settings.SetInt(SettingsKeys.IdUnlock(i), IdUnlocked[i]);
        RefreshRewardButton();
    }

    public void salvautimoid() => Context.Settings.SetInt(SettingsKeys.IdBike, selectedBikeIndex);

    public void VerificaInternet()
    {
        Context.Log.Info(Context.App.InternetReachability == Reachability.NotReachable ? "Sem internet 😢" : "Com internet ✅");
    }

    /// <summary>Whether the shown bike still waits for a rewarded view.</summary>
    public bool ShownIsLocked => InTable(selectedBikeIndex) && IdUnlocked[selectedBikeIndex] != 0;

    private void RefreshRewardButton() => buttonReward.Alive()?.SetActive(ShownIsLocked);

    private void ShowBike()
    {
        for (int i = 0; i < bike.Count; i++) bike[i].Alive()?.SetActive(false);
        if (selectedBikeIndex >= 0 && selectedBikeIndex < bike.Count) bike[selectedBikeIndex].Alive()?.SetActive(true);
    }

    private bool InTable(int index) => index >= 0 && index < IdUnlocked.Count;

    private int ClampIndex(int index) => bike.Count == 0 ? 0 : Math.Clamp(index, 0, bike.Count - 1);
}
