using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;

namespace Motoville.Game.common;

/// <summary>
/// A touch button that also follows a key: while touched its value is <see cref="direction"/> and the key is
/// ignored; otherwise the value is <see cref="direction"/> while the key (or gamepad input) is held, else 0.
/// Presses and releases come from the <see cref="Button"/> on the same object, when there is one.
/// </summary>
public abstract class TouchHoldButton : Behaviour
{
    /// <summary>Current value: direction while held, else 0.</summary>
    public int buttonPressed;

    /// <summary>Authored value the button contributes while held.</summary>
    public int direction = 1;

    /// <summary>Authored key that also holds the button.</summary>
    public KeyCode buttonPress;

    /// <summary>True while held by touch; the key cannot override it then.</summary>
    public bool stop;

    /// <summary>Optional further keys (the arrow keys beside WASD, for example).</summary>
    public KeyCode[] extraKeys = [];

    /// <summary>Gamepad input that also holds the button.</summary>
    public PadBinding pad = PadBinding.None;

    /// <summary>The ride action this button stands for; its keys and pad input then follow the player's bindings.</summary>
    public menus.controls.RideAction action = menus.controls.RideAction.None;

    private Button? control;

    protected override void OnAwake()
    {
        control = GetComponent<Button>();
        if (control is null) return;
        control.OnPress.AddListener(OnPointerDown);
        control.OnRelease.AddListener(OnPointerUp);
    }

    public virtual void OnPointerDown()
    {
        stop = true;
        buttonPressed = direction;
    }

    public virtual void OnPointerUp()
    {
        buttonPressed = 0;
        stop = false;
    }

    protected override void OnFrame()
    {
        if (stop) return;
        buttonPressed = KeyHeld() ? direction : 0;
    }

    protected override void OnDisabled()
    {
        // A hidden button runs no frame work, so it must not keep a stale value.
        OnPointerUp();
    }

    protected override void OnDestroyed()
    {
        if (control is null) return;
        control.OnPress.RemoveListener(OnPointerDown);
        control.OnRelease.RemoveListener(OnPointerUp);
    }

    /// <summary>Whether the key, one of the further keys or the gamepad input is held.</summary>
    protected bool KeyHeld()
    {
        var input = Context.Input;
        if (buttonPress != KeyCode.None && input.GetKey(buttonPress)) return true;
        foreach (var k in extraKeys)
            if (input.GetKey(k)) return true;
        return pad.Held(input);
    }
}
