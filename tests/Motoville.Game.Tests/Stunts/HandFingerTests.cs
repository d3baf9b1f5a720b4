/*
 * Checks how the hand component gathers the transforms below it and which rotation it keeps them
 * in: the one each had when the component started, or identity while the hand is open. Objects are
 * built, changed and read inside world.Do, and frames are stepped between those calls, so each
 * block of assertions sees what the step before it did.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.rider.stunts;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Stunts;

public sealed class HandFingerTests
{
    [Fact]
    public void Fingers_are_listed_depth_first_and_held_in_their_grip_or_flat_open()
    {
        using var world = new BareWorld();
        tovikcontrole hand = null!;
        Transform index1 = null!, index2 = null!, thumb = null!;
        var grip = Rotations.FromEuler(40f, 0f, 0f);
        world.Do(() =>
        {
            var handObject = new GameObject("Hand");
            index1 = Child(handObject.Transform, "Index1", grip);
            index2 = Child(index1, "Index2", grip);
            thumb = Child(handObject.Transform, "Thumb", grip);
            // Added last, so the joints already hang below the hand in their grip rotation when
            // the component starts.
            hand = handObject.AddComponent<tovikcontrole>();
        });
        world.Host.Step();
        world.Do(() =>
        {
            // Index2 comes before Thumb because a finger's own children are listed before its next
            // sibling.
            Assert.Equal([index1, index2, thumb], hand.fingers);
            Assert.Equal(3, hand.rotations.Count);
            index2.LocalRotation = Quaternion.Identity; // as an animation would
            hand.isHandOpen = false;
        });
        world.Host.Step();
        world.Do(() =>
        {
            // The joint was turned to identity above, so only a hand that writes its grip again
            // each step passes here.
            Assert.True(Rotations.Angle(grip, index2.LocalRotation) < 0.01f);
            hand.isHandOpen = true;
        });
        world.Host.Step();
        world.Do(() => Assert.All(hand.fingers, f => Assert.True(Rotations.Angle(Quaternion.Identity, f.LocalRotation) < 0.01f)));
    }

    [Fact]
    public void A_hand_without_fingers_has_nothing_to_hold()
    {
        using var world = new BareWorld();
        tovikcontrole hand = null!;
        world.Do(() => hand = new GameObject("Hand").AddComponent<tovikcontrole>());
        world.Host.RunFrames(2);
        world.Do(() =>
        {
            Assert.Empty(hand.fingers);
            Assert.Empty(hand.rotations);
        });
    }

    private static Transform Child(Transform parent, string name, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalRotation = rotation;
        return go.Transform;
    }
}
