using Motoville.Engine.Core;

namespace Motoville.Game.menus;

/// <summary>Switches a list of objects on and off together.</summary>
public sealed class SwitchObjects : Behaviour
{
    public bool s;
    public List<GameObject> objects = new();

    protected override void OnStart() => Apply();

    public void Switch()
    {
        s = !s;
        Apply();
    }

    private void Apply()
    {
        foreach (var o in objects) o.Alive()?.SetActive(s);
    }
}
