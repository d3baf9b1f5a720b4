using Motoville.Engine.UI;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>
/// A panel's soft shadow: one wide translucent layer under it, dropped a little. Drawn with a filled panel, the
/// pixels under both are drawn once in the colour the panel blended over the shadow gives, instead of twice: on a
/// software renderer the UI's cost is its blended pixels, and a shadow under a translucent panel doubled them.
/// </summary>
internal static class UiPanelShadow
{
    private const float Drop = 6f, Grow = 5f;

    public static UiRect ShadowRect(UiRect r, float scale)
    {
        float drop = Drop * scale, grow = Grow * scale;
        return new UiRect(r.X - grow, r.Y - grow + drop, r.Width + grow * 2f, r.Height + grow * 2f);
    }

    public static Rl.Color ShadowColor(float alpha) =>
        new((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(alpha * 0.2f * 255f, 0f, 255f));

    /// <summary>The shadow alone, as its own layer (under a picture, or a panel drawn after it).</summary>
    public static void DrawUnder(UiGeometry geometry, UiRect r, float radius, float scale, float alpha) =>
        FillRounded(geometry, ShadowRect(r, scale), radius + Grow * scale, ShadowColor(alpha));

    /// <summary>
    /// The shadow and the filled panel over it. The shadow grows by as much as its corners do, so both shapes share
    /// their middle column: there the rows under both get the one colour of the panel over the shadow, and
    /// everything else is drawn as the two layers are. False, with nothing drawn, when the shapes do not line up so.
    /// </summary>
    public static bool DrawWithPanel(UiGeometry geometry, UiRect r, float radius, float scale, Rl.Color panel, float alpha)
    {
        if (radius <= 0.5f || r.Width < 1f || r.Height < 1f) return false;
        var sr = ShadowRect(r, scale);
        float shadowRadius = radius + Grow * scale;
        float sRoundness = Roundness(sr, shadowRadius), pRoundness = Roundness(r, radius);
        float sCorner = MathF.Min(sr.Width, sr.Height) * sRoundness * 0.5f, pCorner = MathF.Min(r.Width, r.Height) * pRoundness * 0.5f;
        float left = r.X + pCorner, right = r.Right - pCorner;
        if (MathF.Abs(sr.X + sCorner - left) > 0.001f || MathF.Abs(sr.Right - sCorner - right) > 0.001f || right - left < 1f) return false;
        float top = MathF.Max(sr.Y, r.Y), bottom = MathF.Min(sr.Bottom, r.Bottom);
        if (bottom - top < 1f) return false;

        var shadow = ShadowColor(alpha);
        geometry.RoundedSides(ToRl(sr), sRoundness, Segments(shadowRadius), shadow);
        Column(geometry, left, right, sr.Y, top, shadow);
        Column(geometry, left, right, bottom, sr.Bottom, shadow);
        geometry.RoundedSides(ToRl(r), pRoundness, Segments(radius), panel);
        Column(geometry, left, right, r.Y, top, panel);
        Column(geometry, left, right, bottom, r.Bottom, panel);
        Column(geometry, left, right, top, bottom, Over(panel, shadow));
        return true;
    }

    /// <summary>The one colour that, alpha-blended, gives <paramref name="top"/> blended over a black <paramref name="under"/>.</summary>
    public static Rl.Color Over(Rl.Color top, Rl.Color under)
    {
        float at = top.A / 255f, au = under.A / 255f;
        float a = 1f - (1f - at) * (1f - au);
        if (a <= 0f) return new Rl.Color((byte)0, (byte)0, (byte)0, (byte)0);
        float k = at / a;
        return new Rl.Color(Byte(top.R * k), Byte(top.G * k), Byte(top.B * k), Byte(a * 255f));
    }

    public static void FillRounded(UiGeometry geometry, UiRect r, float radius, Rl.Color color)
    {
        if (radius <= 0.5f) geometry.Rectangle(ToRl(r), color);
        else geometry.Rounded(ToRl(r), Roundness(r, radius), Segments(radius), color);
    }

    public static float Roundness(UiRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m > 0f ? Math.Clamp(radius * 2f / m, 0f, 1f) : 0f;
    }

    public static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 6, 24);

    private static void Column(UiGeometry geometry, float left, float right, float top, float bottom, Rl.Color color)
    {
        if (bottom > top) geometry.Rectangle(new Rl.Rectangle(left, top, right - left, bottom - top), color);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);

    private static Rl.Rectangle ToRl(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}
