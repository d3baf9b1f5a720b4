using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.cameras.switching;

/// <summary>The camera button of the ride: a click on its control, or its key, asks the switcher for the next camera.</summary>
public sealed class CameraSwitchButton : Behaviour
{
    public mudancasfilmadora? switcher;
    public KeyCode key = KeyCode.V;

    private Button? bound;

    protected override void OnAwake()
    {
        bound = GetComponent<Button>();
        bound?.OnClick.AddListener(Press);
    }

    protected override void OnDestroyed() => bound?.OnClick.RemoveListener(Press);

    protected override void OnFrame()
    {
        // Typing in a text field (the chat) must not flip the view.
        if (UiSystem.Find(Context)?.FocusedInput is not null) return;
        if (Context.Input.GetKeyDown(key)) Press();
    }

    public void Press()
    {
        var target = switcher.Alive();
        if (target is not null && target.IsActiveAndEnabled) target.SwitchCamera();
    }
}
