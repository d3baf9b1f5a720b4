namespace Motoville.Engine.UI;

/// <summary>
/// A push button. <see cref="OnPress"/> when the first touch lands on it, <see cref="OnRelease"/> when the last
/// one lets go (or the button is taken away while held), <see cref="OnClick"/> after a release over the button.
/// </summary>
public class Button : UiControl
{
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();

    protected internal override void PointerPressed(in UiPointer pointer)
    {
        if (HoldCount == 1) OnPress.Invoke();
    }

    protected internal override void PointerLifted(in UiPointer pointer, bool inside)
    {
        if (HoldCount > 0) return;
        OnRelease.Invoke();
        if (inside && IsInteractive) OnClick.Invoke();
    }

    protected internal override void PointerCancelled(int fingerId)
    {
        if (HoldCount == 0) OnRelease.Invoke();
    }
}
