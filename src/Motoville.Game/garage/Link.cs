using Motoville.Engine.Core;

namespace Motoville.Game.garage;

/// <summary>The button of one subscribe panel: unlocks the shown garage bike and opens the panel's link.</summary>
public sealed class Link : Behaviour
{
    public string LinkToOpen = string.Empty;

    public void UnlockMoto()
    {
        var garage = Context.Objects.FindObjectOfType<escolarveiculos>();
        if (garage is null)
        {
            Context.Log.Warning("No garage in the scene to unlock a bike in.");
            return;
        }
        garage.UnlockMoto(LinkToOpen);
    }
}
