/*
 * Lays out a label's text and appends its glyph quads to the geometry. Draw first has BreakLines
 * fill the line buffer, then places the block by the label's alignment, and for each line appends
 * outline, shadow and text in that order so the text lies on top; the caret comes last. The line
 * buffer is shared by all calls on an instance and overwritten by each, so one label must be
 * finished before the next begins.
 */
using System.Numerics;
using Motoville.Engine.UI;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>Breaks a label into lines and draws it glyph by glyph, reusing its buffers (no allocation per frame).</summary>
internal sealed class UiTextDrawer
{
    /// <summary>
    /// A stretch of the label's text, counted in UTF-16 chars, and its width in pixels. The newline
    /// or space a line was broken at belongs to no line.
    /// </summary>
    private struct Line
    {
        public int Start;
        public int Length;
        public float Width;
    }

    /// <summary>
    /// Doubles when full and keeps its size between labels. Only the first lineCount entries belong
    /// to the current label.
    /// </summary>
    private Line[] lines = new Line[16];
    private int lineCount;

    public void Draw(UiGeometry geometry, TextLabel label, UiFont font, in Rl.Texture2D atlas, Rl.Color color, Rl.Color shadow, bool drawShadow, bool drawOutline)
    {
        string text = label.Text;
        var rect = label.ScreenRect;
        float size = font.PixelSize;
        float lineHeight = size * (1f + label.LineSpacing);
        // With an infinite width nothing overflows, so only newlines break the text.
        BreakLines(text, font, label.WordWrap ? rect.Width : float.PositiveInfinity);

        // The last line counts as 1.15 times the size instead of a full line step: three lines at
        // size 20 and spacing 0.2 make 2 × 24 + 23 = 71 pixels.
        float total = lineCount > 0 ? (lineCount - 1) * lineHeight + size * 1.15f : 0f;
        int align = (int)label.Alignment;
        // Reads the alignment as a cell of a 3 by 3 grid stored row by row, so 5 is column 2, row
        // 1: right, middle. Reordering the enum would break this.
        int col = align % 3, row = align / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Bottom - total,
        };

        // A one-line field scrolls left so the caret stays in view.
        float shift = 0f;
        if (label.ClipToRect && label.CaretIndex >= 0 && lineCount == 1 && lines[0].Width > rect.Width)
        {
            float caretX = Width(text, 0, Math.Min(label.CaretIndex, lines[0].Length), font);
            // The 2 extra pixels leave room for the caret: with the caret at 130 in a field 100
            // wide, the text moves left by 32. A caret that already fits gives no shift.
            shift = MathF.Max(0f, caretX - rect.Width + 2f);
        }

