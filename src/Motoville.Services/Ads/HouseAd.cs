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
}
