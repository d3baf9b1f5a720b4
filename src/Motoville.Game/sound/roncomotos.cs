using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.bike;

namespace Motoville.Game.sound;

/// <summary>
/// The continuous engine note. With the throttle open on the ground its pitch follows the revolutions curve over
/// gear and gear ratio plus road speed; closed, or in the air, it falls back toward the gear's idle pitch (higher
/// in the air).
/// </summary>
public sealed class roncomotos : Behaviour
{
    public AudioSource? audioSource;
    public fisicaandamoto? fisicaandamoto;
    public Curve engineRPM = new();
    public float prevPitch;
    public float EngineFlow = 1f;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        // The bike this sound sits on, if any; otherwise the first bike of the scene.
        fisicaandamoto = GetComponentInParent<fisicaandamoto>(true) ?? Context.Objects.FindObjectOfType<fisicaandamoto>();
        if (audioSource is null) Context.Log.Warning($"roncomotos on '{GameObject.Name}': no audio source on its object; the engine note is silent.");
    }

    protected override void OnFrame()
    {
        var source = audioSource;
        var bike = fisicaandamoto;
        if (source is null || source.IsDestroyed || bike is null || bike.IsDestroyed) return;

        float k = MathX.Clamp01(Context.Clock.DeltaTime * EngineFlow);
        var engine = bike.engineSettings;
        if (bike.rawCustomAccelerationAxis > 0f && !bike.isAirborne)
        {
            float speed = bike.rb ? bike.rb!.Velocity.Length() : 0f;
            float pitch = OpenThrottlePitch(engineRPM, engine.gearRatio, engine.currentGear, speed);
            pitch = prevPitch + (pitch - prevPitch) * k;
            source.Pitch = pitch;
            source.Volume += (1f - source.Volume) * k;
            prevPitch = source.Pitch;
        }
        else
        {
            float target = ClosedThrottlePitch(engineRPM, engine.currentGear, bike.isAirborne);
            source.Pitch += (target - source.Pitch) * k;
            source.Volume += (0.5f - source.Volume) * k;
        }
    }

    /// <summary>The pitch the note aims for with the throttle open on the ground.</summary>
    public static float OpenThrottlePitch(Curve rpm, float gearRatio, int currentGear, float speed) =>
        rpm.Evaluate(gearRatio + currentGear * 0.1f) + 1f + speed * 0.05f;

    /// <summary>The pitch the note falls back to with the throttle closed (or in the air, where it revs higher).</summary>
    public static float ClosedThrottlePitch(Curve rpm, int currentGear, bool airborne) =>
        airborne ? currentGear * 0.2f + 1.5f + rpm.Evaluate(1f) : currentGear * 0.2f + 1f;
}
