/*
 * Checks that pertacortebutt hides its target object while the button beside it is held and shows
 * it again on release. The same cycle is run twice, first with pointer calls and then with the
 * button's key, and one frame passes after each input before the target is read. A second toggle
 * has no target, to prove that it can be pressed without failing.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.effects;
using Motoville.Game.content.sounds;
using Motoville.Game.sound.effects;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Effects.Sound;

public class CutButtonToggleTests
{
    [Fact]
    public void Holding_the_cut_hides_the_other_control_and_releasing_shows_it()
    {
        using var w = new BareWorld();
        var (hold, other, lone) = w.Do(() =>
        {
            var other = new GameObject(w.Context, "Other");
            var cut = new GameObject(w.Context, "Cut");
            // Button and toggle share one object. The test drives only the button, so the target
            // can change only if the toggle follows it.
            var b = cut.AddComponent<butoesdoandroid>();
            b.buttonPress = Motoville.Engine.Input.KeyCode.C;
            cut.AddComponent<pertacortebutt>().objectToToggle = other;
            var lone = new GameObject(w.Context, "Lone");
            lone.AddComponent<Button>();
            var t = lone.AddComponent<pertacortebutt>();
            return (b, other, t);
        });
        w.Host.Step();
        w.Do(() => hold.OnPointerDown());
        w.Host.Step();
        Assert.False(w.Do(() => other.ActiveSelf));
        w.Do(() => hold.OnPointerUp());
        w.Host.Step();
        Assert.True(w.Do(() => other.ActiveSelf));
        // Its key does the same.
        w.Do(() => w.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.C, true));
        w.Host.Step();
        Assert.False(w.Do(() => other.ActiveSelf));
        w.Do(() => w.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.C, false));
        w.Host.Step();
        Assert.True(w.Do(() => other.ActiveSelf));
        // Without a target, presses are ignored.
        w.Do(() => { lone.OnPointerDown(); lone.OnPointerUp(); });
        // A further frame, so that a failure put off until the next update would show too.
        w.Host.Step();
    }
}
