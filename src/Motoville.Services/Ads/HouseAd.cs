namespace Motoville.Services.Ads;

/// <summary>One house creative: what it shows about the game and how a full-screen showing runs.</summary>
public sealed class HouseAd
{
    public string Id { get; set; } = string.Empty;

    /// <summary>"bike", "part" or "rooms" (the rooms ad is filled in with the rooms open right now).</summary>
    public string Kind { get; set; } = "bike";
    public string Headline { get; set; } = string.Empty;
    public string Body { get; set; } = string.Empty;
    public string CallToAction { get; set; } = string.Empty;

    /// <summary>"#RRGGBB".</summary>
    public string Accent { get; set; } = "#FF8030";

    /// <summary>The texts in other languages, by two-letter code ("pt"); the fields above are the English ones.</summary>
    public Dictionary<string, HouseAdText> Translations { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The texts in <paramref name="language"/>, field by field falling back to English.</summary>
    public HouseAdText TextIn(string? language)
    {
        var t = language is null ? null : Translations.GetValueOrDefault(language);
        return new HouseAdText
        {
            Headline = string.IsNullOrEmpty(t?.Headline) ? Headline : t.Headline,
            Body = string.IsNullOrEmpty(t?.Body) ? Body : t.Body,
            CallToAction = string.IsNullOrEmpty(t?.CallToAction) ? CallToAction : t.CallToAction,
        };
    }
}
