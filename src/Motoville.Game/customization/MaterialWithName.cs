using Motoville.Engine.Graphics;

namespace Motoville.Game.customization;

/// <summary>One paintable material of a part: its slot in the part's renderer and, once the part is prepared, the instance.</summary>
public sealed class MaterialWithName
{
    public const string PrimaryName = "Primary";
    public const string SecondaryName = "Secondary";

    public Material? material;
    public string name = "";
    public int index;
    public bool enabled;
}
