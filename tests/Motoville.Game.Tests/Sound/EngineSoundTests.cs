/*
 * Tests the engine sound at two levels: the pitch formulas of roncomotos as plain functions, and
 * the sound components running on a HandBuiltBike. The nested Engine wires the note, four clips
 * and three buttons to the bike, then steps one frame. Tests feed it through Hold or by writing
 * controller fields, let time pass with Run, and read back the volume, pitch or set of playing
 * clips. The last test looks at the samples of the synthesised clips themselves.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.bike;
using Motoville.Game.content.sounds;
using Motoville.Game.sound;
using Motoville.Game.Tests.Crash;

namespace Motoville.Game.Tests.Sound;

public class EngineSoundTests
{
    /// <summary>
    /// The key at 1 gives 0.8, the number behind the airborne pitches expected below.
    /// </summary>
    private static readonly Curve Rpm = new(new CurveKey(0f, 0f), new CurveKey(1f, 0.8f), new CurveKey(1.5f, 1f));

    private sealed class Engine : IDisposable
    {
        public readonly HandBuiltBike Bike = new();
        public readonly roncomotos Note;
        public readonly AudioSource Source;
        public readonly AudioSystem Clips;
        public readonly butoesdoandroid Throttle;
        public readonly butoesdoandroid Wheelie;
        public readonly butoesdoandroid Cut;

        public Engine()
        {
            // A readonly field cannot be assigned inside a lambda, even in the constructor, so the
            // objects are built into locals and copied to the fields afterwards.
            roncomotos note = null!; AudioSource source = null!; AudioSystem clips = null!;
            butoesdoandroid throttle = null!, wheelie = null!, cut = null!;
            Bike.Do(() =>
            {
                // The tests write the controller's axis, gear, ratio and airborne fields by hand
                // and need them to hold through runs of several seconds, so the controller itself
                // is switched off.
                Bike.Controller.Enabled = false;
                var go = new GameObject(Bike.Context, "EngineNote");
                go.Transform.SetParent(Bike.Root.Transform, false);
                source = go.AddComponent<AudioSource>();
                source.Clip = EngineSounds.Note;
                source.Loop = true;
                source.Volume = 0.5f;
                note = go.AddComponent<roncomotos>();
                note.engineRPM = Rpm;
                note.EngineFlow = 3f;

                throttle = Button("Throttle", 1);
                wheelie = Button("Wheelie", 1);
                cut = Button("Cut", 1);
                clips = Bike.RiderObject.AddComponent<AudioSystem>();
                // The accelerating and decelerating clips play once and end, while idle and cut
                // loop. The return to idle after a release depends on the decelerating clip
                // running out.
                clips.acelerando = Clip("A", EngineSounds.Accelerating, false);
                clips.reduzindo = Clip("R", EngineSounds.Decelerating, false);
                clips.parado = Clip("P", EngineSounds.Idle, true);
                clips.corte = Clip("C", EngineSounds.Cut, true);
                clips.forwardBtn = throttle;
                clips.wheelieBtn = wheelie;
                clips.corteBtn = cut;
            });
            // Steps only once the clips and buttons are all assigned, so the components' first
            // frame finds them in place.
            Bike.Host.Step();
            Note = note; Source = source; Clips = clips; Throttle = throttle; Wheelie = wheelie; Cut = cut;
        }

        private butoesdoandroid Button(string name, int direction)
        {
            var b = new GameObject(Bike.Context, name).AddComponent<butoesdoandroid>();
            b.direction = direction;
            return b;
        }

        private AudioSource Clip(string name, AudioClip clip, bool loop)
        {
            var go = new GameObject(Bike.Context, name);
            go.Transform.SetParent(Bike.RiderObject.Transform, false);
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            return s;
        }

        /// <summary>
        /// A value of 0 lifts the button and leaves its direction alone. Any other value is set as
        /// the direction before the press, so 1 on the throttle accelerates and -1 brakes.
        /// </summary>
        public void Hold(butoesdoandroid b, int value) => Bike.Do(() =>
        {
            if (value == 0) b.OnPointerUp();
            else { b.direction = value; b.OnPointerDown(); }
        });

        public void Run(double seconds) => Bike.Host.RunSeconds(seconds);

        /// <summary>
        /// Reads the four states in a single call, so they belong to the same moment and can be
        /// compared as one tuple in the order accelerating, decelerating, idle, cut.
        /// </summary>
        public (bool Acc, bool Dec, bool Idle, bool Cut) Playing => Bike.Read(() =>
            (Clips.acelerando!.IsPlaying, Clips.reduzindo!.IsPlaying, Clips.parado!.IsPlaying, Clips.corte!.IsPlaying));

        public void Dispose() => Bike.Dispose();
    }

    [Theory]
    [InlineData(0f, 0, 10f, 1.5f)]
    [InlineData(0.5f, 5, 20f, 2.8f)]
    [InlineData(1f, 5, 25f, 3.25f)]
    public void Open_throttle_pitch_follows_the_revs_curve_gear_and_speed(float ratio, int gear, float speed, float expected) =>
        Assert.Equal(expected, roncomotos.OpenThrottlePitch(Rpm, ratio, gear, speed), 3);

    /// <summary>
    /// In gear 3 the closed pitch is 1.6. In the air it gains 0.5 plus the curve's value at 1,
    /// which is 0.8, giving 2.9.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(3, false, 1.6f)]
    [InlineData(3, true, 2.9f)]
    public void Closed_throttle_pitch_falls_to_the_gear_idle_and_revs_higher_in_the_air(int gear, bool air, float expected) =>
        Assert.Equal(expected, roncomotos.ClosedThrottlePitch(Rpm, gear, air), 4);

    [Fact]
    public void The_note_settles_at_full_volume_on_throttle_and_at_half_when_closed()
    {
        using var e = new Engine();
        e.Bike.Do(() =>
        {
            e.Bike.Controller.rawCustomAccelerationAxis = 2f;
            e.Bike.Controller.engineSettings.currentGear = 3;
            e.Bike.Controller.engineSettings.gearRatio = 0.5f;
        });
        // Volume and pitch need time to reach their targets, so each phase runs four seconds
        // before it is measured.
        e.Run(4);
        // The formula takes the speed the body really has after the run, not an assumed one, so
        // the expected pitch stays right if the bike has moved.
        float open = roncomotos.OpenThrottlePitch(Rpm, 0.5f, 3, e.Bike.Read(() => e.Bike.Body.Velocity.Length()));
        Assert.Equal(1f, e.Bike.Read(() => e.Source.Volume), 2);
        Assert.Equal(open, e.Bike.Read(() => e.Source.Pitch), 1);

        e.Bike.Do(() => e.Bike.Controller.rawCustomAccelerationAxis = 0f);
        e.Run(4);
        Assert.Equal(0.5f, e.Bike.Read(() => e.Source.Volume), 2);
        Assert.Equal(1.6f, e.Bike.Read(() => e.Source.Pitch), 2);

        e.Bike.Do(() => { e.Bike.Controller.rawCustomAccelerationAxis = 2f; e.Bike.Controller.isAirborne = true; });
        e.Run(4);
        // The throttle is open again here, yet the expected pitch is the airborne one from the
        // closed formula, 1.6 + 0.5 + 0.8 = 2.9: being in the air takes precedence over the
        // throttle.
        Assert.Equal(1.6f + 0.5f + Rpm.Evaluate(1f), e.Bike.Read(() => e.Source.Pitch), 2);
    }

    [Fact]
    public void Throttle_accelerates_release_decelerates_and_the_engine_idles_when_nothing_else_plays()
    {
        using var e = new Engine();
        e.Run(0.1);
        Assert.Equal((false, false, true, false), e.Playing);

        e.Hold(e.Throttle, 1);
        e.Run(0.1);
        Assert.Equal((true, false, false, false), e.Playing);

        e.Hold(e.Throttle, 0);
        e.Run(0.1);
        Assert.Equal((false, true, false, false), e.Playing);

        // Waits out the whole decelerating clip with 0.2 s to spare, since idle returns only when
        // nothing else plays.
        e.Run(EngineSounds.Decelerating.LengthSeconds + 0.2);
        Assert.Equal((false, false, true, false), e.Playing);
    }

    [Fact]
    public void The_wheelie_button_also_counts_as_throttle_and_the_brake_changes_nothing()
    {
        using var e = new Engine();
        e.Hold(e.Wheelie, 1);
        e.Run(0.1);
        Assert.True(e.Bike.Read(() => e.Clips.isFPressed.Value));
        // Letting go of the wheelie while braking (−1) is neither pressed nor released: the flag stays.
        e.Hold(e.Wheelie, 0);
        e.Hold(e.Throttle, -1);
        e.Run(0.1);
        Assert.True(e.Bike.Read(() => e.Clips.isFPressed.Value));
        e.Hold(e.Throttle, 0);
        e.Run(0.1);
        Assert.False(e.Bike.Read(() => e.Clips.isFPressed.Value));
        // The same brake, now from the released state, leaves the flag false. Together with the
        // earlier check this shows that -1 keeps the previous value and does not force one.
        e.Hold(e.Throttle, -1);
        e.Run(0.1);
        Assert.False(e.Bike.Read(() => e.Clips.isFPressed.Value));
    }

    [Fact]
    public void The_cut_interrupts_the_throttle_and_hands_back_to_it_on_release()
    {
        using var e = new Engine();
        e.Hold(e.Throttle, 1);
        // The throttle stays held beneath the cut, which is why the accelerating clip, not idle,
        // is expected once the cut is released.
        e.Hold(e.Cut, 1);
        e.Run(0.2);
        Assert.Equal((false, false, false, true), e.Playing);
        e.Hold(e.Cut, 0);
        e.Run(0.1);
        Assert.Equal((true, false, false, false), e.Playing);
    }

    [Fact]
    public void A_fallen_rider_silences_every_clip_and_they_come_back_after_the_respawn()
    {
        using var e = new Engine();
        e.Hold(e.Throttle, 1);
        e.Run(0.1);
        // Sets the fallen state directly, with no crash to simulate. The throttle is held
        // throughout, so the accelerating clip is the one to return after the respawn.
        e.Bike.Do(() => e.Bike.Crash.dislodged.Value = true);
        e.Run(0.1);
        Assert.Equal((false, false, false, false), e.Playing);
        e.Bike.Do(() => e.Bike.Rider.Respawn());
        e.Run(0.1);
        Assert.Equal((true, false, false, false), e.Playing);
    }

    [Fact]
    public void The_synthesised_clips_are_engines_not_silence()
    {
        foreach (var clip in new[] { EngineSounds.Note, EngineSounds.Idle, EngineSounds.Accelerating, EngineSounds.Decelerating, EngineSounds.Cut })
        {
            Assert.InRange(clip.LengthSeconds, 1f, 4f);
            var s = clip.Samples;
            float peak = 0f;
            double sum = 0;
            foreach (var x in s) { peak = MathF.Max(peak, MathF.Abs(x)); sum += x * x; }
            // The lower bound rejects a clip that is nearly silent, the upper one samples beyond
            // full scale.
            Assert.InRange(peak, 0.3f, 1f);
            // A single loud click could satisfy the peak check, so the RMS over the whole clip
            // must pass 0.05 too. The clip's name is the failure message.
            Assert.True(Math.Sqrt(sum / s.Length) > 0.05, clip.Name);
        }
    }
}
