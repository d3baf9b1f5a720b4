/*
 * Measures the body's speed each frame and acts only when it crosses the threshold, with
 * isObjectStopped remembering the side it was on.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;

namespace Motoville.Game.sound.effects;

/// <summary>Plays a sound while a physics body stands still.</summary>
public sealed class objsoms : Behaviour
{
    public AudioSource? objectSource;
    public Rigidbody? objectBody;
    public float velocityThreshold = 0.1f;
    public float objectStopSoundVolume = 0.5f;
    public bool isObjectStopped;

    private BodySpeed speed;
    private Rigidbody? measured;

    protected override void OnFrame()
    {
        var body = objectBody.Alive();
        if (body is null) return;
        // Another body starts without a last position; otherwise one 10 m away would read as 500
        // m/s over a 0.02 s frame.
        if (!ReferenceEquals(body, measured)) { speed.Reset(); measured = body; }
        float v = speed.Measure(body, Context.Clock.DeltaTime);
        if (v <= velocityThreshold && !isObjectStopped) PlayObjectStopSound();
        else if (v > velocityThreshold && isObjectStopped) StopObjectStopSound();
    }

    public void PlayObjectStopSound()
    {
        if (isObjectStopped) return;
        // Set even when no source exists, so a source assigned later stays silent until the body
        // moves and stops again.
        isObjectStopped = true;
        if (objectSource.Alive() is not { } s) return;
        s.Volume = objectStopSoundVolume;
        s.Play();
    }

    public void StopObjectStopSound()
    {
        if (!isObjectStopped) return;
        isObjectStopped = false;
        objectSource.Alive()?.Stop();
    }
}
