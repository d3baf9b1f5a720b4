using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.common;

namespace Motoville.Game.bike;

/// <summary>
/// One on-screen riding button. While touched its value is <see cref="TouchHoldButton.direction"/> and its key is
/// ignored; otherwise the bound key (or gamepad input) holds it.
/// </summary>
public sealed class butoesdoandroid : TouchHoldButton
{
    /// <summary>Gamepad input that also holds the button.</summary>
    public PadBinding pad = PadBinding.None;

    private Button? control;

    protected override void OnAwake()
    {
        control = GetComponent<Button>();
        if (control is null) return;
        control.OnPress.AddListener(OnPointerDown);
        control.OnRelease.AddListener(OnPointerUp);
    }

    protected override void OnFrame()
    {
        if (stop) return;
        buttonPressed = KeyHeld() || pad.Held(Context.Input) ? direction : 0;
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
}
