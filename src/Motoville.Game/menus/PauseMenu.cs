using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using Motoville.Net;

namespace Motoville.Game.menus;

/// <summary>
/// The ride's pause menu, on Escape or a gamepad's Start: Resume, Garage, Settings and Quit. Escape first closes
/// whatever sits on top (a text field, the settings, the help), then opens or closes the menu. A solo ride stops
/// game time while the menu or its settings are open; an online ride goes on, as the other riders do.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string MenuScene = "Menu";

    public GameObject? panel;
    public GameObject? settingsScreen;
    public GameObject? helpPanel;
    public parodejaogar? quit;

    /// <summary>Shows the online room's code, for friends to type in their menu.</summary>
    public TextLabel? roomCode;

    /// <summary>The on-screen button that opens the menu; hidden while the menu or the help covers the ride.</summary>
    public GameObject? openButton;

    private bool open;
    private bool typing;
    private bool paused;

    public bool IsOpen => open;

    /// <summary>True while game time is held (solo rides only).</summary>
    public bool PausesTime => paused;

    private bool Solo => Context.Settings.GetInt(SettingsKeys.Mode, SettingsKeys.ModeDefault) == SettingsKeys.ModeSolo;

    protected override void OnFrame()
    {
        if (typing || !BackPressed()) return;
        if (controls.SubScreens.Back(Context)) return;
        if (settingsScreen && settingsScreen!.ActiveSelf) settingsScreen.SetActive(false);
        else if (helpPanel && helpPanel!.ActiveSelf) helpPanel.SetActive(false);
        else if (open) Resume();
        else Open();
    }

    protected override void OnAfterFrame()
    {
        // Escape that only left a text field must not open the menu the frame after.
        typing = UiSystem.Find(Context)?.FocusedInput is not null;
        bool settingsOpen = settingsScreen && settingsScreen!.ActiveSelf;
        if (panel && panel!.ActiveSelf != (open && !settingsOpen)) panel.SetActive(open && !settingsOpen);
        bool showButton = !open && !(helpPanel && helpPanel!.ActiveSelf);
        if (openButton && openButton!.ActiveSelf != showButton) openButton.SetActive(showButton);

        // The bike's controller puts the time scale back every frame, so it is held here, after it.
        bool hold = Solo && (open || settingsOpen);
        if (hold) Context.Clock.TimeScale = 0f;
        else if (paused) Context.Clock.TimeScale = 1f;
        // A ride standing still makes no sound; online the town goes on, and so does its sound.
        if (hold != paused) AudioEngine.Get(Context).Silenced = hold;
        paused = hold;
        // With the menu up, keys and pads no longer ride the bike (an online ride goes on without a held throttle).
        Context.Input.GameplayBlocked = open;
    }

    protected override void OnDestroyed()
    {
        if (paused)
        {
            Context.Clock.TimeScale = 1f;
            AudioEngine.Get(Context).Silenced = false;
        }
        Context.Input.GameplayBlocked = false;
    }

    public void Open()
    {
        open = true;
        if (helpPanel) helpPanel!.SetActive(false);
        panel.Alive()?.SetActive(true);
        ShowRoomCode();
    }

    private void ShowRoomCode()
    {
        if (roomCode.Alive() is not { } label) return;
        var connection = Context.Objects.FindObjectOfType<RoomConnection>();
        var code = connection?.JoinCode;
        // A LAN room has no code: others type its address.
        var (key, value) = !string.IsNullOrEmpty(code) ? (TextKeys.PauseRoomCode, code) : (TextKeys.PauseLanAddress, connection?.DirectAddress);
        label.GameObject.SetActive(!string.IsNullOrEmpty(value));
        if (!string.IsNullOrEmpty(value))
            label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.Get(Context, key), value);
    }

    public void Resume()
    {
        open = false;
        Context.Input.GameplayBlocked = false;
        panel.Alive()?.SetActive(false);
    }

    public void OpenSettings()
    {
        if (!open) Open();
        settingsScreen.Alive()?.SetActive(true);
    }

    /// <summary>Back to the garage: leaves the room the way the room connection does (a host's room goes at once).</summary>
    public void Garage()
    {
        Resume();
        Context.Clock.TimeScale = 1f;
        AudioEngine.Get(Context).Silenced = false;
        var connection = Context.Objects.FindObjectOfType<RoomConnection>();
        if (connection is not null)
        {
            connection.LeaveToMenu();
            return;
        }
        // No room connection to do it: the network outlives scenes, so it is ended here, taking this peer's bike
        // off every other peer.
        var manager = NetworkManager.Singleton;
        if (manager is not null) GameObject.Destroy(manager.GameObject);
        Context.App.LoadScene(MenuScene);
    }

    public void Quit()
    {
        if (quit is not null) quit.SairDoJogo();
        else Context.App.Quit();
    }

    private bool BackPressed()
    {
        // Read past the menu's own block on gameplay keys.
        if (Context.Input.GetTextKeyDown(KeyCode.Escape)) return true;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = Context.Input.Gamepad(i);
            if (pad.Connected && pad.GetButtonDown(GamepadButton.Start)) return true;
        }
        return false;
    }
}
