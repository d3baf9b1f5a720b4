using Motoville.Engine.Core;

namespace Motoville.Game.customization;

/// <summary>A category entry of the workshop list: opens its parts and aims the workshop camera at the slot.</summary>
public sealed class CategoryHolder : Behaviour
{
    public Category? Category;

    public void GetPieces()
    {
        var category = Category.Alive();
        if (category is null) return;
        if (mecanica.pivoCamera is { } pivot && category.pivoPosition.Alive() is { } point)
            pivot.Transform.Position = point.Transform.Position;
        if (mecanica.orbitCamera is { } rig)
        {
            rig.MiddleOrbit.Height = category.height;
            rig.MiddleOrbit.Radius = category.radius;
        }
        Context.Objects.FindObjectOfType<OficinaMenu>()?.GetPieces(category);
    }
}
