/*
 * Tests how colooo fades an exhaust's paint from white to red while pressed and back after
 * release, and how it switches the effect objects. Rig builds a world with one pipe and one
 * effect, then each test calls Press or Release, steps the world's clock and reads the pipe's
 * green channel. Red and white differ equally in green and blue, so green alone gives the progress
 * of the fade: 1 is white, 0 is red.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.menus;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Effects;

public class ExhaustButtonTests
{
    private static readonly Color4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Color4 White = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// The pipe's own material starts red on purpose: a test that then finds it white knows the
    /// component set it. The material is returned as read back from the renderer, so the tests
    /// watch the one being drawn.
    /// </summary>
    private static (BareWorld World, colooo Show, Material Paint, GameObject Effect) Rig(float transitionTime = 5f)
    {
        var w = new BareWorld();
        var rig = w.Do(() =>
        {
            var go = new GameObject("Escape");
            var show = go.AddComponent<colooo>();
            show.redMaterial = new Material("Hot") { MainColor = Red };
            show.whiteMaterial = new Material("Cold") { MainColor = White };
            show.transitionTime = transitionTime;
            var pipe = new GameObject("Pipe").AddComponent<MeshRenderer>();
            pipe.Material = new Material("Pipe") { MainColor = Red };
            show.rends.Add(pipe);
            var effect = new GameObject("Flames");
            show.efeitosescape.Add(effect);
            return (show, pipe.Material!, effect);
        });
        // One frame lets the component start up before a test presses it.
        w.Host.Step();
        return (w, rig.show, rig.Item2, rig.effect);
    }

    private static float Green(BareWorld w, Material m) => w.Do(() => m.MainColor.G);

    // Start white; press held 2.5 s → halfway to red (green 0.5), effects on; release → effects off, green stays 0.5
    // for the 5 s pause, halfway back at 7.5 s (0.75), white after 10 s.
    [Fact]
    public void Press_fades_halfway_in_half_the_time_and_the_return_waits_then_takes_the_full_fade()
    {
        var (w, show, paint, effect) = Rig();
        using var _ = w;
        Assert.Equal(1f, Green(w, paint), 3);
        Assert.False(w.Do(() => effect.ActiveSelf));

        w.Do(show.Press);
        w.Host.RunSeconds(2.5);
        Assert.Equal(0.5f, Green(w, paint), 1);
        Assert.True(w.Do(() => effect.ActiveSelf));

        w.Do(show.Release);
        // The value is measured, not assumed to be 0.5, so frame rounding in the fade does not
        // spoil the later checks.
        float mid = Green(w, paint);
        Assert.False(w.Do(() => effect.ActiveSelf));
        // 4.9 s stays just inside the 5 s pause. The next 0.1 s ends it and 2.5 s is half the way
        // back: from 0.5 that gives 0.5 + 0.5 * 0.5 = 0.75.
        w.Host.RunSeconds(4.9);
        Assert.Equal(mid, Green(w, paint), 3);
        w.Host.RunSeconds(0.1 + 2.5);
        Assert.Equal(mid + (1f - mid) * 0.5f, Green(w, paint), 1);
        w.Host.RunSeconds(2.6);
        Assert.Equal(1f, Green(w, paint), 4);
    }

    // Release, then press again after `pause` s (inside the 5 s pause or during the fade back): white is never reached.
    [Theory]
    [InlineData(3.0)]
    [InlineData(6.0)]
    public void A_new_press_before_the_return_ends_never_reaches_white(double pause)
    {
        var (w, show, paint, _) = Rig();
        using var __ = w;
        w.Do(show.Press);
        w.Host.RunSeconds(5.1);
        Assert.Equal(0f, Green(w, paint), 4);
        w.Do(show.Release);
        float highest = 0f;
        // At 60 steps a second, 3 s is 180 steps and ends in the pause, while 6 s is 360 and ends
        // one second into the fade back, near 0.2. The highest value is taken on each step, since
        // a brief flash of white would be missed at the end.
        for (int i = 0; i < (int)(pause * 60); i++) { w.Host.Step(); highest = MathF.Max(highest, Green(w, paint)); }
        w.Do(show.Press);
        // 300 steps are 5 s, the length of a whole fade, so red must be reached again.
        for (int i = 0; i < 300; i++) { w.Host.Step(); highest = MathF.Max(highest, Green(w, paint)); }
        Assert.True(highest < 0.99f, $"reached {highest}");
        Assert.Equal(0f, Green(w, paint), 4);
    }

    // A fade time of 0 sets the target colour on the next frame.
    [Fact]
    public void Zero_transition_time_sets_the_colour_at_once()
    {
        var (w, show, paint, _) = Rig(transitionTime: 0f);
        using var __ = w;
        w.Do(show.Press);
        w.Host.Step();
        Assert.Equal(0f, Green(w, paint), 4);
    }
}
