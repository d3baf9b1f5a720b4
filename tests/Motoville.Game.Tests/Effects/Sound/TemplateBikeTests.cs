/*
 * Runs a bike from the street bike's builder, with a siren added, through a long engine cut held
 * on the keyboard. The bike is made through a SpawnTemplate and a cut button is wired to its
 * AudioSystem. After a short settling run, the C key goes down and stays down, and the test then
 * reads the flames, the pipe's material and the log.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Logging;
using Motoville.Engine.Scenes;
using Motoville.Game.content.bikes;
using Motoville.Game.content.effects;
using Motoville.Game.sound;
using Motoville.Game.sound.effects;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Effects.Sound;

public class TemplateBikeTests
{
    [Fact]
    public void The_shipped_bike_equipped_with_the_effects_heats_its_pipe_under_the_cut_held_on_the_keyboard()
    {
        using var w = new BareWorld();
        var root = w.Do(() =>
        {
            var template = new SpawnTemplate("effects-bike", ctx =>
            {
                // The shipped street bike's build with a siren fitted, as a siren model would have it.
                return BikeTemplateBuilder.Build(ctx, new BikeModel
                {
                    TemplateId = "bike.street.siren",
                    DisplayName = "StreetBike",
                    Paint = BikeCatalog.StreetBike.Paint,
                    Siren = true,
                });
            });
            return w.Context.Instantiate(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        });
        var heater = w.Do(() => root.Transform.Find(EffectsContent.ExhaustName)!.GameObject.GetComponent<corteEscapamento>()!);
        var clips = w.Do(() => root.GetComponentInChildren<AudioSystem>(true)!);
        var cut = w.Do(() => new GameObject(w.Context, "Cut").AddComponent<Motoville.Game.bike.butoesdoandroid>());
        // The button listens to C and is wired in before the first frames, so the AudioSystem has
        // it from the start.
        w.Do(() => { cut.buttonPress = Motoville.Engine.Input.KeyCode.C; clips.corteBtn = cut; });
        w.Host.RunSeconds(0.2);
        // The test adds no siren itself, so this one has to come from the build with Siren set.
        Assert.NotNull(w.Do(() => root.GetComponent<zeqopn>()));
        Assert.Equal(4, w.Do(() => root.GetComponent<EscapamentoAudioController>()!.audioSources.Count));

        w.Do(() => w.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.C, true));
        // No key-up is ever fed, so the cut lasts for the whole 5.3 seconds.
        w.Host.RunSeconds(5.3);
        Assert.True(w.Do(() => clips.isCPressed.Value));
        Assert.True(w.Do(() => heater.particle!.ActiveInHierarchy), "flames at the pipe");
        // Compared by reference: the pipe has to be drawn with the heater's own mat2, not one that
        // looks like it.
        Assert.Same(w.Do(() => heater.mat2), w.Do(() => heater.escapamento!.GetComponent<Motoville.Engine.Graphics.Renderer>()!.GetMaterialForDrawing(0)));
        // Also catches a part that reports an error in the log but doesn't throw.
        Assert.DoesNotContain(w.Context.Log.Recent(), l => l.Level >= LogLevel.Error);
    }
}
