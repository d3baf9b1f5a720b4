/*
 * Gives names to the strings that Texts.Get and Texts.Lookup search for in the language tables.
 * Lookup tries the requested language, then English, and finally returns the key itself, so a
 * value that matches no entry raises no error and appears on screen as raw text. The tables have
 * to repeat these values exactly, which means a changed value needs the same change in
 * EnglishTexts and PortugueseTexts. Trick names and ride actions can also be composed at run time,
 * from TrickNamePrefix and RideAction, and those keys depend on names defined elsewhere.
 */
namespace Motoville.Game.menus.texts;

/// <summary>The keys of the text tables; each names one visible text.</summary>
public static class TextKeys
{
    /// <summary>
    /// The value is what the tables are searched for, not the constant's name. If only the English
    /// table has "hud.speed.unit", a Portuguese player reads the English text; if neither has it,
    /// the display shows "hud.speed.unit".
    /// </summary>
    public const string HudSpeedUnit = "hud.speed.unit";
    public const string HudGear = "hud.gear";
    public const string HudReverse = "hud.reverse";
    public const string HudHelpHint = "hud.help.hint";

    public const string HelpTitle = "help.title";
    /// <summary>
    /// The headers have their own keys, apart from "help.actions", "help.keys" and "help.pad", so
    /// changing a header's text leaves the text under the other key as it was.
    /// </summary>
    public const string HelpActionHeader = "help.header.action";
    public const string HelpKeysHeader = "help.header.keys";
    public const string HelpPadHeader = "help.header.pad";
    public const string HelpActions = "help.actions";
    public const string HelpKeys = "help.keys";
    public const string HelpPad = "help.pad";
    public const string HelpClose = "help.close";

    /// <summary>
    /// Constant and value differ here, "ride.mode" for ModeSwitch, so search for both when tracing
    /// a text from its table to its use.
    /// </summary>
    public const string ModeSwitch = "ride.mode";
    public const string RideSettings = "ride.settings";
    public const string Respawn = "ride.respawn";
    public const string ChatPlaceholder = "chat.placeholder";
    public const string ChatSend = "chat.send";
    public const string Connecting = "ride.connecting";
    /// <summary>
    /// Dots carry no hierarchy, because Lookup matches the whole string. A missing
    /// "ride.connecting.hint" does not fall back to "ride.connecting"; it goes to English and then
    /// to the raw key.
    /// </summary>
    public const string ConnectingHint = "ride.connecting.hint";

    public const string PauseTitle = "pause.title";
    public const string PauseOpen = "pause.open";
    public const string PauseResume = "pause.resume";
    public const string PauseGarage = "pause.garage";
    public const string PauseSettings = "pause.settings";
    public const string PauseQuit = "pause.quit";
    public const string PauseSoloHint = "pause.solo";
    public const string PauseOnlineHint = "pause.online";
    public const string PauseRoomCode = "pause.roomcode";
    /// <summary>
    /// The prefix follows the chat keys although the constant stands among the pause ones. Position
    /// in this class has no effect on lookup, so constants can be moved freely as long as their
    /// values stay the same.
    /// </summary>
    public const string ChatTooFast = "chat.toofast";

    public const string MessageOk = "message.ok";
    public const string MessageProblem = "message.problem";
    public const string SettingsNotSaved = "message.settings.unsaved";
    public const string SettingsUnreadable = "message.settings.unreadable";
    /// <summary>
    /// Initialize shows this as a toast when signing in fails with a ServicesException. The
    /// exception's message goes only to the log, so the text has to make sense to a player without
    /// any detail.
    /// </summary>
    public const string OnlineUnavailable = "message.online.unavailable";

    public const string SettingsLanguage = "settings.language";

