/*
 * Turns the ad server's JSON into a creative with init-only properties. Parse is strict about the
 * format, the required texts and the reward, and lenient about presentation: long texts are cut,
 * the countdown is clamped and an unreadable colour gets a default. AdsSdk calls it after a
 * download, reports a FormatException as a "bad_creative" error and then checks that Format is the
 * one the caller asked for.
 */
using System.Globalization;
using System.Text.Json;
using Motoville.Engine.Maths;

namespace Motoville.Ads;

/// <summary>
/// One house ad as the server sends it: what it shows (one of the game's bikes, parts or the open online rooms),
/// its colours and, for full-screen ads, how long it runs before it can be closed.
/// </summary>
public sealed class AdCreative
{
    /// <summary>
    /// Lengths count UTF-16 code units, and a longer text is cut to the limit, not refused.
    /// </summary>
    public const int MaxHeadline = 80;
    public const int MaxBody = 240;
    public const float MinCountdown = 1f;
    public const float MaxCountdown = 30f;

    public required string UnitId { get; init; }
    public required AdFormat Format { get; init; }
    public required string CreativeId { get; init; }
    public required string ResponseId { get; init; }

    /// <summary>"bike", "part" or "rooms": what the ad is about.</summary>
    public required string Kind { get; init; }
    public required string Headline { get; init; }
    public required string Body { get; init; }
    public required string CallToAction { get; init; }
    /// <summary>
    /// Parse always sets this through ParseColor, whose fallback repeats the same three numbers;
    /// change both together.
    /// </summary>
    public Color4 Accent { get; init; } = new(1f, 0.5f, 0.19f);
    /// <summary>
    /// The limits are applied in Parse only; an object initializer elsewhere can set any value.
    /// </summary>
    public float CountdownSeconds { get; init; } = 5f;
    public Reward? Reward { get; init; }

    /// <summary>Reads a creative; anything malformed or out of range raises <see cref="FormatException"/>.</summary>
    public static AdCreative Parse(string json)
    {
        try
        {
            // Nesting deeper than eight levels raises a JsonException, which leaves here as a
            // FormatException like other syntax errors.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("an ad must be a JSON object");
            var format = Text(root, "format", 16) switch
            {
                "banner" => AdFormat.Banner,
                "interstitial" => AdFormat.Interstitial,
                "rewarded" => AdFormat.Rewarded,
                var other => throw new FormatException($"unknown ad format \"{other}\""),
            };
            // A missing reward, or one that is not an object, leaves this null without an error,
            // whatever the ad format is. Once the object is there, its "type" text is required.
            Reward? reward = null;
            if (root.TryGetProperty("reward", out var r) && r.ValueKind == JsonValueKind.Object)
            {
                // A missing or non-numeric amount counts as 0. A number too large for a double
                // reads as infinity, which the next check refuses.
                double amount = r.TryGetProperty("amount", out var a) && a.ValueKind == JsonValueKind.Number ? a.GetDouble() : 0;
                if (!double.IsFinite(amount) || amount < 0) throw new FormatException("a reward amount must be a finite number, 0 or more");
                reward = new Reward(Text(r, "type", 40), amount);
            }
            float countdown = root.TryGetProperty("countdownSeconds", out var c) && c.ValueKind == JsonValueKind.Number ? c.GetSingle() : 5f;
            // A number beyond the float range, such as 1e39, reads as infinity and becomes 5
            // seconds. Finite values are clamped further down, so 90 becomes 30 and 0 becomes 1.
            if (!float.IsFinite(countdown)) countdown = 5f;
            return new AdCreative
            {
                UnitId = Text(root, "unitId", 100),
                Format = format,
                CreativeId = Text(root, "creativeId", 100),
                ResponseId = Text(root, "responseId", 100),
                Kind = Text(root, "kind", 16),
                Headline = Text(root, "headline", MaxHeadline),
                Body = Text(root, "body", MaxBody),
                CallToAction = Text(root, "callToAction", 40),
                Accent = ParseColor(root.TryGetProperty("accent", out var ac) && ac.ValueKind == JsonValueKind.String ? ac.GetString() : null),
                CountdownSeconds = Math.Clamp(countdown, MinCountdown, MaxCountdown),
                Reward = reward,
            };
        }
        catch (JsonException e)
        {
            throw new FormatException("the ad is not valid JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // GetString also raises this for text it cannot decode, such as a lone surrogate
            // escape. Wrapping it leaves callers one exception type to handle for bad content.
            throw new FormatException("the ad has a field of the wrong type: " + e.Message, e);
        }
    }

    /// <summary>
    /// Reads a required string. A missing property, a null or any other value kind throws, while an
    /// empty string is accepted as it is.
    /// </summary>
    private static string Text(JsonElement parent, string name, int max)
    {
        if (!parent.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) throw new FormatException($"the ad has no text \"{name}\"");
        var s = v.GetString() ?? string.Empty;
        // Long texts are cut rather than refused: a wordy creative still shows.
        return s.Length > max ? s[..max] : s;
    }

    /// <summary>"#RRGGBB"; anything else falls back to the house orange.</summary>
    internal static Color4 ParseColor(string? text)
    {
        // The hex style allows no sign or spaces, and six digits always fit an int. "#FF8030"
        // parses to 0xFF8030, and the shifts and byte casts split it into 255, 128 and 48.
        if (text is { Length: 7 } && text[0] == '#'
            && int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            return Color4.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        }
        return new Color4(1f, 0.5f, 0.19f);
    }
}
