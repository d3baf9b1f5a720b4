using Motoville.Engine.Core;
using Motoville.Engine.Input;

namespace Motoville.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. It covers the whole screen; its descendants are laid out in canvas units
/// scaled uniformly from the 1920×1080 reference. By default (<see cref="CanvasScaling.Expand"/>) the whole
/// reference fits on any aspect, so controls anchored to opposite edges never run into each other. Canvases draw in <see cref="SortOrder"/> (higher on top), and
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

    public CanvasScaling Scaling { get; set; } = CanvasScaling.Expand;

    /// <summary>With <see cref="CanvasScaling.MatchBlend"/>: 0 scales by width, 1 by height, between blends them (logarithmically).</summary>
    public float MatchHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit from the last layout pass.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    internal int RegistrationIndex { get; set; }
    internal UiSystem? System { get; private set; }

    /// <summary>Screen pixels per canvas unit for this canvas on a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight) =>
        Scaling == CanvasScaling.Expand ? ComputeExpandScale(screenWidth, screenHeight) : ComputeScale(screenWidth, screenHeight, MatchHeight);

    /// <summary>The largest scale at which the whole reference resolution fits on the screen.</summary>
    public static float ComputeExpandScale(int screenWidth, int screenHeight)
    {
        var reference = ScreenInfo.ReferenceResolution;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }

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