        int caretLine = -1;
        float caretX0 = 0f, caretY0 = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            var line = lines[i];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.Right - line.Width,
            };
            if (shift > 0f) x = rect.X - shift;
            x = MathF.Round(x);
            float ly = MathF.Round(y + i * lineHeight);
            // Both ends count, so after a break inside a word the same index fits two lines; the
            // first one wins and the caret stands at the end of the upper line.
            if (label.CaretIndex >= line.Start && label.CaretIndex <= line.Start + line.Length && caretLine < 0)
            {
                caretLine = i;
                caretX0 = x + Width(text, line.Start, label.CaretIndex - line.Start, font);
                caretY0 = ly;
            }
            // This width has to follow the same formula as UiGlyphOutline.WidthFor, or the tiles
            // would not match and the eight copies would be drawn instead.
            if (drawOutline) DrawOutline(geometry, text, line, font, atlas, new Vector2(x, ly), shadow, MathF.Max(1f, MathF.Round(size * 0.07f)));
            if (drawShadow) DrawRun(geometry, text, line, font, atlas, new Vector2(x + MathF.Max(1f, size * 0.06f), ly + MathF.Max(1f, size * 0.08f)), shadow);
            DrawRun(geometry, text, line, font, atlas, new Vector2(x, ly), color);
        }

        if (label.CaretVisible && label.CaretIndex >= 0)
        {
            // Reached when the caret index lies past the end of the text; the caret then goes on
            // the first line at the aligned edge.
            if (caretLine < 0)
            {
                caretY0 = MathF.Round(y);
                caretX0 = col switch { 0 => rect.X, 1 => rect.Center.X, _ => rect.Right };
            }
            var c = label.CaretColor.ToBytes();
            float w = MathF.Max(2f, size * 0.08f);
            geometry.Rectangle(new Rl.Rectangle(caretX0, caretY0 + size * 0.05f, w, size * 1.1f), new Rl.Color(c.R, c.G, c.B, c.A));
        }
    }

    private static void DrawOutline(UiGeometry geometry, string text, in Line line, UiFont font, in Rl.Texture2D atlas, Vector2 pos, Rl.Color color, float width)
    {
        // At a label's full opacity each glyph's eight copies are one tile of the atlas (the same picture); a label
        // fading in or out blends each copy on its own.
        if (color.A == UiGlyphOutline.CopyAlpha)
        {
            if (font.Outline is { } outline && outline.Width == (int)width)
            {
                DrawOutlineRun(geometry, text, line, font, atlas, pos, color, width);
                return;
            }
            // Full opacity but no tiles of this width yet: asks the font for them and draws this
            // call with the eight copies below.
            font.RequestOutline();
        }
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) DrawRun(geometry, text, line, font, atlas, pos + new Vector2(dx * width, dy * width), color);
    }

    private static void DrawOutlineRun(UiGeometry geometry, string text, in Line line, UiFont font, in Rl.Texture2D atlas, Vector2 pos, Rl.Color copyColor, float width)
    {
        // The tiles hold the copies' alpha already: drawn at the label's opacity.
        var tint = new Rl.Color(copyColor.R, copyColor.G, copyColor.B, (byte)255);
        float x = pos.X;
        int end = line.Start + line.Length;
        for (int i = line.Start; i < end; i++)
        {
            int cp = text[i];
            // A surrogate pair is one glyph, so both halves are joined and the second is skipped.
            // The bound stops a pair from being read across the line's end.
            if (char.IsHighSurrogate(text[i]) && i + 1 < end) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            float adv = font.Advance(cp);
            // Blanks only advance the pen. The call returns false when it has no tile to draw, and
            // that glyph alone falls back to its eight copies.
            if (cp != ' ' && cp != 0x200B && cp != '\t' && !font.DrawOutlineGlyph(geometry, atlas, cp, new Vector2(x, pos.Y), tint))
            {
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) font.DrawGlyph(geometry, atlas, cp, new Vector2(x + dx * width, pos.Y + dy * width), copyColor);
            }
            x += adv;
        }
    }

    private static void DrawRun(UiGeometry geometry, string text, in Line line, UiFont font, in Rl.Texture2D atlas, Vector2 pos, Rl.Color color)
    {
        float x = pos.X;
        int end = line.Start + line.Length;
        for (int i = line.Start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            float adv = font.Advance(cp);
            if (cp != ' ' && cp != 0x200B && cp != '\t') font.DrawGlyph(geometry, atlas, cp, new Vector2(x, pos.Y), color);
            x += adv;
        }
    }

    /// <summary>
    /// Adds up advances char by char, as BreakLines does, so both agree on a line's width. A
    /// negative length counts as zero and the end is held to the text's length.
    /// </summary>
    private static float Width(string text, int start, int length, UiFont font)
    {
        float w = 0f;
        int end = Math.Min(text.Length, start + Math.Max(0, length));
        for (int i = start; i < end; i++) w += font.Advance(text[i]);
        return w;
    }

    /// <summary>
    /// Fills the line buffer greedily, going back to the last space when a word does not fit. With
    /// advances of 10 and a maximum of 50, "aa bbb" overflows at the last b: "aa" is stored with
    /// width 20, and the new line starts at index 3 with the 20 of "bb" already counted.
    /// </summary>
    private void BreakLines(string text, UiFont font, float maxWidth)
    {
        lineCount = 0;
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Add(start, i - start, width);
                start = i + 1; width = 0f; lastSpace = -1;
                continue;
            }
            float adv = font.Advance(c);
            // Requiring i > start gives each wrapped line at least one char, even where a single
            // glyph is wider than the label.
            if (width + adv > maxWidth && i > start)
            {
                // A space that overflows is dropped at the break instead of opening the next line.
                if (c == ' ')
                {
                    Add(start, i - start, width);
                    start = i + 1; width = 0f; lastSpace = -1;
                    continue;
                }
                if (lastSpace >= start)
                {
                    Add(start, lastSpace - start, widthAtSpace);
                    start = lastSpace + 1;
                    width = Width(text, start, i - start, font);
                    lastSpace = -1;
                }
                else
                {
                    // No space to go back to, so the word itself is cut before this char.
                    Add(start, i - start, width);
                    start = i; width = 0f;
                }
            }
            // Taken before the space's own advance is added, so a line broken here is aligned
            // without its trailing space.
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        // Runs even for empty text, so there is at least one line for the caret to stand on; a
        // text ending in a newline gets an empty last line.
        Add(start, text.Length - start, width);
    }

    private void Add(int start, int length, float width)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { Start = start, Length = length, Width = width };
    }
}
