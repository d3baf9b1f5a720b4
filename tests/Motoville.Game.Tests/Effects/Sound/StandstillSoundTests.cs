/*
 * Checks objsoms, which plays a looping sound while its object stands still. The first test drives
 * a body by velocity: at rest, moving, and at the threshold. The second moves a kinematic body by
 * its position alone, which must count as motion too. Both give the component its source and body
 * before the first frame runs.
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

public class StandstillSoundTests
{
    [Fact]
    public void The_sound_plays_from_the_first_frame_at_rest_and_only_while_standing()
    {
        using var w = new BareWorld();
        var (stand, body, source) = w.Do(() =>
        {
            var go = new GameObject(w.Context, "Crate");
            var rb = go.AddComponent<Rigidbody>();
            // Without gravity the body stays at rest until the test gives it a velocity.
            rb.UseGravity = false;
            go.AddComponent<BoxCollider>();
            var s = go.AddComponent<AudioSource>();
            s.Clip = AudioClip.FromMono("Tick", new float[2205], 22050);
            s.Loop = true;
            // Starts at 1, so the 0.5 read after the first frame has to come from the component.
            s.Volume = 1f;
            var o = go.AddComponent<objsoms>();
            o.objectSource = s;
            o.objectBody = rb;
            return (o, rb, s);
        });
        w.Host.Step();
        Assert.True(w.Do(() => stand.isObjectStopped));
        Assert.True(w.Do(() => source.IsPlaying));
        Assert.Equal(0.5f, w.Do(() => source.Volume));

        w.Do(() => body.Velocity = new Vector3(0f, 0f, 2f));
        w.Host.RunSeconds(0.1);
        Assert.False(w.Do(() => stand.isObjectStopped));
        Assert.False(w.Do(() => source.IsPlaying));

        // At the threshold it counts as standing.
        w.Do(() => body.Velocity = new Vector3(0f, 0f, 0.1f));
        w.Host.RunSeconds(0.1);
        Assert.True(w.Do(() => source.IsPlaying));

        // The calls are idempotent.
        w.Do(() => { stand.PlayObjectStopSound(); stand.StopObjectStopSound(); stand.StopObjectStopSound(); });
        // Read before another frame runs, since the body is slow enough for the sound to start
        // again.
        Assert.False(w.Do(() => source.IsPlaying));
    }

    // A remote copy is posed from the network while its own body velocity stays near zero.
    [Fact]
    public void A_body_moved_by_its_pose_counts_as_moving()
    {
        using var w = new BareWorld();
        var (stand, go, source) = w.Do(() =>
        {
            var g = new GameObject(w.Context, "Copy");
            var rb = g.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var s = g.AddComponent<AudioSource>();
            s.Clip = AudioClip.FromMono("Tick", new float[2205], 22050);
            s.Loop = true;
            var o = g.AddComponent<objsoms>();
            o.objectSource = s;
            o.objectBody = rb;
            return (o, g, s);
        });
        w.Host.RunSeconds(0.1);
        // The sound must be on before the move, so that the silence after it means something.
        Assert.True(w.Do(() => source.IsPlaying));
        for (int i = 0; i < 20; i++)
        {
            // Moves 0.2 each frame, 4 units in all, and never sets a velocity, so only the change
            // of position can reveal the motion.
            w.Do(() => go.Transform.Position += new Vector3(0f, 0f, 0.2f));
            w.Host.Step();
        }
        Assert.False(w.Do(() => stand.isObjectStopped));
        Assert.False(w.Do(() => source.IsPlaying));
        // With no more moves, the same component has to notice the rest and start again.
        w.Host.RunSeconds(0.1);
        Assert.True(w.Do(() => source.IsPlaying), "standing again once the pose stops moving");
    }
}
