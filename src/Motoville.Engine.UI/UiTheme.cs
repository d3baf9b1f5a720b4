using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>The toolkit's look: dark translucent glass panels, a warm accent and light text.</summary>
public static class UiTheme
{
    public static readonly Color4 Panel = Color4.FromBytes(16, 20, 29, 205);
    public static readonly Color4 PanelRaised = Color4.FromBytes(34, 40, 54, 235);
    /// <summary>Opaque enough that what lies under an open list cannot be read through it.</summary>
    public static readonly Color4 Popup = Color4.FromBytes(30, 36, 50, 250);
    public static readonly Color4 Field = Color4.FromBytes(9, 12, 18, 190);
    public static readonly Color4 Accent = Color4.FromBytes(255, 128, 48);
    public static readonly Color4 AccentSoft = Color4.FromBytes(255, 128, 48, 70);
    public static readonly Color4 Secondary = Color4.FromBytes(62, 72, 94, 235);
    public static readonly Color4 Track = Color4.FromBytes(255, 255, 255, 40);
    public static readonly Color4 Outline = Color4.FromBytes(255, 255, 255, 26);
    public static readonly Color4 Text = Color4.FromBytes(244, 246, 250);
    public static readonly Color4 TextMuted = Color4.FromBytes(160, 170, 188);
    public static readonly Color4 Knob = Color4.FromBytes(250, 250, 252);

    public const float Radius = 16f;
    public const float FontTitle = 44f;
    public const float FontBody = 30f;
    public const float FontSmall = 24f;
    public const float RowHeight = 72f;
}
