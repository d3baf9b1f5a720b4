/*
 * Checks the on-screen siren control on a bike with and without a siren. The control is built on
 * its own canvas, the bike is made the static Owner, and frames run before the button's visibility
 * is read. With a siren, a button press turns it on and the G key turns it off again.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.effects;
using Motoville.Game.sound.effects;

namespace Motoville.Game.Tests.Effects.Sound;

public class SirenControlTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_bike_with_a_siren_shows_the_control_and_its_button_and_key_switch_it(bool hasSiren)
    {
        using var bike = new EffectsBike(siren: hasSiren);
        var (control, button) = bike.Do(() =>
        {
            var canvas = new GameObject(bike.World.Context, "Canvas");
            canvas.AddComponent<Canvas>();
            var c = SirenButtonContent.Build(canvas.Transform);
            fisicaandamoto.Owner = bike.Root.AddComponent<fisicaandamoto>();
            return (c, c.button!);
        });
        bike.Run(0.1);
        var siren = bike.Do(() => bike.Root.GetComponent<zeqopn>());
        Assert.Equal(hasSiren, siren is not null);
        Assert.Equal(hasSiren, bike.Do(() => button.ActiveSelf));
        if (siren is null)
        {
            // Without a siren the press only has to return without throwing.
            bike.Do(() => control.Press());
            return;
        }

        bike.Do(() => button.GetComponent<Button>()!.OnPress.Invoke());
        bike.Run(0.05);
        Assert.True(bike.Do(() => siren.isSireneActive.Value && siren.source!.IsPlaying));

        bike.Do(() => bike.World.Context.Input.FeedKey(KeyCode.G, true));
        // One frame runs between key down and key up, so the game sees the key held for a frame.
        bike.World.Host.Step();
        bike.Do(() => bike.World.Context.Input.FeedKey(KeyCode.G, false));
        bike.Run(0.05);
        Assert.False(bike.Do(() => siren.isSireneActive.Value || siren.source!.IsPlaying));
    }
}
