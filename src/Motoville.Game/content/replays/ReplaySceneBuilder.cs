/*
 * Sets up everything needed to watch a replay: sky, world, camera, the player component and its
 * control bar. Build first reads the chosen replay to learn which world it was ridden in, and
 * places the camera by that world's first spawn point. The ReplayPlayer is created before the
 * canvas because the buttons bind straight to its methods. In return it is given the camera's
 * transform, the slider and the labels. The replay's bikes are not made here.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.UI;
using Motoville.Game.content.scenes;
using Motoville.Game.content.town;
using Motoville.Game.menus.texts;
using Motoville.Game.Replays;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.replays;

/// <summary>
/// The replay scene: the world the chosen replay was ridden in (the stunt park or the town), a camera, the drawn
/// bikes of the replay and the player's controls along the bottom.
/// </summary>
public static class ReplaySceneBuilder
{
    public const string SceneName = "Replay";
    public const string PlayerName = "Replay Player";
    public const string BarName = "Replay Bar";
    public const string ScrubName = "Scrub";
    public const string PlayName = "Play";
    public const string SlowerName = "Slower";
    public const string FasterName = "Faster";
    public const string CameraName = "Replay Camera";
    public const string BackName = "Back";

    public static void Build(EngineContext ctx)
    {
        RideSceneBuilder.BuildSky(ctx);
        Vector3 start;
        // Only the PlayScene name leads to the stunt park; any other result, including the empty
        // one for a missing or unreadable replay, builds the town.
        if (WorldOf(ctx) == MotovilleGame.PlayScene)
        {
            park.StuntParkBuilder.Build(ctx);
            start = park.StuntParkBuilder.SpawnPoints[0].Position;
        }
        else
        {
            TownBuilder.Build(ctx);
            start = TownBuilder.SpawnPoints[0].Position;
        }

        var cam = new GameObject(ctx, "Main Camera") { Tag = Camera.MainCameraTag };
        // A first view from 12 units back and 6 up, so the camera looks down at the spawn point at
        // about 27 degrees.
        cam.Transform.Position = start + new Vector3(0f, 6f, -12f);
        cam.Transform.LookAt(start);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.NearClip = 0.1f;
        camera.FarClip = 600f;
        cam.AddComponent<Engine.Audio.AudioListener>();

        var player = new GameObject(ctx, PlayerName).AddComponent<ReplayPlayer>();
        player.cameraRig = cam.Transform;

        var canvas = UiFactory.CreateCanvas(ctx, "Canvas REPLAY", sortOrder: 10);
        var back = UiFactory.CreateButton(canvas.Transform, BackName, string.Empty, 64f, ButtonStyle.Secondary, 260f);
        // It names where it goes: the Replays screen the replay was chosen on, else the garage.
        LocalizedText.Bind(back, ReplaySelection.For(ctx).ReturnToList ? TextKeys.ReplayBackToList : TextKeys.ReplayBackToGarage);
        back.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(30f, 30f), new Vector2(260f, 64f));
        back.OnClick.AddListener(player.Back);

        // Children of the bar are placed from its top left corner, each centred on y = 60 of its
        // 120 units: the play button covers 20 to 100, the slider 32 to 88. Along x they run from
        // 20 to 1486 of 1500, so widening one control means moving all those to its right.
        var size = new Vector2(1500f, 120f);
        var bar = UiFactory.CreatePanel(canvas.Transform, BarName, UiTheme.Panel.WithAlpha(0.75f), size);
        var bottom = new Vector2(0.5f, 1f);
        bar.Rect().Place(bottom, bottom, new Vector2(0f, -30f), size);
        var b = bar.Transform;

        var play = UiFactory.CreateButton(b, PlayName, "II", 80f, ButtonStyle.Primary, 100f);
        play.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(100f, 80f));
        play.OnClick.AddListener(player.TogglePlay);
        // The label inside the button is handed over because its text is a plain string with no
        // LocalizedText binding to keep it up to date.
        player.playLabel = play.GetComponentInChildren<TextLabel>();

        // The slider runs from 0 to 1 whatever the length of the replay, so its value is a
        // fraction and not a time.
        var scrub = UiFactory.CreateSlider(b, ScrubName, 0f, 1f, 0f);
        scrub.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(150f, 32f), new Vector2(640f, 56f));
        player.scrub = scrub;
        player.timeLabel = Label(b, "Time", 810f, 170f, UiAlign.Left);

        var slower = UiFactory.CreateButton(b, SlowerName, "-", 64f, ButtonStyle.Secondary, 64f);
        slower.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(990f, 28f), new Vector2(64f, 64f));
        slower.OnClick.AddListener(player.Slower);
        player.speedLabel = Label(b, "Speed", 1060f, 80f, UiAlign.Center);
        var faster = UiFactory.CreateButton(b, FasterName, "+", 64f, ButtonStyle.Secondary, 64f);
        faster.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(1146f, 28f), new Vector2(64f, 64f));
        faster.OnClick.AddListener(player.Faster);

        var camButton = UiFactory.CreateButton(b, CameraName, string.Empty, 64f, ButtonStyle.Secondary, 260f);
        camButton.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(1226f, 28f), new Vector2(260f, 64f));
        camButton.OnClick.AddListener(player.NextCamera);
        player.cameraLabel = camButton.GetComponentInChildren<TextLabel>();
        // The label lookup may give null, hence the check; the smaller font leaves more room for
        // the text in the 260 wide button.
        if (player.cameraLabel is not null) player.cameraLabel.FontSize = 22f;
    }

    // The player reports a file it cannot read; the town stands in meanwhile.
    private static string WorldOf(EngineContext ctx)
    {
        // With nothing chosen there is no file to read, and the empty name sends Build to the
        // town.
        if (ReplaySelection.PathToPlay(ctx) is not { } path) return string.Empty;
        // The file is loaded here just for its world name. Only a format error is turned into an
        // empty name; other exceptions from the load pass on to the caller of Build.
        try { return ReplayFiles.Load(path).World; }
        catch (ReplayFormatException) { return string.Empty; }
    }

    /// <summary>
    /// Makes an empty single-line label for the player to fill. The 40 high box at y = 40 puts its
    /// middle at 60, in line with the buttons.
    /// </summary>
    private static TextLabel Label(Transform parent, string name, float x, float w, UiAlign align)
    {
        var label = UiFactory.CreateText(parent, name, string.Empty, 26f, align);
        label.WordWrap = false;
        label.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 40f), new Vector2(w, 40f));
        return label;
    }
}
