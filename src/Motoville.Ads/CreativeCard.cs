/*
 * Builds the visual card for a creative from UI images and texts, in a compact layout for banners
 * or a tall one for larger sizes. Build creates the shared parts first, then places them with At
 * in units from the card's top left corner. It returns the card image, which BannerView stretches
 * and makes clickable.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Ads;

/// <summary>Draws a creative into a rectangle: the accent band with what it is about, the headline, the body.</summary>
internal static class CreativeCard
{
    public const string HeadlineName = "Headline";
    public const string BodyName = "Body";

    public static Image Build(Transform parent, string name, AdCreative creative, Vector2 size, bool compact)
    {
        var card = UiFactory.CreateImage(parent, name, new Color4(0.09f, 0.10f, 0.13f, 0.97f), compact ? 10f : 24f, size);
        card.OutlineColor = creative.Accent;
        card.OutlineWidth = compact ? 3f : 4f;
        card.Shadow = true;
        var t = card.Transform;
        var band = UiFactory.CreateImage(t, "Accent", creative.Accent, compact ? 8f : 18f);
        // The label comes from the game's language at drawing time, while the other texts are
        // shown as the creative carries them.
        var kind = UiFactory.CreateText(band.Transform, "Kind", KindLabel(creative.Kind, AdsSdk.Current.Language?.Invoke()), compact ? 20f : 28f, UiAlign.Center, Color4.White);
        kind.Bold = true;
        kind.WordWrap = false;
        kind.Rect().Stretch();
        var headline = UiFactory.CreateText(t, HeadlineName, creative.Headline, compact ? 28f : 64f, UiAlign.Left, Color4.White);
        headline.Bold = true;
        var body = UiFactory.CreateText(t, BodyName, creative.Body, compact ? 20f : 34f, UiAlign.Left, new Color4(0.85f, 0.87f, 0.92f));
        var w = size.X;
        var h = size.Y;
        if (compact)
        {
            // For a 640 by 100 card the band covers x 8 to 158, and the texts run from 172 to 624,
            // leaving 16 units on the right.
            At(band, 8f, 8f, 150f, h - 16f);
            headline.WordWrap = false;
            headline.ClipToRect = true;
            At(headline, 172f, 8f, w - 188f, h * 0.5f - 4f);
            // Two smaller lines: a one-line body cut off mid-sentence reads as broken.
            body.FontSize = 17f;
            body.LineSpacing = 0.1f;
            body.ClipToRect = true;
            // At height 100 the headline box spans 8 to 54 and the body box 46 to 94. The boxes
            // share 8 units, so check both when changing a font size.
            At(body, 172f, h * 0.5f - 4f, w - 188f, h * 0.5f - 2f);
        }
        else
        {
            At(band, 48f, 44f, 260f, 56f);
            At(headline, 48f, 130f, w - 96f, 170f);
            At(body, 48f, 290f, w - 96f, 140f);
            var cta = UiFactory.CreateText(t, "Call To Action", creative.CallToAction, 34f, UiAlign.Left, creative.Accent);
            cta.Bold = true;
            // Measured from the bottom edge, whereas the body always ends at 430. The card must be
            // at least 540 high to keep the two apart.
            At(cta, 48f, h - 110f, w - 96f, 60f);
        }
        return card;
    }

    private static void At(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// Only the exact code "pt" selects Portuguese; null or a longer tag such as "pt-BR" gets
    /// English. Parse does not restrict the kind, so unknown ones need the last arm.
    /// </summary>
    private static string KindLabel(string kind, string? language) => (kind, language == "pt") switch
    {
        ("bike", false) => "NEW BIKE",
        ("bike", true) => "MOTO NOVA",
        ("part", false) => "WORKSHOP",
        ("part", true) => "OFICINA",
        ("rooms", _) => "ONLINE",
        _ => "MOTOVILLE",
    };
}
