using Motoville.Engine.Core;

namespace Motoville.Game.menus;

/// <summary>
/// Flips an object on and off from a button. Its own flag decides, not the object's real state, so an object
/// switched by something else is set to the flag's opposite on the next press.
/// </summary>
public sealed class trocatoogl : Behaviour
{
    public GameObject? Object2Toggle;
    public bool StartActive;
    public bool toggle;

    protected override void OnStart()
    {
        toggle = StartActive;
        Object2Toggle.Alive()?.SetActive(StartActive);
    }

    public void Toggle()
    {
        Object2Toggle.Alive()?.SetActive(!toggle);
        toggle = !toggle;
    }
}
