using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

/// <summary>A long box on two in-line wheels pinned by axle joints, resting on the ground: a bike without a rider.</summary>
public class CenterOfMassJointTests
{
    private const float WheelRadius = 0.3f;
    private static readonly Vector3 RearAxle = new(0f, -0.3f, -0.7f);
    private static readonly Vector3 FrontAxle = new(0f, -0.3f, 0.7f);

    private sealed record Rig(Rigidbody Body, Rigidbody Rear, Rigidbody Front);

    private static Rig Build(PhysicsFixture f)
    {
        f.Ground(friction: 1f);
        var body = f.Box("body", new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 0.3f, 2f), 50f);
        // The roll is held from outside on a real bike; here the body may only pitch.
        body.Constraints = RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        return new Rig(body, Wheel(f, body, "rear", RearAxle), Wheel(f, body, "front", FrontAxle));
    }

    private static Rigidbody Wheel(PhysicsFixture f, Rigidbody body, string name, Vector3 axle)
    {
        var wheel = f.Sphere(name, body.Transform.TransformPoint(axle), WheelRadius, 5f);
        var j = wheel.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = body;
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = ConfigurableJointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        return wheel;
    }

    private static float AxleError(Rig rig) => MathF.Max(
        Vector3.Distance(rig.Rear.Transform.Position, rig.Body.Transform.TransformPoint(RearAxle)),
        Vector3.Distance(rig.Front.Transform.Position, rig.Body.Transform.TransformPoint(FrontAxle)));

    private static float Pitch(Rigidbody body) => MathF.Asin(Math.Clamp(-body.Transform.Forward.Y, -1f, 1f)) * (180f / MathF.PI);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Centre_of_mass_swinging_every_step_keeps_the_wheels_on_their_axles(bool rebuildsOnTheWay)
    {
        using var f = new PhysicsFixture();
        var rig = Build(f);
        // A trigger child switched on and off rebuilds the body's shape and so its joints now and then.
        var trigger = new GameObject("trigger");
        trigger.Transform.SetParent(rig.Body.Transform, false);
        trigger.AddComponent<SphereCollider>().IsTrigger = true;
        f.Seconds(1);
        var start = rig.Body.Transform.Position;
        Assert.True(AxleError(rig) < 0.01f, $"axle error {AxleError(rig)} m before any shift");

        float worstError = 0f, worstSpeed = 0f, worstPitch = 0f;
        for (int i = 0; i < 500; i++)
        {
            rig.Body.CenterOfMass = new Vector3(0f, 0f, i % 2 == 0 ? 0.3f : -0.3f);
            if (rebuildsOnTheWay && i % 7 == 0) trigger.SetActive(!trigger.ActiveSelf);
            f.Steps(1);
            foreach (var rb in new[] { rig.Body, rig.Rear, rig.Front })
                Assert.True(float.IsFinite(rb.Transform.Position.X + rb.Transform.Position.Y + rb.Transform.Position.Z), $"{rb.GameObject.Name} blew up");
            worstError = MathF.Max(worstError, AxleError(rig));
            worstSpeed = MathF.Max(worstSpeed, rig.Body.Velocity.Length());
            worstPitch = MathF.Max(worstPitch, MathF.Abs(Pitch(rig.Body)));
        }

        Assert.True(worstError < 0.003f, $"a wheel left its axle by {worstError} m");
        // Moving the mass inside the body pushes nothing: the assembly stays where it was, level, on its wheels.
        var drift = rig.Body.Transform.Position - start;
        Assert.True(drift.Length() < 0.03f, $"the assembly drifted by {drift}");
        Assert.True(worstSpeed < 0.2f, $"the body moved at up to {worstSpeed} m/s");
        Assert.True(worstPitch < 1f, $"the body pitched by up to {worstPitch}°");
        Assert.InRange(rig.Rear.Transform.Position.Y, WheelRadius - 0.02f, WheelRadius + 0.02f);
        Assert.InRange(rig.Front.Transform.Position.Y, WheelRadius - 0.02f, WheelRadius + 0.02f);
    }

    [Theory]
    [InlineData(0.95f, 1)]   // beyond the front axle: the nose goes down, the tail lifts
    [InlineData(-0.95f, -1)] // beyond the rear axle: the tail goes down, the nose lifts
    [InlineData(0.5f, 0)]   // between the axles: it stays on both wheels
    [InlineData(-0.5f, 0)]
    public void Centre_of_mass_moved_toward_one_end_tips_the_body_that_way(float z, int expected)
    {
        using var f = new PhysicsFixture();
        var rig = Build(f);
        // Let it settle (and fall asleep if it will): the shift alone must start the motion.
        f.Seconds(2);
        rig.Body.CenterOfMass = new Vector3(0f, 0f, z);
        // Watch the start of the fall, before the body reaches the ground and rolls on.
        f.Seconds(0.5f);

        float pitch = Pitch(rig.Body);
        if (expected > 0) Assert.True(pitch > 5f, $"nose should go down, pitch {pitch}°");
        else if (expected < 0) Assert.True(pitch < -5f, $"nose should come up, pitch {pitch}°");
        else Assert.True(MathF.Abs(pitch) < 1f, $"should stay level, pitch {pitch}°");
        Assert.True(AxleError(rig) < 0.01f, $"a wheel left its axle by {AxleError(rig)} m");
        // The end that went down carries the mass; the other wheel is off the ground.
        if (expected > 0) Assert.True(rig.Rear.Transform.Position.Y > WheelRadius + 0.05f, "the rear wheel should lift");
        if (expected < 0) Assert.True(rig.Front.Transform.Position.Y > WheelRadius + 0.05f, "the front wheel should lift");
    }
}
