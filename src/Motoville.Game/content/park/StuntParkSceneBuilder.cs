/*
 * Puts the stunt park scene together and adds its small panel of buttons. Build makes the sky,
 * park and cones, places a tagged spawner at each start point, then sets up the camera, the shared
 * ride and finally the panel. The cone list goes from StuntParkBuilder to BuildPanel, whose first
 * button switches the cones. The other two buttons open a map and a tips panel, both hidden at the
 * start and placed side by side so they can be open together.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.content.scenes;
using Motoville.Game.menus;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.park;

/// <summary>
/// The stunt park "CenaPlay": the park's features, its own spawners, the same ride as the town (controls, sounds,
/// crash and respawn), and a small park panel: slalom cones on and off, a map and riding tips.
/// </summary>
public static class StuntParkSceneBuilder
{
    public const string CanvasName = "Park Canvas";
    public const string ConesButtonName = "Cones";
    public const string MapButtonName = "Map";
    public const string MapName = "Park Map";
    public const string TipsButtonName = "Tips";
    public const string TipsName = "Park Tips";

    public static void Build(EngineContext ctx)
    {
        RideSceneBuilder.BuildSky(ctx);
        StuntParkBuilder.Build(ctx);
        var cones = StuntParkBuilder.BuildCones(ctx);
        for (int i = 0; i < StuntParkBuilder.SpawnPoints.Length; i++)
        {
            var (position, heading) = StuntParkBuilder.SpawnPoints[i];
            var spawner = new GameObject(ctx, $"Spawner{i}") { Tag = LocalRideStarter.SpawnerTag };
            spawner.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, heading, 0f));
        }
        // The camera begins at the first start point, so reordering SpawnPoints also moves the
        // opening view.
        RideSceneBuilder.BuildCamera(ctx, StuntParkBuilder.SpawnPoints[0].Position, StuntParkBuilder.SpawnPoints[0].Heading);
        RideSceneBuilder.AddRide(ctx);
        BuildPanel(ctx, cones);
    }

    /// <summary>Three small buttons down the left, under the ride's own buttons (mode, settings, pause), clear of the riding controls and the chat.</summary>
    private static void BuildPanel(EngineContext ctx, List<GameObject> cones)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 15);
        var root = canvas.Transform;
        var callout = canvas.GameObject.AddComponent<AirTimeCallout>();
        callout.canvas = root;

        var conesButton = Small(root, ConesButtonName, string.Empty, 0);
        // One click drives two components: this one switches the cones, and the Switch below keeps
        // the state the label reads. They do not know of each other, so both must start with the
        // same value or the label would tell the opposite of what is seen.
        var switchObjects = canvas.GameObject.AddComponent<SwitchObjects>();
        switchObjects.s = true;
        switchObjects.objects.AddRange(cones);
        var state = canvas.GameObject.AddComponent<Switch>();
        // Starts on because BuildCones leaves the cones active.
        state.state = true;
        var label = conesButton.GetComponentInChildren<TextLabel>()!;
        // The label follows the switch, in the current language.
        void ShowState() => label.Text = Texts.Get(ctx, state.state ? TextKeys.ParkConesOn : TextKeys.ParkConesOff);
        // Called once by hand to fill the label, which would otherwise stay empty until the first
        // click.
        ShowState();
        state.OnSwitchOn.AddListener(ShowState);
        state.OnSwitchOff.AddListener(ShowState);
        conesButton.OnClick.AddListener(switchObjects.Switch);
        conesButton.OnClick.AddListener(state.SwitchState);

        var mapButton = Small(root, MapButtonName, string.Empty, 1);
        LocalizedText.Bind(mapButton, TextKeys.ParkMap);
        var map = BuildMap(root);
        var mapToggle = mapButton.GameObject.AddComponent<trocatoogl>();
        mapToggle.Object2Toggle = map;
        // Agrees with BuildMap, which returns its panel already switched off.
        mapToggle.StartActive = false;
        mapButton.OnClick.AddListener(mapToggle.Toggle);

        var tipsButton = Small(root, TipsButtonName, string.Empty, 2);
        LocalizedText.Bind(tipsButton, TextKeys.ParkTips);
        var tips = UiFactory.CreatePanel(root, TipsName, UiTheme.Panel, new Vector2(560f, 220f));
        // The map covers x from 250 to 550, so 570 keeps the tips 20 clear of it.
        tips.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(570f, 284f), new Vector2(560f, 220f));
        var text = UiFactory.CreateText(tips.Transform, "Text", string.Empty, UiTheme.FontSmall, UiAlign.Left);
        LocalizedText.Bind(text, TextKeys.ParkTipsText);
        text.Rect().Stretch(28f, 20f, 28f, 20f);
        var tipsToggle = tipsButton.GameObject.AddComponent<coisasativa>();
        tipsToggle.objectToActivate = tips.GameObject;
        // No click listener is added here, unlike for the map; the component is handed the button
        // instead.
        tipsToggle.button = tipsButton;
        tips.GameObject.SetActive(false);
    }

    /// <summary>
    /// Rows step by 66 for a height of 56, which leaves 10 between buttons: they sit at 284, 350
    /// and 416. They end at x = 230, 20 short of the map.
    /// </summary>
    private static Button Small(Transform root, string name, string text, int row)
    {
        var b = UiFactory.CreateButton(root, name, text, 56f, ButtonStyle.Secondary, 200f);
        b.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(30f, 284f + row * 66f), new Vector2(200f, 56f));
        return b;
    }

    /// <summary>A plan of the park with its features marked, closed again by its own button.</summary>
    private static GameObject BuildMap(Transform root)
    {
        const float size = 300f;
        var panel = UiFactory.CreatePanel(root, MapName, UiTheme.Panel, new Vector2(size, size));
        panel.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(250f, 284f), new Vector2(size, size));
        // Pixels per metre: 260 / 150, about 1.73, which keeps a margin of 20 on each side of the
        // yard.
        float scale = (size - 40f) / (StuntParkBuilder.Half * 2f);
        void Mark(string name, Vector2 world, Vector2 extent, Engine.Maths.Color4 color)
        {
            var m = UiFactory.CreateImage(panel.Transform, name, color, 3f);
            // Park north is up on the map, but this layout counts y downwards, hence the minus.
            // The start at z = -62 lands at y = 150 + 107.5 = 257.5, near the bottom edge.
            var centre = new Vector2(size * 0.5f + world.X * scale, size * 0.5f - world.Y * scale);
            // The extra 4 pixels keep narrow things visible: a kerb 1 m wide would be 1.7 pixels
            // and becomes 5.7.
            m.Rect().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), centre, extent * scale + new Vector2(4f, 4f));
        }
        // Apart from the ramp count, the positions and sizes of the marks are written out again
        // here, not read from StuntParkBuilder, so moving a feature there means moving its mark
        // too. The 144 is the straight's length, Half * 2 - 6.
        Mark("Straight", new Vector2(0f, 0f), new Vector2(8f, 144f), Palette.Asphalt);
        for (int i = 0; i < StuntParkBuilder.RampHeights.Length; i++) Mark("Ramp " + i, new Vector2(-22f, -43f + i * 28f), new Vector2(5f, 5f), Palette.RampOrange);
        Mark("Half-pipe", new Vector2(50f, -10f), new Vector2(20f, 14f), Palette.RampOrange);
        // The marks are drawn upright, so the 20 degree turn of every second rail does not show.
        for (int r = 0; r < 4; r++) Mark("Kerb " + r, new Vector2(-45f, -36f + r * 22f), new Vector2(1f, 14f), Engine.Maths.Color4.FromBytes(210, 40, 40));
        Mark("Start", new Vector2(0f, -62f), new Vector2(4f, 4f), UiTheme.Accent);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
