using System.Globalization;

namespace Motoville.Game.menus.settings;

/// <summary>
/// Every stored key the game reads or writes, with the default each reader supplies. Keys are case-sensitive;
/// each holds one kind of value only. Built keys join prefix, name and a plain decimal index with no separator.
/// </summary>
public static class SettingsKeys
{
    /// <summary>How the ride scene connects: 0 host, 1 join, 2 ride alone on a local server.</summary>
    public const string Mode = "Mode";
    public const int ModeDefault = 0;
    public const int ModeHost = 0;
    public const int ModeJoin = 1;
    public const int ModeSolo = 2;

    /// <summary>Index of the chosen bike in the garage list.</summary>
    public const string IdBike = "IdBike";
    public const int IdBikeDefault = 0;

    /// <summary>Garage list position shown last.</summary>
    public const string Selected = "Selected";
    public const int SelectedDefault = 0;

    /// <summary>Prefix of "bikeUnlocked" + bike index: 1 means unlocked by its link.</summary>
    public const string BikeUnlockedPrefix = "bikeUnlocked";
    public const int BikeUnlockedDefault = 0;

    /// <summary>Number of "IdUnlock" entries stored.</summary>
    public const string IdUnlockLength = "IdUnlock.Length";
    public const int IdUnlockLengthDefault = 0;

    /// <summary>Prefix of "IdUnlock" + bike index: non-zero waits for a rewarded view, 0 free.</summary>
    public const string IdUnlockPrefix = "IdUnlock";
    public const int IdUnlockDefault = 0;

    public const string LobbyName = "LobbyName";
    public const string LobbyNameDefault = "Error.Name.null";

    public const string LobbyMaxPlayers = "LobbyMaxPlayers";
    public const int LobbyMaxPlayersDefault = 5;

    /// <summary>Id of the online room to join or keep alive.</summary>
    public const string ID = "ID";
    public const string IDDefault = "";

    /// <summary>Relay join code typed in the menu to join a room directly (with an empty "ID"); used once.</summary>
    public const string JoinCode = "JoinCode";

    /// <summary>1: the host ("Mode" 0) hosts a room on the local network instead of online; used once.</summary>
    public const string LanRoom = "LanRoom";

    /// <summary>"host:port" of a room on the local network to join directly ("Mode" 1, empty "ID"); used once.</summary>
    public const string JoinAddress = "JoinAddress";

    /// <summary>Last online-room failure text; nothing reads it back.</summary>
    public const string Error = "error";

    /// <summary>
    /// Address of the online services' HTTP API (http or https, e.g. "https://rooms.example.net/"). Empty: the game
    /// runs the services itself on loopback, shared by the game windows on this machine.
    /// </summary>
    public const string ServicesUrl = "ServicesUrl";
    public const string ServicesUrlDefault = "";

    /// <summary>
    /// The page the garage's subscribe panels open (http or https). Empty: the panel unlocks its bike without
    /// opening anything.
    /// </summary>
    public const string SubscribeUrl = "SubscribeUrl";
    public const string SubscribeUrlDefault = "";

    public const string PlayerName = "playername";
    public const string PlayerNameDefault = "Guest";
    public const int PlayerNameMinLength = 2;
    public const int PlayerNameMaxLength = 32;

    /// <summary>1 asks for the update notice once; 0 nothing to show.</summary>
    public const string Message = "message";
    public const int MessageDefault = 0;

    /// <summary>The language of the game's texts: "en" or "pt"; empty follows the system.</summary>
    public const string Language = "Language";

    /// <summary>Touch control mode: 1 on-screen joystick, 0 on-screen buttons.</summary>
    public const string Jm = "jm";
    public const int JmDefault = 1;

    /// <summary>Menu control selector: 0 joystick, 1 arrow buttons.</summary>
    public const string IdControls = "idcontros";
    public const int IdControlsDefault = 0;

    /// <summary>Camera far clip in world units; the default keeps the town in view (its far side fades into the fog) without drawing far beyond it.</summary>
    public const string RenderDistance = "RenderDistance";
    public const float RenderDistanceMin = 100f;
    public const float RenderDistanceMax = 1000f;
    public const float RenderDistanceDefault = 400f;

    /// <summary>Master volume in decibels, the audio mixer's "Volume" (−80 silent … 0 as mixed).</summary>
    public const string MasterVolume = "MasterVolume";
    public const float MasterVolumeDefault = 0f;
    public const float MasterVolumeMin = -80f;
    public const float MasterVolumeMax = 0f;

    /// <summary>Graphics quality level: 0 high, 1 medium, 2 low.</summary>
    public const string QualityLevel = "QualityLevel";
    public const int QualityLevelDefault = 0;

    /// <summary>Share of the window's size the 3D image is drawn at (the UI always at full size).</summary>
    public const string RenderScale = "RenderScale";
    public const float RenderScaleDefault = 1f;

    /// <summary>1 lowers the render scale on its own while frames run long, 0 keeps it fixed.</summary>
    public const string DynamicResolution = "DynamicResolution";
    public const int DynamicResolutionDefault = 1;

    /// <summary>1 the sun casts soft shadows, 0 no shadows.</summary>
    public const string Shadows = "Shadows";
    public const int ShadowsDefault = 1;

    /// <summary>Advertising consent: −1 not asked, 0 accepted, 1 declined.</summary>
    public const string Npa = "npa";
    public const int NpaDefault = -1;

    /// <summary>1 fullscreen, 0 a window.</summary>
    public const string Fullscreen = Engine.Input.ScreenInfo.FullscreenKey;
    public const int FullscreenDefault = 0;

    /// <summary>The window's last size and position on the desktop (0 or absent: the defaults).</summary>
    public const string WindowWidth = Engine.Input.ScreenInfo.WindowWidthKey;
    public const string WindowHeight = Engine.Input.ScreenInfo.WindowHeightKey;
    public const string WindowX = Engine.Input.ScreenInfo.WindowXKey;
    public const string WindowY = Engine.Input.ScreenInfo.WindowYKey;

    /// <summary>The player's keyboard bindings of the ride actions ("Action=KEY,KEY;…"); empty: the defaults.</summary>
    public const string KeyBindings = "KeyBindings";

    /// <summary>Gamepad bindings per pad name ("name	Action=BUTTON,…" lines); a pad without a profile uses the defaults.</summary>
    public const string PadBindings = "PadBindings";

    public const string ClothPrefix = "cloth";
    public const string TexturePrefix = "texture";

    public static string BikeUnlocked(int bikeIndex) => BikeUnlockedPrefix + Index(bikeIndex);
    public static string IdUnlock(int bikeIndex) => IdUnlockPrefix + Index(bikeIndex);
    public static string Cloth(string categoryName) => ClothPrefix + categoryName;
    public static string Texture(string categoryName, int pieceIndex) => TexturePrefix + categoryName + Index(pieceIndex);

    private static string Index(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Indexes in stored keys are never negative.");
        return index.ToString(CultureInfo.InvariantCulture);
    }
}
