namespace Motoville.Engine.Audio.Wav;

/// <summary>Sample encodings written to WAV files.</summary>
public enum WavFormat
{
    Pcm16,
    Float32,
}
