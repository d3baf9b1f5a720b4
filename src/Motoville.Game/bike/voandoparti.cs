using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Net;

namespace Motoville.Game.bike;

/// <summary>
/// Drives a particle emitter from how long a touch button is held: the heat rises slowly while held, falls five
/// times faster when released, and particles flow once it passes 50. The held state is replicated so every peer
/// shows the same particles.
/// </summary>
public sealed class voandoparti : NetworkBehaviour
{
    public float temperature;
    /// <summary>The touch button on this object whose hold heats the emitter.</summary>
    public butoesdoandroid? mb;
    public readonly NetworkVariable<bool> buttonPressed = new(false);
    /// <summary>The emitter driven by the heat.</summary>
    public ParticleEmitter? ps;

    public voandoparti() => RegisterVariable("buttonPressed", buttonPressed);

    protected override void OnStart()
    {
        mb = GetComponent<butoesdoandroid>();
        ps?.Play();
    }

    protected override void OnPhysicsStep()
    {
        float dt = Context.Clock.DeltaTime;
        if (Simulates && mb is not null && !mb.IsDestroyed) buttonPressed.Value = mb.buttonPressed > 0;
        bool p = buttonPressed.Value;
        float k = p ? dt / 5f : dt;
        temperature += ((p ? 100f : 0f) - temperature) * MathX.Clamp01(k);
        if (ps is not null && !ps.IsDestroyed) ps.RateOverTime = temperature > 50f ? (temperature - 50f) * 8f : 0f;
    }
}
