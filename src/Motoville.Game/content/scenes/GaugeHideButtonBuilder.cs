using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.menus;
using Motoville.Game.menus.texts;

namespace Motoville.Game.content.scenes;

/// <summary>
/// A hold-to-hide button under the pause button, on the touch controls' canvas (so it hides with them while the
/// player rides with keys or a pad): while it is held the gauge's canvas is gone and the road under it shows.
/// </summary>
public static class GaugeHideButtonBuilder
{
    public const string ButtonName = "Hide Gauge";

    /// <summary>Below the mode switch, the settings and the pause buttons (30, 110, 190), in the same column.</summary>
    public static readonly Vector2 Offset = new(30f, 270f);
    public static readonly Vector2 Size = new(380f, 64f);

    public static botaocontrole Build(Canvas controls, GameObject gauge)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var button = UiFactory.CreateButton(controls.Transform, ButtonName, string.Empty, Size.Y, ButtonStyle.Secondary, Size.X);
        LocalizedText.Bind(button, TextKeys.HudHideGauge);
        button.Rect().Place(Vector2.Zero, Vector2.Zero, Offset, Size);
        var hide = button.GameObject.AddComponent<botaocontrole>();
        hide.objectToToggle = gauge;
        return hide;
    }
}
