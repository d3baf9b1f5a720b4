using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>
/// Something drawn in a canvas: it takes its object's rectangle. The UI renderer draws enabled graphics of active
/// objects in hierarchy order; a graphic that is a raycast target also stops touches from reaching what lies below.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether touches on this graphic hit it (and the control it belongs to) instead of passing through.</summary>
    public bool BlocksTouches { get; set; } = true;

    /// <summary>Colour multiplier a control sets to show its state (pressed, disabled, ...).</summary>
    public Color4 StateTint { get; set; } = Color4.White;

    /// <summary>Rectangle on screen in pixels from the last layout pass.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit from the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>When <see cref="HasClip"/>, only the part inside this screen rectangle is drawn (scroll views).</summary>
    public UiRect ClipRect { get; internal set; }
    public bool HasClip { get; internal set; }

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color4 EffectiveColor => Color * StateTint;
}
