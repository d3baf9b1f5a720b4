/*
 * Runs small parts that work alongside the bike in a BareWorld holding only the objects each test
 * needs: the exhaust heat that drives a particle emitter, the choice of what the chase camera
 * follows, and a hold-to-hide button. Each test builds its objects inside one w.Do call, which
 * hands back the components to be checked. It then advances the host by steps, by time or until a
 * condition holds, and reads the results through w.Do again.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Logging;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Ride;

public class BikeCompanionTests
{
    /// <summary>
    /// Crash status that a test drives by hand: the interface properties read the fields live, so
    /// writing down in mid-run is seen at the next read.
    /// </summary>
    private sealed class Crashed : Behaviour, ICrashStatus
    {
        public bool down;
        public GameObject? ragdoll;
        public bool dislodged => down;
        public GameObject? instantiatedRagdoll => ragdoll;
    }

    // Released at full heat, the particles stop once the heat falls under 50; the emitter keeps running at rate 0.
    [Fact]
    public void Heat_falls_after_release_and_the_emitter_keeps_running_at_rate_zero()
    {
        using var w = new BareWorld();
        var (heat, button, emitter) = w.Do(() =>
        {
            var go = new GameObject("Exhaust");
            var b = go.AddComponent<butoesdoandroid>();
            var ps = go.AddComponent<ParticleEmitter>();
            var v = go.AddComponent<voandoparti>();
            v.ps = ps;
            return (v, b, ps);
        });
        w.Do(() => { button.OnPointerDown(); heat.temperature = 99f; });
        // Waits for physics steps rather than time, with 1 s as the limit. The result is not
        // asserted, so a timeout shows up only in the checks below.
        w.Host.RunUntil(() => w.Context.Clock.PhysicsStepCount >= 2, 1);
        Assert.True(w.Do(() => heat.buttonPressed.Value));
        Assert.InRange(w.Do(() => emitter.RateOverTime), 390f, 400f);

        w.Do(button.OnPointerUp);
        w.Host.RunUntil(() => emitter.RateOverTime == 0f, 5);
        Assert.False(w.Do(() => heat.buttonPressed.Value));
        // RunUntil returns as soon as the rate is 0, so the heat must still be just under 50; an
        // emitter that stopped late would fall below 48.
        Assert.InRange(w.Do(() => heat.temperature), 48f, 50f);
        Assert.True(w.Do(() => emitter.IsPlaying));
    }

    [Fact]
    public void Camera_target_follows_root_then_hips_and_an_inactive_external_character_changes_nothing()
    {
        using var w = new BareWorld();
        var (chase, selector, crash, bikeRoot, hips) = w.Do(() =>
        {
            var cam = new GameObject("Cam").AddComponent<filmagens>();
            var root = new GameObject("Bike");
            var seat = new GameObject("Seat");
            seat.Transform.SetParent(root.Transform, false);
            var c = root.AddComponent<Crashed>();
            var ragdoll = new GameObject("Ragdoll");
            var h = new GameObject("mixamorig:Hips");
            h.Transform.SetParent(ragdoll.Transform, false);
            var limb = new GameObject("Limb");
            limb.Transform.SetParent(h.Transform, false);
            // The crash reports a limb below the hips, not the ragdoll's root, so the hips can
            // only be reached by going up the hierarchy from it.
            c.ragdoll = limb;
            var s = new GameObject("Selector").AddComponent<quantidadefps>();
            s.target = seat;
            return (cam, s, c, root.Transform, h.Transform);
        });
        w.Host.Step(); w.Host.Step();
        // The selector was given the seat, yet the camera must follow its parent, the object that
        // carries the crash status.
        Assert.Same(bikeRoot, w.Do(() => chase.target));

        w.Do(() => crash.down = true);
        w.Host.Step();
        Assert.Same(hips, w.Do(() => chase.target));

        w.Do(() =>
        {
            var other = new GameObject("Walker");
            other.SetActive(false);
            selector.externalCharacter = other;
            // Cleared in the same call that assigns the inactive walker, so the next step sees
            // both changes together and must still leave the camera on the hips.
            crash.down = false;
        });
        w.Host.Step();
        Assert.Same(hips, w.Do(() => chase.target));
    }

    // Without a target the hold-to-hide button logs its error once and presses do nothing.
    [Fact]
    public void Hold_to_hide_button_without_target_logs_once_and_ignores_presses()
    {
        using var w = new BareWorld();
        var button = w.Do(() =>
        {
            var go = new GameObject("Hide");
            var b = go.AddComponent<Button>();
            go.AddComponent<botaocontrole>();
            return b;
        });
        w.Host.RunSeconds(0.2);
        w.Do(() => { button.OnPress.Invoke(); button.OnRelease.Invoke(); });
        w.Host.RunSeconds(0.2);
        const string line = "O objectToToggle não foi atribuído ao ButtonController.";
        // Collects every error, not just this text, so a repeated line or a different error fails
        // the comparison too.
        var errors = w.Do(() => w.Context.Log.Recent()).Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal([line], errors);
    }
}
