using Motoville.Engine.Audio;

namespace Motoville.Game.sound.effects;

/// <summary>The engine recordings of one exhaust model: one clip per engine source, in the sources' order.</summary>
public sealed class FaixasPorEscapamento
{
    public string nome = "";
    public List<AudioClip> faixas = new();
}
