using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Physics;

namespace Motoville.Game.sound.effects;

/// <summary>
/// The scrape of a part along the ground: sound and sparks while a "Ground" collider is inside this object's
/// trigger volume and the part slides at least <see cref="minScrapeSpeed"/>.
/// </summary>
public sealed class colisaosom : Behaviour, ITriggerListener
{
    public const string GroundTag = "Ground";

    public AudioClip? groundSound;
    public ParticleEmitter? scrapeParticles;
    public AudioSource? audioSource;
    public bool isTouchingGround;
    /// <summary>Below this speed a resting part makes no scrape; 0 scrapes on any touch.</summary>
    public float minScrapeSpeed;
    /// <summary>The body whose speed is the slide; found on the parents at start when unset.</summary>
    public Rigidbody? body;

    // Ground colliders inside the volume: the scrape lasts until the last of them leaves.
    private int groundContacts;
    private bool scraping;
    private BodySpeed slide;
    private float lastSpeed;

    public bool IsScraping => scraping;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            Context.Log.Warning($"colisaosom on '{GameObject.Name}': no audio source on its object; the scrape is silent.");
        }
        else
        {
            audioSource.Clip = groundSound;
            audioSource.PlayOnStart = false;
        }
        if (body == null) body = GetComponentInParent<Rigidbody>();
        // Sparks only while scraping, whatever the emitter was set to do on its own.
        if (!scraping) scrapeParticles.Alive()?.Stop();
    }

    public void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != GroundTag) return;
        groundContacts++;
        isTouchingGround = true;
        Refresh();
    }

    public void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag != GroundTag || groundContacts == 0) return;
        groundContacts--;
        isTouchingGround = groundContacts > 0;
        Refresh();
    }

    protected override void OnFrame()
    {
        lastSpeed = body.Alive() is { } b ? slide.Measure(b, Context.Clock.DeltaTime) : 0f;
        Refresh();
    }

    protected override void OnDisabled()
    {
        groundContacts = 0;
        isTouchingGround = false;
        SetScraping(false);
    }

    private void Refresh()
    {
        float speed = MathF.Max(lastSpeed, body.Alive()?.Velocity.Length() ?? 0f);
        SetScraping(isTouchingGround && (minScrapeSpeed <= 0f || speed >= minScrapeSpeed));
    }

    private void SetScraping(bool on)
    {
        if (on == scraping) return;
        scraping = on;
        if (on)
        {
            audioSource.Alive()?.Play();
            scrapeParticles.Alive()?.Play();
        }
        else
        {
            audioSource.Alive()?.Stop();
            scrapeParticles.Alive()?.Stop();
        }
    }
}