    public const string TouchGo = "touch.go";
    public const string TouchBrake = "touch.brake";
    public const string TouchSecond = "touch.second";
    public const string TouchWheelie = "touch.wheelie";
    public const string TouchSkid = "touch.skid";
    public const string TouchCamera = "touch.camera";
    public const string TouchCut = "touch.cut";
    public const string TouchFire = "touch.fire";
    public const string TouchSiren = "touch.siren";
    /// <summary>
    /// The stunt texts are separate entries from the trick names further down: "stunt.onehand" and
    /// "trick.name.Hand up" are looked up independently, so rewording one leaves the other
    /// unchanged.
    /// </summary>
    public const string StuntOneHand = "stunt.onehand";
    public const string StuntLegs = "stunt.legs";
    public const string StuntHandDown = "stunt.handdown";
    public const string StuntStanding = "stunt.standing";
    public const string StuntSeat = "stunt.seat";
    public const string StuntNone = "stunt.none";
    public const string GarageSubtitle = "garage.subtitle";
    public const string GarageSettings = "garage.settings";
    public const string GarageQuit = "garage.quit";
    public const string GarageAvailable = "garage.available";
    public const string GarageLocked = "garage.locked";
    public const string GarageYours = "garage.yours";
    public const string GarageTopSpeed = "garage.stat.speed";
    public const string GarageGearbox = "garage.stat.gearbox";
    public const string GarageTorque = "garage.stat.torque";
    public const string GarageWeight = "garage.stat.weight";
    public const string GarageGears = "garage.stat.gears";
    public const string GarageRev = "garage.rev";
    public const string GarageChoose = "garage.choose";
    public const string GarageRiding = "garage.riding";
    public const string GarageRide = "garage.ride";
    public const string GarageHint = "garage.hint";
    /// <summary>
    /// Another key than GarageLocked: "garage.offer" and "garage.locked" each need their own entry
    /// in the tables.
    /// </summary>
    public const string GarageLockedOffer = "garage.offer";
    public const string GarageSubscribe = "garage.subscribe";
    public const string NameCaption = "name.caption";
    public const string NamePlaceholder = "name.placeholder";
    public const string NameSave = "name.save";
    public const string NameWarning = "name.warning";
    public const string RoomsOpen = "rooms.open";
    public const string RoomsTitle = "rooms.title";
    public const string RoomsRefresh = "rooms.refresh";
    public const string RoomsList = "rooms.list";
    public const string RoomsHostLabel = "rooms.host.label";
    public const string RoomsName = "rooms.name";
    public const string RoomsPlayers = "rooms.players";
    public const string RoomsWarning = "rooms.warning";
    public const string RoomsHost = "rooms.host";
    public const string RoomsCode = "rooms.code";
    public const string RoomsCodeJoin = "rooms.code.join";
    public const string RoomsCodeWarning = "rooms.code.warning";
    public const string RoomsJoin = "rooms.join";
    /// <summary>
    /// The LAN and online variants are told apart by the middle part of the value, as in
    /// "rooms.lan.show" and "rooms.online.show", while the constants carry it at the end.
    /// </summary>
    public const string RoomsShowLan = "rooms.lan.show";
    public const string RoomsShowOnline = "rooms.online.show";
    public const string RoomsListLan = "rooms.lan.list";
    public const string RoomsLanSearching = "rooms.lan.searching";
    public const string RoomsLanNone = "rooms.lan.none";
    public const string RoomsLanFound = "rooms.lan.found";
    public const string RoomsServicesDown = "rooms.services.down";
    public const string RoomsAddress = "rooms.address";
    public const string RoomsAddressJoin = "rooms.address.join";
    public const string RoomsAddressWarning = "rooms.address.warning";
    public const string RoomsHostLan = "rooms.host.lan";
    public const string PauseLanAddress = "pause.lanaddress";
    /// <summary>
    /// In this group the values reorder or shorten the constant names, for example LanHostUnknown
    /// is "lan.unknownhost". Deriving a table entry from the constant's name would therefore miss.
    /// </summary>
    public const string LanNoAnswer = "lan.noanswer";
    public const string LanHostUnknown = "lan.unknownhost";
    public const string LanAddressInvalid = "lan.badaddress";
    public const string LanHostFailed = "lan.hostfailed";
    public const string UpdateTitle = "update.title";
    public const string UpdateText = "update.text";
    public const string SettingsTitle = "settings.title";
    public const string SettingsDistance = "settings.distance";
    public const string SettingsVolume = "settings.volume";
    public const string SettingsQuality = "settings.quality";
    public const string SettingsQualityHigh = "settings.quality.high";
    public const string SettingsQualityMedium = "settings.quality.medium";
    public const string SettingsQualityLow = "settings.quality.low";
    public const string SettingsShadows = "settings.shadows";
    /// <summary>
    /// The capital S belongs to the key. Under a dictionary's default comparer
    /// "settings.renderscale" would be a different key and would not be found.
    /// </summary>
    public const string SettingsRenderScale = "settings.renderScale";
    public const string SettingsKeepFrameRate = "settings.keepFrameRate";
    public const string SettingsControls = "settings.controls";
    public const string SettingsStick = "settings.controls.stick";
    public const string SettingsButtons = "settings.controls.buttons";
    public const string SettingsRespawn = "settings.respawn";
    public const string SettingsDone = "settings.done";

