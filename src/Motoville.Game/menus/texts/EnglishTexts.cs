namespace Motoville.Game.menus.texts;

/// <summary>The game's texts in English.</summary>
public static class EnglishTexts
{
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
        [TextKeys.HudSpeedUnit] = "km/h",
        [TextKeys.HudGear] = "GEAR",
        [TextKeys.HudReverse] = "R",
        [TextKeys.HudHelpHint] = "H  help",

        [TextKeys.HelpTitle] = "RIDING CONTROLS",
        [TextKeys.HelpActionHeader] = "Action",
        [TextKeys.HelpKeysHeader] = "Keyboard",
        [TextKeys.HelpPadHeader] = "Gamepad",
        [TextKeys.HelpActions] =
            "Throttle\nBrake / reverse\nSteer and lean\nWheelie\nSecond throttle\nSkid (standing)\nExhaust effect\n" +
            "Exhaust cut\nCamera\nStunt poses\nSiren (some bikes)\nGet off / on\nRespawn\nLook around\nStick / buttons\n" +
            "Settings\nChat (online)\nPause menu\nThis help",
        [TextKeys.HelpKeys] =
            "W  /  Up\nS  /  Down\nA  D  /  Left  Right\nSpace\nQ\nLeft Shift\nF\n" +
            "C\nV\n1 – 5,  0 none\nG\nReturn\nR\ndrag with the mouse\nM\n" +
            "Tab\nReturn sends\nEsc\nH",
        [TextKeys.HelpPad] =
            "right trigger\nleft trigger\nleft stick,  d-pad\nA\nRB\nX\n–\n" +
            "–\n–\nY,  d-pad up,  B none\n–\n–\n–\n–\n–\n" +
            "–\n–\nStart\n–",
        [TextKeys.HelpClose] = "H  close",

        [TextKeys.ModeSwitch] = "STICK / BUTTONS  [M]",
        [TextKeys.RideSettings] = "SETTINGS  [TAB]",
        [TextKeys.Respawn] = "RESPAWN  [R]",
        [TextKeys.ChatPlaceholder] = "Say something…",
        [TextKeys.ChatSend] = "SEND",
        [TextKeys.Connecting] = "CONNECTING",
        [TextKeys.ConnectingHint] = "Getting the room ready…",

        [TextKeys.PauseTitle] = "PAUSED",
        [TextKeys.PauseResume] = "Resume",
        [TextKeys.PauseGarage] = "Garage",
        [TextKeys.PauseSettings] = "Settings",
        [TextKeys.PauseQuit] = "Quit game",
        [TextKeys.PauseSoloHint] = "The ride waits for you.",
        [TextKeys.PauseOnlineHint] = "Online rides go on while this menu is open.",

        [TextKeys.MessageOk] = "OK",
        [TextKeys.MessageProblem] = "Something went wrong",
        [TextKeys.SettingsNotSaved] = "Settings cannot be saved: changes last until you quit.",

        [TextKeys.SettingsUnreadable] = "The stored settings could not be read: the game starts with its defaults.",
        [TextKeys.OnlineUnavailable] = "Online rooms are not available right now; riding alone works.",
        [TextKeys.SettingsLanguage] = "Language",
    };
}
