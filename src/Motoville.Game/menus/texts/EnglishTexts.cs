/*
 * Holds the English wording of the interface as one read-only lookup from text key to string, with
 * no logic of its own. PortugueseTexts has a table with the same set of keys, so a key added,
 * renamed or removed here needs the same change there. Some entries are more than plain words: the
 * help texts are columns that must line up row by row, and a few strings carry numbered places for
 * values. LocalizedText and LocalizedOptions ask Texts for strings by key and set them on labels
 * and dropdowns.
 */
namespace Motoville.Game.menus.texts;

/// <summary>The game's texts in English.</summary>
public static class EnglishTexts
{
    /// <summary>
    /// HelpActions, HelpKeys and HelpPad each hold 19 rows split by \n, and row n of one belongs to
    /// row n of the others: row 18 reads "Pause menu", "Esc", "Start". A dash fills a row with no
    /// gamepad control; dropping the one in row 8 would move "Y" from row 10 to row 9, beside
    /// "Camera". {0} and {1} are filled by string.Format when LocalizedText has arguments: "{0}
    /// gears" with 6 gives "6 gears". Key names are literal text, so the camera's V stands both in
    /// TouchCamera and in row 9 of HelpKeys. A repeated key would silently replace the earlier
    /// entry.
    /// </summary>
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
        [TextKeys.PauseOpen] = "PAUSE  [ESC]",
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
        [TextKeys.TouchGo] = "GO",
        [TextKeys.TouchBrake] = "BRAKE",
        [TextKeys.TouchSecond] = "GO 2\n[Q]",
        [TextKeys.TouchWheelie] = "WHEELIE\n[SPACE]",
        [TextKeys.TouchSkid] = "SKID\n[SHIFT]",
        [TextKeys.TouchCamera] = "CAM\n[V]",
        [TextKeys.TouchCut] = "CUT\n[C]",
        [TextKeys.TouchFire] = "FIRE\n[F]",
        [TextKeys.TouchSiren] = "SIREN\n[G]",
        [TextKeys.StuntOneHand] = "HAND UP\n[1]",
        [TextKeys.StuntLegs] = "LEGS\n[2]",
        [TextKeys.StuntHandDown] = "GROUND\n[3]",
        [TextKeys.StuntStanding] = "STAND\n[4]",
        [TextKeys.StuntSeat] = "ON SEAT\n[5]",
        [TextKeys.StuntNone] = "NONE\n[0]",
        [TextKeys.GarageSubtitle] = "GARAGE",
        [TextKeys.GarageSettings] = "Settings",
        [TextKeys.GarageQuit] = "Quit",
        [TextKeys.GarageAvailable] = "AVAILABLE",
        [TextKeys.GarageLocked] = "LOCKED",
        [TextKeys.GarageYours] = "YOUR BIKE",
        [TextKeys.GarageTopSpeed] = "Top speed",
        [TextKeys.GarageGearbox] = "Gearbox",
        [TextKeys.GarageTorque] = "Torque",
        [TextKeys.GarageWeight] = "Weight",
        [TextKeys.GarageGears] = "{0} gears",
        [TextKeys.GarageRev] = "Hold to rev",
        [TextKeys.GarageChoose] = "Choose this bike",
        [TextKeys.GarageRiding] = "Riding: {0}",
        [TextKeys.GarageRide] = "RIDE  ▶",
        [TextKeys.GarageHint] = "← →  browse     drag  turn the bike",
        [TextKeys.GarageLockedOffer] = "Locked. Subscribe to our channel to unlock this bike for good.",
        [TextKeys.GarageSubscribe] = "Subscribe and unlock",
        [TextKeys.NameCaption] = "RIDER NAME",
        [TextKeys.NamePlaceholder] = "Your name",
        [TextKeys.NameSave] = "Save",
        [TextKeys.NameWarning] = "A name has {0} to {1} characters.",
        [TextKeys.RoomsOpen] = "Online",
        [TextKeys.RoomsTitle] = "ONLINE ROOMS",
        [TextKeys.RoomsRefresh] = "Refresh",
        [TextKeys.RoomsList] = "Open rooms",
        [TextKeys.RoomsHostLabel] = "Host a room",
        [TextKeys.RoomsName] = "Room name",
        [TextKeys.RoomsPlayers] = "Players",
        [TextKeys.RoomsWarning] = "Use 1 to 11 letters or digits, without spaces or accents.",
        [TextKeys.RoomsHost] = "HOST  ▶",
        [TextKeys.RoomsJoin] = "Join",
        [TextKeys.UpdateTitle] = "UPDATE AVAILABLE",
        [TextKeys.UpdateText] = "A new version of the game is out. Update it to keep riding with everyone online.",
        [TextKeys.SettingsTitle] = "Settings",
        [TextKeys.SettingsDistance] = "Render distance (m)",
        [TextKeys.SettingsVolume] = "Master volume",
        [TextKeys.SettingsQuality] = "Graphics quality",
        [TextKeys.SettingsQualityHigh] = "High",
        [TextKeys.SettingsQualityMedium] = "Medium",
        [TextKeys.SettingsQualityLow] = "Low",
        [TextKeys.SettingsShadows] = "Shadows",
        [TextKeys.SettingsControls] = "Touch controls",
        [TextKeys.SettingsStick] = "Joystick",
        [TextKeys.SettingsButtons] = "Arrow buttons",
        [TextKeys.SettingsRespawn] = "Back to the start point",
        [TextKeys.SettingsDone] = "Done",
    };
}
