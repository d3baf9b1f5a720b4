using Motoville.Engine.Core;
using Motoville.Engine.Input;

namespace Motoville.Game.common;

/// <summary>
/// A touch button that also follows a key: while touched its value is <see cref="direction"/> and the key is
/// ignored; otherwise the value is <see cref="direction"/> while the key is held, else 0.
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

    protected bool KeyHeld()
    {
        var input = Context.Input;
        if (buttonPress != KeyCode.None && input.GetKey(buttonPress)) return true;
        foreach (var k in extraKeys)
            if (input.GetKey(k)) return true;
        return false;
    }
}
