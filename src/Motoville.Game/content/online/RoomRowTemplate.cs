/*
 * Builds one row of the room list and the small bar pictures it uses. Create hands Build to a
 * SpawnTemplate, so a row is made only when that template runs. Build lays out the meter, name,
 * version, player count and join button, then passes them to a ServerPanelManager on the row's
 * root, which also receives the join click. The texts other than the button's start empty. The
 * meter textures are drawn once, when the class is initialised, and shared by the rows.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.online;

/// <summary>One row of the room list: name, players over maximum, a fill meter and a join button.</summary>
public static class RoomRowTemplate
{
    public const string RowName = "Room Row";
    public const string JoinName = "Join";
    public const float RowHeight = 96f;

    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>Meter pictures for a room that is roughly a third, two thirds and all but full.</summary>
    public static readonly Texture[] Meters =
    [
        Meter(1, Color4.FromBytes(92, 214, 122)),
        Meter(2, Color4.FromBytes(246, 196, 70)),
        Meter(3, Color4.FromBytes(240, 92, 72)),
    ];

    /// <summary>
    /// Makes a new array on each call, so rows do not share the list itself, though they do share
    /// the textures. The ranges meet at one third and two thirds and together cover 0 to 1 without
    /// a gap.
    /// </summary>
    public static PlayersIndicator[] Indicators() =>
    [
        new(0f, 1f / 3f, Meters[0]),
        new(1f / 3f, 2f / 3f, Meters[1]),
        new(2f / 3f, 1f, Meters[2]),
    ];

    public static SpawnTemplate Create() => new(RowName, Build);

    private static GameObject Build(EngineContext ctx)
    {
        var root = new GameObject(ctx, RowName);
        root.AddComponent<RectLayout>().Size = new Vector2(0f, RowHeight);
        var bg = root.AddComponent<Image>();
        bg.Color = UiTheme.PanelRaised;
        bg.CornerRadius = UiTheme.Radius;
        bg.OutlineColor = UiTheme.Outline;
        bg.OutlineWidth = 2f;
        var t = root.Transform;

        var indicator = UiFactory.CreateImage(t, "Indicator", Color4.White, 4f);
        indicator.Texture = Meters[0];
        indicator.PreserveAspect = true;
        // The meter is 30 by 20 pixels, so 60 by 40 doubles it exactly. It ends at x = 84, leaving
        // 20 before the texts at 104.
        indicator.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(60f, 40f));

        var name = UiFactory.CreateObject(t, "Server Name", new Vector2(400f, 44f));
        name.Rect().Place(TopLeft, TopLeft, new Vector2(104f, 12f), new Vector2(400f, 44f));
        var nameLabel = UiFactory.CreateText(name.Transform, "Text", string.Empty, UiTheme.FontBody, UiAlign.Left);
        nameLabel.Bold = true;
        nameLabel.WordWrap = false;
        nameLabel.Rect().Stretch();

        var version = UiFactory.CreateText(t, "Version", string.Empty, 20f, UiAlign.Left, UiTheme.TextMuted);
        version.WordWrap = false;
        // Starts at 56, just where the name ends (12 + 44), and ends at 86, inside the row's
        // height of 96.
        version.Rect().Place(TopLeft, TopLeft, new Vector2(104f, 56f), new Vector2(400f, 30f));

        var count = UiFactory.CreateObject(t, "Player Count", new Vector2(140f, 44f));
        // Measured from the right edge: the button covers -190 to -20, so a right end at -220
        // leaves a gap of 30.
        count.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-220f, 0f), new Vector2(140f, 44f));
        var countLabel = UiFactory.CreateText(count.Transform, "Text", string.Empty, UiTheme.FontBody, UiAlign.Right, UiTheme.TextMuted);
        countLabel.WordWrap = false;
        countLabel.Rect().Stretch();

        var join = UiFactory.CreateButton(t, JoinName, string.Empty, 64f, ButtonStyle.Primary, 170f);
        LocalizedText.Bind(join, TextKeys.RoomsJoin);
        join.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(170f, 64f));

        var panel = root.AddComponent<ServerPanelManager>();
        // Name and count are handed over as the holder objects, with their labels in a child
        // called "Text", while the version is handed over as the label itself.
        panel.ServerName = name;
        panel.PlayerCount = count;
        panel.Version = version;
        panel.Indicator = indicator;
        panel.Indicators = Indicators();
        join.OnClick.AddListener(panel.Join);
        return root;
    }

    /// <summary>Three bars, the first <paramref name="lit"/> of them coloured.</summary>
    private static Texture Meter(int lit, Color4 color)
    {
        // Three bars of 8 and two gaps of 3 fill the width of 30 exactly, so changing one figure
        // means changing the others.
        const int w = 30, h = 20, bar = 8, gap = 3;
        var t = new Texture(w, h, "Room Meter " + lit);
        t.Fill(Color4.Transparent);
        var off = new Color4(1f, 1f, 1f, 0.18f);
        for (int b = 0; b < 3; b++)
        {
            int x0 = b * (bar + gap);
            // Whole-number division gives tops of 14, 7 and 0, so the bars are 6, 13 and 20 pixels
            // high and end on the same edge.
            int top = h - (b + 1) * h / 3;
            for (int x = x0; x < x0 + bar; x++)
                for (int y = top; y < h; y++) t.SetPixel(x, y, b < lit ? color : off);
        }
        t.Filter = TextureFilter.Point;
        return t;
    }
}
