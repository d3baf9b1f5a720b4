namespace Motoville.Engine.Audio.Mixing;

/// <summary>One published frame of mixer state. Three of these rotate between the main and the mixing thread.</summary>
internal sealed class MixSnapshot
{
    public VoiceParams[] Voices = new VoiceParams[AudioRenderer.InitialVoiceCapacity];
    public int Count;
    public float MasterGain = 1f;

    public void EnsureCapacity(int count)
    {
        if (Voices.Length >= count) return;
        Array.Resize(ref Voices, Math.Max(count, Voices.Length * 2));
    }
}
