namespace Motoville.Engine.Audio.Synth;

/// <summary>
/// Seeded noise source (xorshift), so synthesised clips are the same on every run and every peer.
/// </summary>
public struct Noise
{
    private uint state;
    private float b0, b1, b2, b3, b4, b5, b6;
    private float brown;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform white noise in −1…1.</summary>
    public float NextWhite()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Pink noise, roughly −1…1: white noise through a bank of first-order filters.</summary>
    public float NextPink()
    {
        float w = NextWhite();
        b0 = 0.99886f * b0 + w * 0.0555179f;
        b1 = 0.99332f * b1 + w * 0.0750759f;
        b2 = 0.96900f * b2 + w * 0.1538520f;
        b3 = 0.86650f * b3 + w * 0.3104856f;
        b4 = 0.55000f * b4 + w * 0.5329522f;
        b5 = -0.7616f * b5 - w * 0.0168980f;
        float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
        b6 = w * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>Brown noise, roughly −1…1: leaky integration of white noise.</summary>
    public float NextBrown()
    {
        brown = (brown + NextWhite() * 0.02f) * 0.998f;
        return Math.Clamp(brown * 3.5f, -1f, 1f);
    }

    public float Next(NoiseColor color) => color switch
    {
        NoiseColor.Pink => NextPink(),
        NoiseColor.Brown => NextBrown(),
        _ => NextWhite(),
    };

    /// <summary>Adds noise of a colour times <paramref name="gain"/> into <paramref name="dst"/>.</summary>
    public void Add(Span<float> dst, NoiseColor color, float gain = 1f)
    {
        switch (color)
        {
            case NoiseColor.Pink: for (int i = 0; i < dst.Length; i++) dst[i] += NextPink() * gain; break;
            case NoiseColor.Brown: for (int i = 0; i < dst.Length; i++) dst[i] += NextBrown() * gain; break;
            default: for (int i = 0; i < dst.Length; i++) dst[i] += NextWhite() * gain; break;
        }
    }
}
