/*
 * Each frame, reduces the stick axes to whole hundredths and the held buttons to a bit mask, and
 * compares them with the last set shown, so jitter below that rounding costs no new text. Nothing
 * happens until both Stick and Label are assigned.
 */
using System.Globalization;
using System.Text;
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Engine.Raylib.UI.Gallery;

/// <summary>Shows the gallery's live stick and button values; rewrites its label only when they change.</summary>
public sealed class GalleryReadout : Behaviour
{
    private readonly StringBuilder sb = new();
    /// <summary>
    /// Start values outside the normal readings, so the first complete frame writes the label.
    /// </summary>
    private int lastH = int.MinValue, lastV = int.MinValue, lastMask = -1;

    public TouchJoystick? Stick { get; set; }
    public TextLabel? Label { get; set; }
    public List<Button> Buttons { get; } = new();

    protected override void OnFrame()
    {
        if (Stick is null || Label is null) return;
        int h = (int)MathF.Round(Stick.Horizontal * 100f), v = (int)MathF.Round(Stick.Vertical * 100f);
        int mask = 0;
        // Bit i stands for Buttons[i]: holding the first and third gives 1 | 4 = 5.
        for (int i = 0; i < Buttons.Count; i++) if (Buttons[i].IsHeld) mask |= 1 << i;
        if (h == lastH && v == lastV && mask == lastMask) return;
        lastH = h; lastV = v; lastMask = mask;
        sb.Clear();
        sb.Append(CultureInfo.InvariantCulture, $"Joystick  H {h / 100f:0.00}   V {v / 100f:0.00}");
        for (int i = 0; i < Buttons.Count; i++)
            if ((mask & (1 << i)) != 0) sb.Append("   •  ").Append(Buttons[i].GameObject.Name);
        Label.Text = sb.ToString();
    }
}
