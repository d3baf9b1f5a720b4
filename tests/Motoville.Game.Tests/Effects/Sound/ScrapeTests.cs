/*
 * Checks when a colisaosom part on a bike makes its scraping sound and sparks. ScrapeWorld builds
 * two overlapping ground boxes and a floating body with a trigger box as its part, and Hold pins
 * that part at a chosen place and speed while frames run. The tests then read the contact flag,
 * the source and the emitter. Positions in the tests are picked from the box sizes, so changing a
 * size changes which ground piece is touched.
 */
using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Physics;
using Motoville.Game.content.effects;
using Motoville.Game.sound.effects;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Effects.Sound;

public class ScrapeTests
{
    /// <summary>
    /// W is set by its property initializer, which runs before the constructor body, so the
    /// constructor can already use it.
    /// </summary>
    private sealed class ScrapeWorld : IDisposable
    {
        public ScrapeWorld(float minSpeed)
        {
            W.Do(() =>
            {
                Ground = Box("GroundA", new Vector3(0f, -0.5f, 0f));
                // Both boxes are 1 wide with their top at y = 0. GroundA covers x from -0.5 to 0.5
                // and GroundB from 0 to 1, so they overlap between 0 and 0.5.
                Ground2 = Box("GroundB", new Vector3(0.5f, -0.5f, 0f));
                var bikeObject = new GameObject(W.Context, "Bike");
                // The body starts 3 above the ground and has no gravity, so nothing touches until
                // Hold moves it.
                bikeObject.Transform.Position = new Vector3(0f, 3f, 0f);
                Body = bikeObject.AddComponent<Rigidbody>();
                Body.UseGravity = false;
                var part = new GameObject(W.Context, "Peg");
                part.Transform.SetParent(bikeObject.Transform, false);
                var volume = part.AddComponent<BoxCollider>();
                volume.IsTrigger = true;
                volume.Size = new Vector3(0.3f, 0.3f, 0.3f);
                Source = part.AddComponent<AudioSource>();
                // Set to true on purpose, so a test can show that the scrape component turns it
                // off.
                Source.PlayOnStart = true;
                Sparks = part.AddComponent<ParticleEmitter>();
                Sparks.PlayOnEnable = false;
                Scrape = part.AddComponent<colisaosom>();
                Scrape.groundSound = EffectSounds.Scrape;
                Scrape.scrapeParticles = Sparks;
                Scrape.minScrapeSpeed = minSpeed;
            });
            // Lets the components start before a test reads or moves them.
            W.Host.RunSeconds(0.1);
        }

        private GameObject Box(string name, Vector3 at)
        {
            var g = new GameObject(W.Context, name) { Tag = colisaosom.GroundTag };
            g.Transform.Position = at;
            g.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            return g;
        }

        public BareWorld W { get; } = new();
        public GameObject Ground { get; private set; } = null!;
        public GameObject Ground2 { get; private set; } = null!;
        public Rigidbody Body { get; private set; } = null!;
        public AudioSource Source { get; private set; } = null!;
        public ParticleEmitter Sparks { get; private set; } = null!;
        public colisaosom Scrape { get; private set; } = null!;

        public bool Sounding => W.Do(() => Source.IsPlaying);
        public bool Emitting => W.Do(() => Sparks.IsEmitting);

        /// <summary>Holds the part at a height, sliding sideways at a speed, for a moment.</summary>
        public void Hold(float x, float y, float speed, double seconds = 0.15)
        {
            W.Do(() =>
            {
                Body.Transform.Position = new Vector3(x, y, 0f);
                Body.Velocity = new Vector3(0f, 0f, speed);
            });
            // Pose and velocity are set again before each frame. Left to itself, a body at 4 units
            // per second would slide 0.6 along z in 0.15 s, past the 0.5 the boxes reach.
            for (double t = 0; t < seconds; t += W.Host.FrameTime)
            {
                W.Do(() =>
                {
                    Body.Transform.Position = new Vector3(x, y, 0f);
                    Body.Velocity = new Vector3(0f, 0f, speed);
                });
                W.Host.Step();
            }
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void It_takes_its_clip_and_never_plays_at_start()
    {
        using var s = new ScrapeWorld(0f);
        Assert.False(s.Sounding);
        Assert.Same(EffectSounds.Scrape, s.W.Do(() => s.Source.Clip));
        Assert.False(s.W.Do(() => s.Source.PlayOnStart));
        Assert.False(s.W.Do(() => s.Scrape.isTouchingGround));
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0.5f, false)]
    public void A_part_on_the_ground_scrapes_only_above_the_speed(float speed, bool scrapes)
    {
        using var s = new ScrapeWorld(1.5f);
        // The part reaches 0.15 each way from its centre, so here it spans x from -0.35 to -0.05,
        // over GroundA only, and dips to y = -0.1, below the ground's top.
        s.Hold(-0.2f, 0.05f, speed);
        Assert.True(s.W.Do(() => s.Scrape.isTouchingGround));
        Assert.Equal(scrapes, s.Sounding);
        Assert.Equal(scrapes, s.Emitting);

        // Off the ground everything stops whatever the speed.
        s.Hold(-0.2f, 2f, 6f);
        Assert.False(s.W.Do(() => s.Scrape.isTouchingGround));
        Assert.False(s.Sounding);
        Assert.False(s.Emitting);
    }

    [Fact]
    public void Sliding_still_scrapes_while_a_second_ground_piece_touches_after_the_first_is_left()
    {
        using var s = new ScrapeWorld(1.5f);
        // The part spans x from 0.1 to 0.4 here and touches both boxes. At 0.85 it spans 0.7 to 1
        // and touches GroundB only, and at 3 it touches neither.
        s.Hold(0.25f, 0.05f, 4f);
        Assert.True(s.Sounding);
        // Move to where only the second piece is under the part.
        s.Hold(0.85f, 0.05f, 4f);
        Assert.True(s.W.Do(() => s.Scrape.isTouchingGround));
        Assert.True(s.Sounding);
        s.Hold(3f, 0.05f, 4f);
        Assert.False(s.Sounding);
    }

    [Fact]
    public void Untagged_colliders_never_scrape()
    {
        // With a minimum speed of 0, the missing tag is what has to keep the part silent.
        using var s = new ScrapeWorld(0f);
        s.W.Do(() => { s.Ground.Tag = GameObject.Untagged; s.Ground2.Tag = GameObject.Untagged; });
        s.Hold(0.25f, 0.05f, 4f);
        Assert.False(s.Sounding);
        Assert.False(s.W.Do(() => s.Scrape.isTouchingGround));
    }
}
