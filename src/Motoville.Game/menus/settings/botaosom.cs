using Motoville.Engine.Audio;
using Motoville.Engine.Core;

namespace Motoville.Game.menus.settings;

/// <summary>Press and release sounds for buttons; a new sound cuts the one started before it.</summary>
public sealed class botaosom : Behaviour
{
    public AudioSource? buttonPressSound;
    public AudioSource? buttonReleaseSound;
    public AudioSource? currentlyPlayingSound;

    public void PlayButtonPressSound() => Play(buttonPressSound);

    public void PlayButtonReleaseSound() => Play(buttonReleaseSound);

    private void Play(AudioSource? source)
    {
        currentlyPlayingSound.Alive()?.Stop();
        var next = source.Alive();
        if (next is null) return;
        next.Play();
        currentlyPlayingSound = next;
    }
}
