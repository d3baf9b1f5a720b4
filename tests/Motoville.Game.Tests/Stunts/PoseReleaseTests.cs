/*
 * Rides the bike with real key presses and checks what is left after the pose on key 3 ends,
 * either by key 0 (no pose) or by a direct switch to key 1. The first test compares bone positions
 * from before and after the pose, and the second compares the bar's actual turn with the angle the
 * bike's steering asks for.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Game.rider;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Stunts;

/// <summary>Letting go of the hand-on-the-ground pose in the real game: the rider sits again and the bar steers.</summary>
public sealed class PoseReleaseTests
{
    private static void Tap(RideFixture ride, KeyCode key)
    {
        // Press and release each get their own step, so the game sees one full press and the next
        // tap counts as a new one.
        ride.Key(key, true);
        ride.Host.Step();
        ride.Key(key, false);
        ride.Host.Step();
    }

    /// <summary>Every bone of the riding rider, in the bike body's frame.</summary>
    private static Dictionary<string, Vector3> Bones(RideFixture ride) => ride.Read(() =>
    {
        // Searches inactive children too. Positions are taken relative to the bike, so the
        // distance it rolls between two readings does not count as bone movement.
        var rider = ride.Bike.GameObject.GetComponentInChildren<aiaiacontrolador>(true)!;
        return rider.GameObject.GetComponentsInChildren<Transform>(true)
            .Where(t => t.GameObject.Name.StartsWith(HumanoidSkeleton.Prefix, StringComparison.Ordinal))
            .ToDictionary(t => t.GameObject.Name, t => ride.Bike.Transform.InverseTransformPoint(t.Position));
    });

    [Fact]
    public void Hand_on_the_ground_then_none_puts_every_bone_back_on_the_seat()
    {
        using var ride = new RideFixture();
        ride.Host.RunSeconds(1);
        var seated = Bones(ride);

        Tap(ride, KeyCode.Alpha3);
        ride.Host.RunSeconds(1);
        var hips = Bones(ride)[HumanoidSkeleton.Hips];
        // Guards the test itself: had the hips never left the seat, the comparison after key 0
        // would prove nothing.
        Assert.True(Vector3.Distance(seated[HumanoidSkeleton.Hips], hips) > 0.3f, "the pose did not move the hips off the seat");

        Tap(ride, KeyCode.Alpha0);
        ride.Host.RunSeconds(1);
        var after = Bones(ride);
        // A bone may end up to 3 cm from where it sat; those further off are listed by name and
        // distance in the failure message.
        var strays = seated.Where(b => Vector3.Distance(b.Value, after[b.Key]) > 0.03f)
            .Select(b => $"{b.Key} {Vector3.Distance(b.Value, after[b.Key]):F2} m").ToList();
        Assert.True(strays.Count == 0, "bones left off the seat: " + string.Join(", ", strays));
    }

    [Fact]
    public void Hand_on_the_ground_then_one_hand_gives_the_handlebar_back_to_the_steering()
    {
        using var ride = new RideFixture();
        ride.Host.RunSeconds(1);
        Tap(ride, KeyCode.Alpha3);
        ride.Host.RunSeconds(1);
        Assert.True(ride.Read(() => ride.Bike.DeactivateHandles));

        Tap(ride, KeyCode.Alpha1);
        ride.Host.RunSeconds(0.5);
        Assert.False(ride.Read(() => ride.Bike.DeactivateHandles));

        ride.Key(KeyCode.D, true);
        ride.Host.RunSeconds(1);
        ride.Do(() =>
        {
            var bike = ride.Bike;
            float expected = bike.steerAngle.Evaluate(bike.currentSpeed) * bike.customSteerAxis;
            var local = bike.motoGeometry.handles!.Transform.LocalRotation;
            // Rotations.Angle gives a size without direction. The vector part of the quaternion
            // points along the turning axis, so its dot product with RotationAxis gives the sign:
            // 10° the other way round yields a negative dot and becomes -10.
            float turned = Rotations.Angle(Quaternion.Identity, local) * MathF.Sign(Vector3.Dot(new Vector3(local.X, local.Y, local.Z), bike.RotationAxis));
            // Demands a real steering angle first, since a bar stuck at zero would otherwise match
            // a request near zero.
            Assert.True(MathF.Abs(expected) > 3f, $"the steering asks only {expected:F1}°");
            Assert.Equal(expected, turned, 1.5f);
        });
    }
}
