using Motoville.Game.content.bikes;

namespace Motoville.Game.content.menu;

/// <summary>
/// The garage's authored lock data: the first bike is free, every later bike is offered through the subscribe
/// panel. The panel's link is the channel the players are asked to follow.
/// </summary>
public static class GarageOffers
{
    public const string SubscribeLink = "https://motoville.example/subscribe";

    /// <summary>One link per subscribe panel, in panel order.</summary>
    public static IReadOnlyList<string> PanelLinks { get; } = [SubscribeLink];

    public static List<GarageEntry> For(IReadOnlyList<BikeModel> models)
    {
        var entries = new List<GarageEntry>(models.Count);
        for (int i = 0; i < models.Count; i++) entries.Add(new GarageEntry(models[i], i > 0, 0));
        return entries;
    }
}
