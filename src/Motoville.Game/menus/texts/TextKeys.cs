namespace Motoville.Game.menus.texts;

/// <summary>The keys of the text tables; each names one visible text.</summary>
public static class TextKeys
{
    public const string HudSpeedUnit = "hud.speed.unit";
    public const string HudGear = "hud.gear";
    public const string HudReverse = "hud.reverse";
    public const string HudHelpHint = "hud.help.hint";

    public const string HelpTitle = "help.title";
    public const string HelpActionHeader = "help.header.action";
    public const string HelpKeysHeader = "help.header.keys";
    public const string HelpPadHeader = "help.header.pad";
    public const string HelpActions = "help.actions";
    public const string HelpKeys = "help.keys";
    public const string HelpPad = "help.pad";
    public const string HelpClose = "help.close";

    public const string ModeSwitch = "ride.mode";
    public const string RideSettings = "ride.settings";
    public const string Respawn = "ride.respawn";
    public const string ChatPlaceholder = "chat.placeholder";
    public const string ChatSend = "chat.send";
    public const string Connecting = "ride.connecting";
    public const string ConnectingHint = "ride.connecting.hint";

    public const string PauseTitle = "pause.title";
    public const string PauseResume = "pause.resume";
    public const string PauseGarage = "pause.garage";
    public const string PauseSettings = "pause.settings";
    public const string PauseQuit = "pause.quit";
    public const string PauseSoloHint = "pause.solo";
    public const string PauseOnlineHint = "pause.online";

    public const string MessageOk = "message.ok";
    public const string MessageProblem = "message.problem";
    public const string SettingsNotSaved = "message.settings.unsaved";
    public const string SettingsUnreadable = "message.settings.unreadable";
    public const string OnlineUnavailable = "message.online.unavailable";

    public const string SettingsLanguage = "settings.language";
}
