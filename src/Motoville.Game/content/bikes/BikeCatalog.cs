using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Game.content.bikes;

/// <summary>The rideable bikes, in garage order: the index is the stored "IdBike".</summary>
public static class BikeCatalog
{
    public static readonly BikeModel StreetBike = new()
    {
        TemplateId = "bike.street",
        DisplayName = "StreetBike",
        Paint = Color4.FromBytes(214, 40, 48),
        Accent = Color4.FromBytes(246, 246, 246),
        Frame = Color4.FromBytes(38, 40, 46),
    };

    public static IReadOnlyList<BikeModel> Models { get; } = [StreetBike];

    /// <summary>The model for a stored bike index; an index out of range falls back to the first bike.</summary>
    public static BikeModel ForIndex(int index) => index >= 0 && index < Models.Count ? Models[index] : Models[0];

    public static void RegisterTemplates(EngineContext ctx)
    {
        foreach (var m in Models) ctx.Templates.Register(m.TemplateId, BikeTemplateBuilder.Template(m));
        ctx.Templates.Register(NamePlate.Template.Name, NamePlate.Template);
    }
}
