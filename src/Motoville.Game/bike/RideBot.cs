using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.crash;

namespace Motoville.Game.bike;

/// <summary>
/// A computer rider on a bike: follows a loop of corner points round the town's streets by writing the controller's
/// axes (throttle, brake, steer, lean) as the rider's input would, slowing for the corners. One that is told to
/// crash is thrown off after <see cref="crashAfter"/> seconds and left lying; one that falls by itself is put back
/// on its loop after a while.
/// </summary>
public sealed class RideBot : Behaviour
{
    public Vector3[] loop = [];
    public int nextPoint;
    public float cruiseSpeed = 10f;
    public float cornerSpeed = 6f;
    /// <summary>Distance to a corner at which the bot turns for the next one.</summary>
    public float turnDistance = 14f;
    /// <summary>Seconds after the start at which this rider is thrown off; 0 rides on.</summary>
    public float crashAfter;
    public float remountAfter = 4f;

    private fisicaandamoto? bike;
    private mlkcaido? crash;
    private float riding;
    private float lying;
    private bool thrown;

    public bool Thrown => thrown;

    /// <summary>Times it was put back on its loop after falling by itself.</summary>
    public int Remounts { get; private set; }

    /// <summary>Metres ridden along the ground.</summary>
    public float Distance { get; private set; }

    protected override void OnStart()
    {
        bike = GetComponent<fisicaandamoto>();
        crash = GetComponent<mlkcaido>();
        // The bot is the rider: the shared on-screen controls belong to the player.
        var input = GetComponent<giradirecao>();
        if (input is not null) input.Enabled = false;
    }

    protected override void OnFrame()
    {
        var b = bike;
        if (b is null || b.IsDestroyed || loop.Length == 0) return;
        float dt = Context.Clock.DeltaTime;
        riding += dt;

        if (crash is not null && !crash.IsDestroyed && crash.dislodged.Value)
        {
            if (thrown) return;
            lying += dt;
            if (lying > remountAfter) Remount(b);
            return;
        }
        if (crashAfter > 0f && riding >= crashAfter && crash is not null && !crash.IsDestroyed)
        {
            thrown = true;
            Write(b, 0f, 0f, dt);
            crash.dislodged.Value = true;
            return;
        }

        var position = Transform.Position;
        Distance += b.currentSpeed * dt;
        var target = loop[nextPoint];
        var flat = new Vector2(target.X - position.X, target.Z - position.Z);
        float distance = flat.Length();
        if (distance < turnDistance)
        {
            nextPoint = (nextPoint + 1) % loop.Length;
            target = loop[nextPoint];
            flat = new Vector2(target.X - position.X, target.Z - position.Z);
            distance = flat.Length();
        }
        float bearing = MathF.Atan2(flat.X, flat.Y) * Rotations.RadiansToDegrees;
        float heading = Rotations.ToEuler(Transform.Rotation).Y;
        float error = MathX.AngleDifference(heading, bearing);
        float steer = MathX.Clamp(error / 25f, -1f, 1f);

        float wanted = distance < turnDistance * 2f || MathF.Abs(error) > 30f ? cornerSpeed : cruiseSpeed;
        float speed = b.currentSpeed;
        float throttle = speed < wanted ? 1f : speed > wanted + 3f ? -1f : 0f;
        Write(b, throttle, steer, dt);
    }

    private static void Write(fisicaandamoto b, float throttle, float steer, float dt)
    {
        float rate = MathX.Clamp01(dt * 6f);
        b.customSteerAxis += (steer - b.customSteerAxis) * rate;
        b.customLeanAxis.Value += (steer - b.customLeanAxis.Value) * rate;
        b.customAccelerationAxis += (throttle - b.customAccelerationAxis) * MathX.Clamp01(dt * 2f);
        b.rawCustomAccelerationAxis = 2f * throttle;
        b.wheelieInput = false;
    }

    /// <summary>Back on the wheels at the loop point it last left, heading for the next one.</summary>
    private void Remount(fisicaandamoto b)
    {
        lying = 0f;
        Remounts++;
        int from = (nextPoint + loop.Length - 1) % loop.Length;
        var start = loop[from];
        var next = loop[nextPoint];
        float heading = MathF.Atan2(next.X - start.X, next.Z - start.Z) * Rotations.RadiansToDegrees;
        crash!.dislodged.Value = false;
        Transform.SetPositionAndRotation(start, Rotations.FromEuler(0f, heading, 0f));
        foreach (var body in GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody>())
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
