namespace Motoville.Services.Ads;

/// <summary>A creative's texts in one language.</summary>
public sealed class HouseAdText
{
    public string Headline { get; set; } = string.Empty;
    public string Body { get; set; } = string.Empty;
    public string CallToAction { get; set; } = string.Empty;
}
