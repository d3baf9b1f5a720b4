/*
 * Covers the camera button of a bike, which cycles chase, eye and third view, and what a crash
 * does to the views. The tests build a SwitchRig, press the button or the V key or flip
 * Crash.dislodged, and step frames so that the change reaches the cameras. currentCameraIndex
 * keeps the chosen view even while a crash hides its camera, so it is checked alongside which
 * cameras are active.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Game.cameras.switching;
using Motoville.Game.content.cameras;
using Motoville.Game.online;

namespace Motoville.Game.Tests.Cameras;

public sealed class CameraSwitchTests
{
    [Fact]
    public void Equip_builds_the_canvas_with_hidden_views_and_finds_the_helmet_and_head()
    {
        using var rig = new SwitchRig();
        var s = rig.Switcher;
        Assert.Equal(CameraSwitchContent.CanvasName, s.GameObject.Name);
        Assert.Same(rig.Bike.Root.Transform, s.Transform.Parent);
        Assert.Same(rig.Main, s.camera1);
        Assert.NotNull(s.camera2);
        Assert.NotNull(s.camera3);
        // The order matters: currentCameraIndex counts along this array, 0 for chase, 1 for eye
        // and 2 for the third view.
        Assert.Equal([s.camera1, s.camera2, s.camera3], s.cameras);
        Assert.NotNull(s.capacete);
        Assert.NotNull(s.Cabeça);
        Assert.True(rig.Active(rig.Main));
        Assert.False(rig.Active(s.camera2));
        Assert.False(rig.Active(s.camera3));
        Assert.Same(rig.Main, rig.Screen);
        // A second Equip on the same bike returns the switcher already there instead of building
        // another canvas.
        Assert.Same(s, rig.Bike.Read(() => CameraSwitchContent.Equip(rig.Bike.Root)));
    }

    [Fact]
    public void Three_presses_cycle_chase_eye_third_and_back_hiding_the_head_only_for_the_eye()
    {
        using var rig = new SwitchRig();
        var s = rig.Switcher;
        // Each entry holds the index, the active camera and whether helmet and head are visible
        // after one press. The third press wraps from 2 to 0.
        var expected = new[] { (1, s.camera2, false), (2, s.camera3, true), (0, s.camera1, true) };
        foreach (var (index, camera, headShown) in expected)
        {
            rig.Press();
            rig.Bike.Host.Step();
            Assert.Equal(index, s.currentCameraIndex);
            // Despite its name, isCamera1Active follows the visibility of the head: at index 2 it
            // is true while camera3 is the one drawing.
            Assert.Equal(headShown, s.isCamera1Active);
            Assert.Equal(headShown, rig.Bike.Read(() => s.capacete!.ActiveSelf));
            Assert.Equal(headShown, rig.Bike.Read(() => s.Cabeça!.ActiveSelf));
            // Exactly the expected camera may be active, so the previous one must have been
            // switched off.
            foreach (var other in s.cameras) Assert.Equal(other == camera, rig.Active(other));
            Assert.Same(camera, rig.Screen);
        }
    }

    [Fact]
    public void The_camera_key_presses_the_button()
    {
        using var rig = new SwitchRig();
        rig.Bike.Do(() => rig.Bike.Context.Input.FeedKey(KeyCode.V, true));
        rig.Bike.Host.Step();
        rig.Bike.Do(() => rig.Bike.Context.Input.FeedKey(KeyCode.V, false));
        // The key was down for a single frame; the extra frames would show a press that counted
        // more than once.
        rig.Bike.Host.RunFrames(3);
        Assert.Equal(1, rig.Switcher.currentCameraIndex);
        Assert.True(rig.Active(rig.Switcher.camera2));
    }

    [Fact]
    public void While_the_rider_is_off_the_bike_the_button_does_nothing()
    {
        using var rig = new SwitchRig();
        rig.Bike.Do(() => rig.Bike.Crash.dislodged.Value = true);
        rig.Bike.Host.RunFrames(2);
        rig.Press();
        Assert.Equal(0, rig.Switcher.currentCameraIndex);
        Assert.True(rig.Switcher.isCamera1Active);

        rig.Bike.Do(() => rig.Bike.Crash.dislodged.Value = false);
        rig.Bike.Host.RunFrames(2);
        rig.Press();
        // One press after getting up gives 1. Had the press during the fall been stored and
        // replayed, the index would be 2.
        Assert.Equal(1, rig.Switcher.currentCameraIndex);
    }

    [Fact]
    public void A_crash_in_the_eye_view_hides_the_eye_camera_and_getting_up_shows_it_again()
    {
        using var rig = new SwitchRig();
        rig.Press();
        rig.Bike.Host.Step();
        rig.Bike.Do(() => rig.Bike.Crash.dislodged.Value = true);
        rig.Bike.Host.RunFrames(2);
        Assert.False(rig.Active(rig.Switcher.camera2));
        // The chase camera does not step in for the hidden eye camera, so both are off during the
        // fall.
        Assert.False(rig.Active(rig.Main));

        rig.Bike.Do(() => rig.Bike.Crash.dislodged.Value = false);
        rig.Bike.Host.RunFrames(2);
        Assert.True(rig.Active(rig.Switcher.camera2));
        // The chosen view survived the crash, which is how the switcher knows to bring the eye
        // camera back.
        Assert.Equal(1, rig.Switcher.currentCameraIndex);
    }

    [Fact]
    public void A_crash_in_the_chase_view_points_the_chase_camera_at_the_ragdoll_and_back()
    {
        using var rig = new SwitchRig();
        // Sets a known target first, so the end of the test can tell that it was restored.
        rig.Bike.Do(() => rig.Chase.target = rig.Bike.Root.Transform);
        rig.Bike.Do(() => rig.Bike.Crash.dislodged.Value = true);
        rig.Bike.Host.RunFrames(2);
        var ragdoll = rig.Bike.Read(() => rig.Bike.Crash.instantiatedRagdoll);
        Assert.NotNull(ragdoll);
        // The camera follows the ragdoll's first child, not its root.
        Assert.Same(rig.Bike.Read(() => ragdoll!.Transform.GetChild(0)), rig.Chase.target);
        Assert.True(rig.Active(rig.Main));

        rig.Bike.Do(() => rig.Bike.Crash.dislodged.Value = false);
        rig.Bike.Host.RunFrames(2);
        Assert.Same(rig.Bike.Root.Transform, rig.Chase.target);
    }

    /// <summary>
    /// Off a wheelie the pitch is 10 whatever the tilt. On a wheelie the expected pitch is the nose
    /// angle minus 53: 63 gives 10, 30 gives -23 and 80 gives 27.
    /// </summary>
    [Theory]
    [InlineData(false, 30f, 10f)]
    [InlineData(true, 63f, 10f)]
    [InlineData(true, 30f, -23f)]
    [InlineData(true, 80f, 27f)]
    public void The_eye_camera_settles_at_the_wheelie_tilt(bool wheelie, float noseUp, float expectedPitch)
    {
        using var rig = new SwitchRig();
        rig.Bike.Do(() =>
        {
            // With crash handling and controller off and the body kinematic, nothing rights the
            // bike or resets isOnWheelie while the camera settles.
            rig.Bike.Crash.Enabled = false;
            rig.Bike.Controller.Enabled = false;
            rig.Bike.Body.IsKinematic = true;
            // A negative pitch raises the nose. The heading of 37 degrees must not show up in the
            // camera's local rotation.
            rig.Bike.Root.Transform.Rotation = Rotations.FromEuler(-noseUp, 37f, 0f);
            rig.Bike.Controller.isOnWheelie = wheelie;
        });
        // The camera eases towards its tilt, so it gets 4 s to settle and the check allows half a
        // degree.
        rig.Bike.Host.RunSeconds(4);
        var local = rig.Bike.Read(() => rig.Switcher.camera2!.Transform.LocalRotation);
        Assert.True(Rotations.Angle(local, Rotations.FromEuler(expectedPitch, 0f, 0f)) < 0.5f,
            $"eye camera at {Rotations.ToEuler(local)}, wanted pitch {expectedPitch}");
    }

    [Fact]
    public void Remote_copies_lose_the_camera_canvas()
    {
        using var rig = new SwitchRig(realRider: false);
        var strip = rig.Bike.Read(() =>
        {
            var root = new GameObject(rig.Bike.Context, "Other Bike");
            // Added before Equip, so that the canvas can be entered in its list of objects.
            var t = root.AddComponent<tiraosobjetos>();
            CameraSwitchContent.Equip(root);
            CameraSwitchContent.Equip(root);
            return t;
        });
        // Equip ran twice, yet the list must hold a single canvas.
        var canvas = Assert.Single(strip.objects);
        Assert.Equal(CameraSwitchContent.CanvasName, canvas!.Name);
    }
}
