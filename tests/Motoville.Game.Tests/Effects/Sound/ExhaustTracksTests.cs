/*
 * Checks how an EscapamentoAudioController hands the active exhaust's clips to the bike's audio
 * sources. Rig builds a bare bike with two exhausts and three sources, and three tests use it for
 * a short set, a long set, no exhaust and an unknown index. The last test runs a fully equipped
 * bike and follows a change of exhaust through to the clips and the pipe that heats. Scene objects
 * are reached inside Do, and the controller is given frames after a pipe is switched, because it
 * picks up the change while the world runs.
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

public class ExhaustTracksTests
{
    /// <summary>
    /// One second of silence (22050 samples at 22050 Hz), long enough for a started source to be
    /// still playing when a test reads it a frame later. Clips are told apart by name.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.FromMono(name, new float[22050], 22050);

    /// <summary>Two exhaust models, three sources, and the given track counts per exhaust.</summary>
    private static (BareWorld W, EscapamentoAudioController C, GameObject[] Pipes, AudioSource[] Sources, AudioClip Old) Rig(int tracksA, int tracksB, bool firstActive = true)
    {
        var w = new BareWorld();
        // Every source starts with this clip, so a source that still holds it was not touched by a
        // track set.
        var old = Clip("Old");
        var rig = w.Do(() =>
        {
            var root = new GameObject(w.Context, "Bike");
            var pipes = new[] { new GameObject(w.Context, "A"), new GameObject(w.Context, "B") };
            // Pipe B starts inactive, so passing false for firstActive leaves no exhaust fitted at
            // all.
            pipes[0].SetActive(firstActive);
            pipes[1].SetActive(false);
            var sources = new AudioSource[3];
            for (int i = 0; i < 3; i++)
            {
                sources[i] = new GameObject(w.Context, "S" + i).AddComponent<AudioSource>();
                sources[i].Clip = old;
            }
            var c = root.AddComponent<EscapamentoAudioController>();
            c.escapamentos.AddRange(pipes);
            c.audioSources.AddRange(sources);
            // Sets and pipes pair up by list position: this one is index 0 and belongs to pipe A,
            // the next is index 1 and belongs to pipe B.
            c.faixasPorEscapamento.Add(new FaixasPorEscapamento { nome = "Curto", faixas = Enumerable.Range(0, tracksA).Select(i => Clip("A" + i)).ToList() });
            c.faixasPorEscapamento.Add(new FaixasPorEscapamento { nome = "Longo", faixas = Enumerable.Range(0, tracksB).Select(i => Clip("B" + i)).ToList() });
            return (c, pipes, sources);
        });
        return (w, rig.c, rig.pipes, rig.sources, old);
    }

    [Fact]
    public void The_fitted_exhaust_loads_once_and_a_change_loads_the_new_set_ignoring_extra_tracks()
    {
        // With three sources, a set of 2 leaves one source over and a set of 5 has two tracks too
        // many, so both kinds of mismatch are covered.
        var (w, c, pipes, sources, old) = Rig(tracksA: 2, tracksB: 5);
        using var _ = w;
        w.Host.Step();
        Assert.Equal(0, w.Do(() => c.escapamentoAtivo));
        Assert.Equal(["A0", "A1", "Old"], w.Do(() => sources.Select(s => s.Clip!.Name).ToArray()));
        // Fewer tracks than sources: the extra source keeps its clip and is not started.
        Assert.Equal([true, true, false], w.Do(() => sources.Select(s => s.IsPlaying).ToArray()));
        Assert.True(w.Context.Log.Contains("Faixas trocadas para escapamento Curto (Index 0)"));

        // No reload while the same exhaust stays fitted.
        w.Do(() => sources[0].Stop());
        // The source stopped by hand is the probe: a reload in these frames would start it again.
        w.Host.RunSeconds(0.2);
        Assert.False(w.Do(() => sources[0].IsPlaying));

        w.Do(() => { pipes[0].SetActive(false); pipes[1].SetActive(true); });
        w.Host.Step();
        Assert.Equal(1, w.Do(() => c.escapamentoAtivo));
        Assert.Equal(["B0", "B1", "B2"], w.Do(() => sources.Select(s => s.Clip!.Name).ToArray()));
        Assert.All(w.Do(() => sources.Select(s => s.IsPlaying).ToArray()), Assert.True);
        Assert.True(w.Context.Log.Contains("Faixas trocadas para escapamento Longo (Index 1)"));
    }

    [Fact]
    public void With_no_exhaust_fitted_nothing_is_loaded()
    {
        // Both sets have a track for each source, so the silence below can only come from no pipe
        // being active.
        var (w, c, _, sources, old) = Rig(3, 3, firstActive: false);
        using var _w = w;
        w.Host.RunSeconds(0.3);
        Assert.Equal(-1, w.Do(() => c.escapamentoAtivo));
        Assert.All(w.Do(() => sources.Select(s => s.Clip).ToArray()), clip => Assert.Same(old, clip));
        Assert.All(w.Do(() => sources.Select(s => s.IsPlaying).ToArray()), Assert.False);
    }

    [Fact]
    public void A_missing_track_set_is_logged_not_thrown()
    {
        var (w, c, _, _, _) = Rig(1, 1);
        using var _w = w;
        // Only indexes 0 and 1 have sets, so 7 must end in a log line and a normal return.
        w.Do(() => c.TrocarFaixas(7));
        Assert.True(w.Context.Log.Contains("no tracks for exhaust 7"));
    }

    [Fact]
    public void The_equipped_bike_loads_the_stock_recordings_and_fitting_the_sport_exhaust_swaps_them()
    {
        using var bike = new EffectsBike();
        bike.Run(0.1);
        var controller = bike.Do(() => bike.Root.GetComponent<EscapamentoAudioController>()!);
        Assert.Equal(0, bike.Do(() => controller.escapamentoAtivo));
        Assert.Same(EngineSounds.Cut, bike.Do(() => bike.Clips.corte!.Clip));
        bike.Do(() =>
        {
            bike.Root.Transform.Find(EffectsContent.ExhaustName)!.GameObject.SetActive(false);
            bike.Root.Transform.Find(EffectsContent.SportExhaustName)!.GameObject.SetActive(true);
        });
        // The controller needs frames to notice the switched pipes before its index and clips are
        // read.
        bike.Run(0.1);
        Assert.Equal(1, bike.Do(() => controller.escapamentoAtivo));
        Assert.Same(EffectSounds.SportCut, bike.Do(() => bike.Clips.corte!.Clip));
        Assert.Same(EffectSounds.SportAccelerating, bike.Do(() => bike.Clips.acelerando!.Clip));
        // The fitted sport pipe heats under the cut as the stock one did.
        var sportHeater = bike.Do(() => bike.Root.Transform.Find(EffectsContent.SportExhaustName)!.GameObject.GetComponent<corteEscapamento>()!);
        bike.Cut(true);
        bike.Run(1);
        Assert.True(bike.Do(() => sportHeater.countCorteGiro) > 0.9f);
        // The stock pipe is inactive during the cut, so its count has to stay at exactly 0 while
        // the sport pipe's passes 0.9.
        Assert.Equal(0f, bike.Do(() => bike.Heater.countCorteGiro));
    }
}
