using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.common;

namespace Motoville.Game.sound.effects;

/// <summary>Hides another control while this one (the exhaust cut) is held, and shows it again on release.</summary>
public sealed class pertacortebutt : Behaviour
{
    public GameObject? objectToToggle;

    private TouchHoldButton? hold;
    private bool held;

    protected override void OnAwake()
    {
        hold = GetComponent<TouchHoldButton>();
        // Without a hold button on the object, the plain button's press and release drive it.
        if (hold is null && GetComponent<Button>() is { } button)
        {
            button.OnPress.AddListener(OnPointerDown);
            button.OnRelease.AddListener(OnPointerUp);
        }
    }

    public void OnPointerDown()
    {
        held = true;
        objectToToggle.Alive()?.SetActive(false);
    }

    public void OnPointerUp()
    {
        held = false;
        objectToToggle.Alive()?.SetActive(true);
    }

    protected override void OnFrame()
    {
        // Follows the hold button, so its bound key hides the other control too.
        if (hold.Alive() is not { } h) return;
        bool down = h.buttonPressed != 0;
        if (down && !held) OnPointerDown();
        else if (!down && held) OnPointerUp();
    }
}
