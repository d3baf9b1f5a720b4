using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus;

/// <summary>
/// A button that flips an object on and off; like <see cref="trocatoogl"/> its own flag decides. The listener is
/// added beside any the button already has.
/// </summary>
public sealed class coisasativa : Behaviour
{
    public GameObject? objectToActivate;
    public Button? button;
    public bool isObjectActive;

    private Button? listening;

    protected override void OnStart()
    {
        listening = button.Alive();
        listening?.OnClick.AddListener(ToggleObjectActivation);
    }

    protected override void OnDestroyed() => listening?.OnClick.RemoveListener(ToggleObjectActivation);

    public void ToggleObjectActivation()
    {
        objectToActivate.Alive()?.SetActive(!isObjectActive);
        isObjectActive = !isObjectActive;
    }
}
