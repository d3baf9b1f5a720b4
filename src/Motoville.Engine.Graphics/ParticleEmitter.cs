using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Emits camera-facing particles at <see cref="RateOverTime"/> per second from its object, in a cone around
/// <see cref="Direction"/> (local). Simulated by <see cref="GraphicsWorld"/> at the end of each frame, also headless;
/// the particle store is allocated at the first emission (most emitters on a bike never emit) and again only when
/// <see cref="MaxParticles"/> changes, never per frame.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private const float StandardGravity = 9.81f;

    private Particle[] particles = [];
    private int maxParticles = 500;
    private int count;
    private bool playing;
    private bool emitting;
    private float playTime;
    private float emitAccumulator;
    private Vector3 lastEmitPosition;
    private bool hasLastEmitPosition;
    private uint rng = 1;
    private bool seeded;
    private float rateOverTime = 10f;

    /// <summary>Particles per second while playing; 0 or more.</summary>
    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The emission rate is a finite number of particles per second, 0 or more.");
    }

    public FloatRange StartLifetime { get; set; } = new(1.5f, 2.5f);
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);
    public FloatRange StartSize { get; set; } = new(0.3f, 0.5f);
    /// <summary>Spin at birth and spin speed, in degrees and degrees per second.</summary>
    public FloatRange StartRotation { get; set; } = new(0f, 360f);
    public FloatRange AngularVelocity { get; set; } = new(-45f, 45f);
    public Color4 StartColor { get; set; } = Color4.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color4? StartColorAlt { get; set; }
    /// <summary>Multiplies the start colour over the particle's life (0 birth … 1 death).</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over the particle's life (0 birth … 1 death).</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>Share of standard gravity pulling particles down; negative values make them rise.</summary>
    public float Gravity { get; set; }
    /// <summary>Velocity lost per second, as a rate (0 none).</summary>
    public float Drag { get; set; }
    /// <summary>Local emission direction.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Particles stay where they were born when the emitter moves (smoke); false carries them along.</summary>
    public bool WorldSpace { get; set; } = true;
    /// <summary>Starts playing each time the emitter is enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of emission of a non-looping run.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Billboard material; null draws a soft round dot, alpha blended.</summary>
    public Material? Material { get; set; }

    /// <summary>Most particles of this emitter alive at once, 1…100000.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 1 || value > 100_000) throw new ArgumentOutOfRangeException(nameof(value), value, "An emitter holds 1…100000 particles.");
            if (value == maxParticles) return;
            maxParticles = value;
            if (particles.Length > 0) Array.Resize(ref particles, value);
            count = Math.Min(count, value);
        }
    }

    /// <summary>Playing: emitting, or a finished non-looping run whose particles still live.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        if (!playing) playTime = 0f;
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        emitAccumulator = 0f;
        if (clear) Clear();
    }

    public void Clear()
    {
        count = 0;
        hasLastEmitPosition = false;
    }

    /// <summary>Emits <paramref name="burst"/> particles now (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int burst)
    {
        if (burst < 0) throw new ArgumentOutOfRangeException(nameof(burst), burst, "Cannot emit a negative number of particles.");
        var here = EmitOrigin();
        for (int i = 0; i < burst && count < maxParticles; i++) Spawn(here, 0f);
    }

    /// <summary>Ages, moves and removes particles; returns how many are alive.</summary>
    internal int Age(float dt)
    {
        float gravity = -Gravity * StandardGravity * dt;
        float damping = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y += gravity;
            p.Velocity *= damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        if (playing && !emitting && count == 0) playing = false;
        return count;
    }

    /// <summary>Emits what the rate asks for over <paramref name="dt"/>, at most <paramref name="budget"/>; returns how many.</summary>
    internal int EmitDue(float dt, int budget)
    {
        var here = EmitOrigin();
        if (!emitting)
        {
            lastEmitPosition = here;
            hasLastEmitPosition = true;
            return 0;
        }
        playTime += dt;
        if (!Looping && playTime >= Duration)
        {
            emitting = false;
            if (count == 0) playing = false;
        }
        emitAccumulator += rateOverTime * dt;
        int due = (int)emitAccumulator;
        emitAccumulator -= due;
        int n = Math.Min(due, Math.Min(budget, maxParticles - count));
        var from = hasLastEmitPosition ? lastEmitPosition : here;
        for (int k = 0; k < n; k++)
        {
            // Spread the frame's particles along the path the emitter took, each aged by its share of the frame.
            float f = (k + 1) / (float)n;
            Spawn(Vector3.Lerp(from, here, f), (1f - f) * dt);
        }
        lastEmitPosition = here;
        hasLastEmitPosition = true;
        return n;
    }

    // Emission point in the simulation space.
    private Vector3 EmitOrigin() => WorldSpace ? Transform.Position : Vector3.Zero;

    private void Spawn(Vector3 origin, float preAge)
    {
        if (!seeded)
        {
            rng = GraphicsWorld.Of(Context).NextSeed();
            seeded = true;
        }
        var dirLocal = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var dir = ConeDirection(dirLocal, SpreadAngle * MathF.PI / 180f);
        var offset = ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero;
        if (WorldSpace)
        {
            var rot = Transform.Rotation;
            dir = Vector3.Transform(dir, rot);
            offset = Vector3.Transform(offset, rot);
        }
        if (particles.Length == 0) particles = new Particle[maxParticles];
        ref var p = ref particles[count++];
        p.Velocity = dir * StartSpeed.Lerp(Next());
        p.Position = origin + offset + p.Velocity * preAge;
        p.Age = preAge;
        p.Lifetime = MathF.Max(0.01f, StartLifetime.Lerp(Next()));
        p.StartSize = StartSize.Lerp(Next());
        p.StartColor = StartColorAlt is { } alt ? Color4.Lerp(StartColor, alt, Next()) : StartColor;
        p.Rotation = StartRotation.Lerp(Next()) * MathF.PI / 180f;
        p.AngularVelocity = AngularVelocity.Lerp(Next()) * MathF.PI / 180f;
    }

    /// <summary>Colour of a particle now, after the colour-over-life gradient.</summary>
    public Color4 ColorOf(in Particle p) => ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>Size of a particle now, after the size-over-life curve.</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime is null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge);

    private Vector3 ConeDirection(Vector3 axis, float halfAngle)
    {
        float cosT = 1f - Next() * (1f - MathF.Cos(halfAngle));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
        return Vector3.Zero;
    }

    // xorshift32: cheap, per emitter, independent of the game's own random numbers.
    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    protected override void OnEnabled()
    {
        GraphicsWorld.Of(Context).Add(this);
        hasLastEmitPosition = false;
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        GraphicsWorld.Of(Context).Remove(this);
        Stop(clear: true);
    }
}
