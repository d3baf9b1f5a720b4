using System.Collections;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Game.content.ads;
using Motoville.Game.menus.settings;

namespace Motoville.Game.ads;

/// <summary>
/// The loading screen's consent: on a first start (no stored "npa", or −1) the consent popup asks, with game time
/// paused until the player answers; a stored answer is kept. The game moves on to build index 1 after
/// <see cref="loadingDelay"/> seconds of game time, so never while the popup waits.
/// </summary>
public sealed class Loading : Behaviour
{
    public float loadingDelay = 2f;
    public GameObject? GDPR_Popup;

    /// <summary>Set by hosts that move on by themselves once the menu is ready; then only the consent is asked here.</summary>
    public bool startGame = true;

    /// <summary>An answer is stored: nothing holds the game on the loading screen.</summary>
    public bool Settled => Context.Settings.GetInt(SettingsKeys.Npa, SettingsKeys.NpaDefault) != -1;

    /// <summary>True while the popup waits for an answer.</summary>
    public bool Asking => GDPR_Popup.Alive() is { ActiveSelf: true };

    protected override void OnStart()
    {
        // The popup starts hidden; a stored answer is never overwritten here.
        GDPR_Popup.Alive()?.SetActive(false);
        StartRoutine(After(1f, CheckForGDPR));
        if (startGame) StartRoutine(After(loadingDelay, StartGame));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    public void OnUserClickAccept() => Answer(0);

    public void OnUserClickCancel() => Answer(1);

    private void Answer(int npa)
    {
        Context.Settings.SetInt(SettingsKeys.Npa, npa);
        GDPR_Popup.Alive()?.SetActive(false);
        Context.Clock.TimeScale = 1f;
    }

    public void CheckForGDPR()
    {
        if (Context.Settings.GetInt(SettingsKeys.Npa, SettingsKeys.NpaDefault) != -1) return;
        GDPR_Popup.Alive()?.SetActive(true);
        Context.Clock.TimeScale = 0f;
    }

    public void StartGame()
    {
        if (Context.Scenes.LoadPending || Context.Scenes.BuildList.Count < 2) return;
        Context.Scenes.LoadScene(1);
    }

    /// <summary>Opens the privacy policy page the online services serve.</summary>
    public async void OnUserClickPrivacyPolicy()
    {
        try
        {
            var link = await AdsSetup.PrivacyPolicyAsync(Context);
            Context.App.OpenUrl(link.ToString());
        }
        catch (Exception e) when (e is Motoville.Services.Client.ServicesException or HttpRequestException or InvalidOperationException)
        {
            Context.Log.Warning("Could not open the privacy policy: " + e.Message);
        }
    }
}
