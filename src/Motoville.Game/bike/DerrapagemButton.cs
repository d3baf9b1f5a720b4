using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.common;

namespace Motoville.Game.bike;

/// <summary>The skid button: the riding-button rules, plus the scene's one <see cref="instance"/>.</summary>
public sealed class DerrapagemButton : TouchHoldButton
{
    private static readonly InstanceStatic<DerrapagemButton> Instance = new();

    /// <summary>The scene's skid button; absent before it is created and after it is destroyed.</summary>
    public static DerrapagemButton? instance { get => Instance.Value; set => Instance.Value = value; }

    /// <summary>Gamepad input that also holds the button.</summary>
    public PadBinding pad = PadBinding.None;

    private Button? control;

    protected override void OnAwake()
    {
        instance = this;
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
