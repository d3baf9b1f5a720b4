/*
 * Runs particle emitters in a headless engine and checks how many particles live, when emitters
 * play and how particles move and look. Emitter attaches one to a new object, where it starts
 * playing by itself, and f.Host.RunSeconds advances the simulation. Counts are mostly compared
 * with a range, because births and deaths fall on whole frames. Limits apply on two levels: each
 * emitter's MaxParticles and the quality level's budget for the whole world.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class ParticleEmitterTests
{
    /// <summary>
    /// The default lifetime of 10 seconds outlasts the runs that use it, so in those no particle
    /// dies of age and the count equals what was emitted.
    /// </summary>
    private static ParticleEmitter Emitter(GraphicsFixture f, float rate, float lifetime = 10f)
    {
        var e = f.Object("Smoke").AddComponent<ParticleEmitter>();
        e.RateOverTime = rate;
        e.StartLifetime = new FloatRange(lifetime);
        e.MaxParticles = 5000;
        return e;
    }

    [Theory]
    [InlineData(10f, 2.0)]
    [InlineData(100f, 2.0)]
    [InlineData(400f, 0.5)]
    public void Emits_at_its_rate_over_time(float rate, double seconds)
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, rate);
        f.Host.RunSeconds(seconds);
        // Taken from the engine's clock, the time that really passed, and not from the seconds
        // asked for. At rate 400 and 0.5 seconds about 200 are expected, so 198 to 201 pass.
        double expected = rate * f.Context.Clock.Time;
        Assert.InRange(e.ParticleCount, expected - 2, expected + 1);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_a_stopped_emitter_stops_playing_at_once()
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, 50f, lifetime: 1f);
        f.Host.RunSeconds(3);
        // Births and deaths balance at rate times lifetime, 50 x 1 = 50, however long it runs.
        Assert.InRange(e.ParticleCount, 48, 52);
        e.Stop();
        Assert.False(e.IsPlaying);
        f.Host.RunSeconds(0.5);
        // Stop ends emission but leaves live particles to age. Half a lifetime later about half of
        // the 50 are left, and after 1.1 seconds none can be.
        Assert.InRange(e.ParticleCount, 20, 30);
        f.Host.RunSeconds(0.6);
        Assert.Equal(0, e.ParticleCount);
        foreach (var p in e.Particles) Assert.True(p.Age < p.Lifetime);
    }

    [Fact]
    public void A_rate_of_zero_keeps_the_emitter_playing_without_particles()
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, 0f);
        f.Host.RunSeconds(1);
        Assert.True(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
        e.RateOverTime = (100f - 50f) * 8f;
        f.Host.RunSeconds(0.5);
        // The new rate is 400, so half a second gives about 200. Time spent at rate zero must not
        // build up a burst.
        Assert.InRange(e.ParticleCount, 190, 205);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.RateOverTime = -1f);
    }

    [Theory]
    [InlineData(0, 4000)]
    [InlineData(1, 2000)]
    [InlineData(2, 800)]
    public void The_quality_level_caps_live_particles_across_emitters(int level, int budget)
    {
        using var f = new GraphicsFixture();
        f.World.Quality.Level = level;
        // Each emitter alone would emit 10000 in 2 seconds, and its own maximum is above every
        // budget in the table, so only the shared budget can hold the sum down.
        var a = Emitter(f, 5000f);
        var b = Emitter(f, 5000f);
        b.MaxParticles = 10000;
        f.Host.RunSeconds(2);
        Assert.Equal(budget, a.ParticleCount + b.ParticleCount);
        Assert.Equal(budget, f.World.LiveParticleCount);
    }

    [Fact]
    public void An_emitter_holds_no_more_than_its_maximum()
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, 1000f);
        e.MaxParticles = 30;
        f.Host.RunSeconds(1);
        Assert.Equal(30, e.ParticleCount);
        // A burst asked for by hand obeys the same maximum; the surplus is dropped without an
        // error.
        e.Emit(10);
        Assert.Equal(30, e.ParticleCount);
    }

    // The store is made at the first particle; a maximum set before or after it holds either way.
    [Theory]
    [InlineData(10, 25, 40, 25, 10, 35)]
    [InlineData(500, 25, 8, 5, 25, 8)]
    [InlineData(1, 3, 2, 3, 1, 2)]
    public void A_maximum_changed_before_or_after_the_first_particle_holds(int first, int burst, int second, int secondBurst, int countAfterFirst, int countAfterSecond)
    {
        // Rate zero leaves Emit as the only source, so counts are exact. In the first row 25 asked
        // with a maximum of 10 gives 10, then 25 more under 40 gives 35. In the second, 25 live
        // particles are cut to 8 when the maximum falls below them.
        using var f = new GraphicsFixture();
        var e = Emitter(f, 0f);
        e.MaxParticles = first;
        Assert.Equal(first, e.MaxParticles);
        e.Emit(burst);
        Assert.Equal(countAfterFirst, e.ParticleCount);
        e.MaxParticles = second;
        e.Emit(secondBurst);
        Assert.Equal(second, e.MaxParticles);
        Assert.Equal(countAfterSecond, e.ParticleCount);
        Assert.Equal(countAfterSecond, e.Particles.Length);
    }

    [Fact]
    public void Deactivating_the_object_clears_it_and_activating_plays_again()
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, 100f);
        f.Host.RunSeconds(0.5);
        e.GameObject.SetActive(false);
        // The particles go at once, without a frame being run, and the world drops the emitter
        // from its list.
        Assert.Equal(0, e.ParticleCount);
        Assert.DoesNotContain(e, f.World.ParticleEmitters);
        f.Host.RunSeconds(0.5);
        Assert.Equal(0, e.ParticleCount);
        e.GameObject.SetActive(true);
        f.Host.RunSeconds(0.5);
        Assert.True(e.IsPlaying);
        Assert.True(e.ParticleCount > 40);
    }

    [Fact]
    public void Without_play_on_enable_nothing_is_emitted_until_played()
    {
        using var f = new GraphicsFixture();
        var go = f.Object("Sparks");
        // The object is inactive while the component is added, because on an active object the
        // emitter would start playing before PlayOnEnable could be cleared.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        go.SetActive(true);
        f.Host.RunSeconds(0.5);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        f.Host.RunSeconds(0.5);
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void A_non_looping_run_ends_after_its_duration_and_its_last_particles()
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, 20f, lifetime: 0.5f);
        e.Looping = false;
        e.Duration = 1f;
        // Emission ends at 1 second, and the last particles, with 0.5 seconds to live, are gone by
        // about 1.5. Unlike after Stop, IsPlaying is checked only once they are gone, at 1.8
        // seconds.
        f.Host.RunSeconds(1.2);
        Assert.False(e.IsEmitting);
        f.Host.RunSeconds(0.6);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_world_space_particles_stay_behind_a_moving_emitter()
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, 30f);
        e.StartSpeed = new FloatRange(0f);
        e.Gravity = 1f;
        f.Host.RunSeconds(1);
        foreach (var p in e.Particles) Assert.True(p.Position.Y <= 0f);
        e.Transform.Position = new Vector3(100f, 0f, 0f);
        f.Host.RunSeconds(0.1);
        // Particles born before the move stay near X = 0, while new ones start near 100, so any
        // below 50 shows that positions do not follow the emitter.
        Assert.Contains(e.Particles.ToArray(), p => p.Position.X < 50f);
    }

    [Fact]
    public void The_same_scene_gives_the_same_particles()
    {
        // Each run has a fresh engine, so positions spread over the radius match exactly only if
        // the random numbers start from the same state.
        Vector3[] Run()
        {
            using var f = new GraphicsFixture();
            var e = Emitter(f, 60f);
            e.ShapeRadius = 0.5f;
            f.Host.RunSeconds(1);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_life()
    {
        using var f = new GraphicsFixture();
        var e = Emitter(f, 0f, lifetime: 2f);
        e.StartSize = new FloatRange(1f);
        e.StartColor = Color4.White;
        e.ColorOverLifetime = ColorGradient.Between(Color4.White, new Color4(1f, 0f, 0f, 0f));
        e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f);
        e.Emit(1);
        f.Host.RunSeconds(1);
        var p = e.Particles[0];
        // One second of a two-second life is age 0.5, give or take a frame. Size then runs from 1
        // to 3 and stands near 2, and green falls from 1 to 0 and stands near 0.5.
        Assert.InRange(p.NormalizedAge, 0.45f, 0.55f);
        Assert.InRange(e.SizeOf(p), 1.9f, 2.1f);
        Assert.InRange(e.ColorOf(p).G, 0.45f, 0.55f);
    }
}
