/*
 * Turns a button's press and release events into a flag, then each frame starts or stops the audio
 * source to match it. Without a button, the flag changes only through outside calls or assignment.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.settings;

/// <summary>Plays its clip for as long as its control is held; a clip that ends while held starts again.</summary>
public sealed class desativasom : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    public bool isPressed;

    private Button? button;

    protected override void OnAwake()
    {
        button = GetComponent<Button>();
        if (button is null) return;
        button.OnPress.AddListener(Press);
        button.OnRelease.AddListener(Release);
    }

    protected override void OnDestroyed()
    {
        if (button is null) return;
        button.OnPress.RemoveListener(Press);
        button.OnRelease.RemoveListener(Release);
    }

    public void Press() => isPressed = true;

    public void Release() => isPressed = false;

    protected override void OnFrame()
    {
        var source = audioSource.Alive();
        if (source is null) return;
        // Acts only when the flag and the playback state disagree, so a clip already playing is
        // not restarted each frame.
        if (isPressed && !source.IsPlaying)
        {
            source.Clip = audioClip;
            source.Play();
        }
        else if (!isPressed && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
