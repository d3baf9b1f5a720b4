using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus;

/// <summary>Shows a slider's value on the text label of its own object.</summary>
public sealed class testaocont : Behaviour
{
    public Slider? slider;

    private TextLabel? label;
    private float shown = float.NaN;

    protected override void OnStart() => label = GetComponent<TextLabel>();

    protected override void OnFrame()
    {
        var s = slider.Alive();
        if (s is null || label is null) return;
        float value = s.Value;
        // Only a changed value builds a new text.
        if (value.Equals(shown)) return;
        shown = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
