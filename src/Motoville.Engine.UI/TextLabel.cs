using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>
/// Text in its rectangle. Any Latin-1 text renders (the bundled font also covers most of Unicode's European
/// scripts); a zero-width space takes no room. Lines break at '\n' and, with <see cref="WordWrap"/>, at spaces
/// when they would overflow the width.
/// </summary>
public sealed class TextLabel : UiGraphic
{
    public TextLabel() => BlocksTouches = false;

    public string Text { get; set; } = string.Empty;

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 30f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    /// <summary>Draws only inside its own rectangle; a one-line label then scrolls to keep the caret in view.</summary>
    public bool ClipToRect { get; set; }

    /// <summary>A dark shadow under the glyphs, for text over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>A dark rim around every glyph, so the text reads over white, sky or grass alike.</summary>
    public bool Outline { get; set; }

    /// <summary>Extra space between lines as a fraction of the font size.</summary>
    public float LineSpacing { get; set; } = 0.2f;

    /// <summary>Index in <see cref="Text"/> before which a caret is drawn; −1 for none. Set by text inputs.</summary>
    public int CaretIndex { get; set; } = -1;

    /// <summary>Whether the caret is drawn this frame (it blinks).</summary>
    public bool CaretVisible { get; set; }

    public Color4 CaretColor { get; set; } = Color4.White;
}
