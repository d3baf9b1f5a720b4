/*
 * Hooks the press and release events of the button on its own object at start and unhooks them on
 * destruction; the two handlers switch the target's active state.
 */
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.bike;

/// <summary>Hold-to-hide button: while pressed its target is hidden, on release it shows again.</summary>
public sealed class botaocontrole : Behaviour
{
    public GameObject? objectToToggle;

    private Button? control;

    protected override void OnStart()
    {
        // Without a target nothing is hooked and control stays null, so OnDestroyed has no
        // listeners to remove and returns early.
        if (!objectToToggle)
        {
            Context.Log.Error("O objectToToggle não foi atribuído ao ButtonController.");
            return;
        }
        control = GetComponent<Button>();
        if (control is null) return;
        control.OnPress.AddListener(Pressed);
        control.OnRelease.AddListener(Released);
    }

    public void Pressed() => objectToToggle.Alive()?.SetActive(false);

    public void Released() => objectToToggle.Alive()?.SetActive(true);

    protected override void OnDestroyed()
    {
        if (control is null) return;
        control.OnPress.RemoveListener(Pressed);
        control.OnRelease.RemoveListener(Released);
    }
}
