/*
 * Polls the exhaust objects each frame and, on finding an active one whose index is not the stored
 * one, passes that index to TrocarFaixas, which swaps and restarts the engine clips. Lists are
 * matched by position: exhaust i uses track set i, whose clip j goes to source j.
 */
using System.Globalization;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;

namespace Motoville.Game.sound.effects;

/// <summary>Loads the engine recordings of whichever exhaust model is fitted (the one active exhaust object).</summary>
public sealed class EscapamentoAudioController : Behaviour
{
    public List<GameObject> escapamentos = new();
    public List<AudioSource> audioSources = new();
    public List<FaixasPorEscapamento> faixasPorEscapamento = new();
    public int escapamentoAtivo = -1;

    protected override void OnFrame()
    {
        for (int i = 0; i < escapamentos.Count; i++)
        {
            var exhaust = escapamentos[i];
            if (exhaust == null || !exhaust.ActiveSelf || i == escapamentoAtivo) continue;
            // Stored before the swap, so a lone active exhaust without a track set is warned about
            // once, not every frame.
            escapamentoAtivo = i;
            TrocarFaixas(i);
            break;
        }
    }

    /// <summary>Gives every engine source the clip of exhaust <paramref name="index"/> and starts it.</summary>
    public void TrocarFaixas(int index)
    {
        if (index < 0 || index >= faixasPorEscapamento.Count)
        {
            Context.Log.Warning($"EscapamentoAudioController on '{GameObject.Name}': no tracks for exhaust {index}.");
            return;
        }
        var set = faixasPorEscapamento[index];
        // The shorter list sets the limit: with four sources and three clips, the fourth source is
        // left untouched.
        for (int i = 0; i < audioSources.Count && i < set.faixas.Count; i++)
        {
            var source = audioSources[i];
            if (source == null) continue;
            source.Clip = set.faixas[i];
            source.Play();
        }
        Context.Log.Info(string.Format(CultureInfo.InvariantCulture, "Faixas trocadas para escapamento {0} (Index {1})", set.nome, index));
    }
}
