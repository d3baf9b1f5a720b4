using Motoville.Engine.Core;
using Motoville.Engine.Input;

namespace Motoville.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. It covers the whole screen; its descendants are laid out in canvas units
/// scaled uniformly from the 1920×1080 reference, blending the width and height ratios by <see cref="MatchHeight"/>
/// so odd aspect ratios neither squash nor overflow. Canvases draw in <see cref="SortOrder"/> (higher on top), and
/// within one canvas children draw after (on top of) their parents and later siblings after earlier ones.
/// A canvas nested under another canvas is just part of that tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; System?.MarkCanvasOrderDirty(); }
    }

    /// <summary>
    /// Not drawn, but its controls still take touches, so the touch that brings hidden touch controls back also
    /// presses what it lands on.
    /// </summary>
    public bool Hidden { get; set; }

    /// <summary>0 scales by width, 1 by height, between blends them (logarithmically).</summary>
    public float MatchHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit from the last layout pass.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    internal int RegistrationIndex { get; set; }
    internal UiSystem? System { get; private set; }

    public static float ComputeScale(int screenWidth, int screenHeight, float matchHeight)
    {
        var reference = ScreenInfo.ReferenceResolution;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float w = MathF.Log2(screenWidth / reference.X);
        float h = MathF.Log2(screenHeight / reference.Y);
        float t = Math.Clamp(matchHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * t);
    }

    protected override void OnEnabled()
    {
        System = UiSystem.For(Context);
        System.Register(this);
    }

    protected override void OnDisabled()
    {
        System?.Unregister(this);
    }
}
