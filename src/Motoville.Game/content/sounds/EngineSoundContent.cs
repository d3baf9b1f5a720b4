using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.rider;
using Motoville.Game.sound;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.sounds;

/// <summary>The engine sound of a bike template: the pitched engine note and the four clips of its engine's voice.</summary>
public static class EngineSoundContent
{
    public const string NoteName = "EngineNote";
    public const string ClipsName = "EngineClips";

    /// <summary>
    /// Adds the engine note under the bike body <paramref name="bikeRoot"/> and the clip player (<see cref="AudioSystem"/>)
    /// on its rider; a bike without a rider gets the clip player on a child of its own.
    /// </summary>
    public static AudioSystem Attach(GameObject bikeRoot, EngineVoice? voice = null)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        voice ??= EngineSounds.Street;
        var ctx = bikeRoot.Context;

        var noteObject = Node(ctx, bikeRoot.Transform, NoteName, new Vector3(0f, 0.3f, 0f));
        var note = Source(noteObject, voice.Note, 0.5f, loop: true);
        note.PlayOnStart = true;
        var engine = noteObject.AddComponent<roncomotos>();
        // Revs over the position within the gear (plus a tenth per gear); 1 is also the air-time note.
        engine.engineRPM = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 0.45f), new CurveKey(1f, 0.8f), new CurveKey(1.5f, 1.05f));
        engine.EngineFlow = 3f;

        var rider = bikeRoot.GetComponentInChildren<aiaiacontrolador>(true)?.GameObject
            ?? Node(ctx, bikeRoot.Transform, ClipsName, Vector3.Zero);
        var clips = Node(ctx, rider.Transform, ClipsName, Vector3.Zero);
        var system = rider.AddComponent<AudioSystem>();
        system.acelerando = Source(Node(ctx, clips.Transform, "Acelerando", Vector3.Zero), voice.Accelerating, 0.55f, loop: false);
        system.reduzindo = Source(Node(ctx, clips.Transform, "Reduzindo", Vector3.Zero), voice.Decelerating, 0.6f, loop: false);
        system.parado = Source(Node(ctx, clips.Transform, "Parado", Vector3.Zero), voice.Idle, 0.45f, loop: true);
        system.corte = Source(Node(ctx, clips.Transform, "Corte", Vector3.Zero), voice.Cut, 1f, loop: true);
        return system;
    }

    private static AudioSource Source(GameObject go, AudioClip clip, float volume, bool loop)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        // Heard from the chase camera 20 m behind at full strength; other riders fade with distance.
        s.SpatialBlend = 0.7f;
        s.MinDistance = 25f;
        s.MaxDistance = 250f;
        return s;
    }
}