    public const string TrickScore = "trick.score";
    public const string TrickCombo = "trick.combo";
    public const string TrickComboLost = "trick.combo.lost";
    public const string TrickNewBest = "trick.best.new";
    /// <summary>
    /// From here to TrickPose each value equals TrickNamePrefix followed by a trick's own name,
    /// capitals included, so a key composed at run time meets the same table entry. "trick.name."
    /// plus "Wheelie" gives "trick.name.Wheelie". Renaming a trick without its table entries would
    /// put the composed key on screen.
    /// </summary>
    public const string TrickWheelie = "trick.name.Wheelie";
    public const string TrickStoppie = "trick.name.Stoppie";
    public const string TrickAir = "trick.name.Air";
    public const string TrickBackflip = "trick.name.Backflip";
    public const string TrickFrontflip = "trick.name.Frontflip";
    public const string TrickBurnout = "trick.name.Burnout";
    /// <summary>
    /// The space is part of the key, since the suffix is the trick's name unchanged: "trick.name."
    /// plus "Near miss". Replacing it with a dot or joining the words would break the match.
    /// </summary>
    public const string TrickNearMiss = "trick.name.Near miss";
    /// <summary>
    /// The suffix is "Hand up", not the constant's name. The same holds for TrickHandDown with
    /// "Ground" and TrickFootOnSeat with "On seat", so compose keys from the trick's name and never
    /// from the constant.
    /// </summary>
    public const string TrickOneHand = "trick.name.Hand up";
    public const string TrickLegsOut = "trick.name.Legs";
    public const string TrickHandDown = "trick.name.Ground";
    public const string TrickStanding = "trick.name.Stand";
    public const string TrickFootOnSeat = "trick.name.On seat";
    public const string TrickPose = "trick.name.Pose";
    public const string LeaderboardTitle = "leaderboard.title";
    public const string LeaderboardClose = "leaderboard.close";
    public const string LeaderboardRider = "leaderboard.rider";
    public const string LeaderboardScore = "leaderboard.score";
    public const string LeaderboardBest = "leaderboard.best";
    public const string LeaderboardMore = "leaderboard.more";
    /// <summary>
    /// Separate from LeaderboardBest and TrickNewBest, whose values are "leaderboard.best" and
    /// "trick.best.new".
    /// </summary>
    public const string BestsTitle = "bests.title";
    public const string BestsCombo = "bests.combo";
    public const string BestsWheelie = "bests.wheelie";
    public const string BestsAir = "bests.air";

    /// <summary>Prefix of a trick's name on screen; the rest is the trick's own name.</summary>
    public const string TrickNamePrefix = "trick.name.";

    public const string PauseSaveReplay = "pause.replay.save";
    public const string ReplaySaved = "replay.saved";
    public const string ReplayNotSaved = "replay.unsaved";
    public const string ReplayEmpty = "replay.empty";
    public const string SettingsFullscreen = "settings.fullscreen";
    public const string SettingsControlsScreen = "settings.controls.screen";
    public const string SettingsOnline = "settings.online";

    /// <summary>
    /// Only the fixed texts of this screen have constants. Action names come from RideAction, so a
    /// new or renamed action compiles without a table entry and then shows as "action." plus its
    /// name.
    /// </summary>
    public const string ControlsTitle = "controls.title";
    public const string ControlsReset = "controls.reset";
    public const string ControlsHint = "controls.hint";
    public const string ControlsPressKey = "controls.press.key";
    public const string ControlsPressPad = "controls.press.pad";
    public const string ControlsConflict = "controls.conflict";
    public const string ControlsConflictMore = "controls.conflict.more";
    public const string ControlsConnectPad = "controls.pad.connect";
    public const string ControlsNoPadInput = "controls.pad.noinput";
    public const string ControlsPadNone = "controls.pad.none";
    public const string ControlsPadOwn = "controls.pad.own";
    public const string ControlsPadDefault = "controls.pad.default";

    public const string OnlineTitle = "online.title";
    public const string OnlineCaption = "online.caption";
    public const string OnlineSave = "online.save";
    public const string OnlineSavedHere = "online.saved.here";
    public const string OnlineSavedRemote = "online.saved.remote";

    /// <summary>Name of a ride action on the controls screen ("action.Throttle" …).</summary>
    public static string RideAction(string actionName) => "action." + actionName;
}
