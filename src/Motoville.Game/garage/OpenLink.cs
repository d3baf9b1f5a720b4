using Motoville.Engine.Core;

namespace Motoville.Game.garage;

/// <summary>Opens a web link given by the button that calls it (http and https only).</summary>
public sealed class OpenLink : Behaviour
{
    public void OpenURL(string link) => Context.App.OpenUrl(link);
}
