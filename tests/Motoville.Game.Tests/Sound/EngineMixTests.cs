using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Devices;
using Motoville.Engine.Audio.Wav;
using Motoville.Engine.Input;
using Motoville.Game.Tests.Crash;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.Sound;

public class EngineMixTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loudness and brightness of the mix between two times. Brightness is the zero crossings per second over 25 ms
    /// blocks, leaving out the busiest sixth of them, so a few short clicks (the cooling ticks of a standing bike,
    /// whose timing moves with the moment the bike settles) do not decide it.
    /// </summary>
    private static (double Rms, double Crossings, double Flutter) Measure(AudioClip mix, double from, double to)
    {
        var s = mix.Samples;
        int ch = mix.Channels;
        int a = (int)(from * mix.SampleRate), b = (int)(to * mix.SampleRate);
        double sum = 0;
        int crossings = 0;
        float prev = 0f;
        var windows = new List<double>();
        var rates = new List<double>();
        double w = 0;
        int wn = 0, block = mix.SampleRate / 40;
        for (int i = a; i < b; i++)
        {
            float x = s[i * ch];
            sum += x * x;
            if ((x >= 0f) != (prev >= 0f)) crossings++;
            prev = x;
            w += x * x;
            if (++wn == block)
            {
                windows.Add(Math.Sqrt(w / block));
                rates.Add(crossings * 40.0);
                w = 0; wn = 0; crossings = 0;
            }
        }
        double rms = Math.Sqrt(sum / (b - a));
        double mean = windows.Average();
        double flutter = Math.Sqrt(windows.Sum(v => (v - mean) * (v - mean)) / windows.Count) / Math.Max(mean, 1e-9);
        rates.Sort();
        int kept = Math.Max(1, rates.Count - rates.Count / 6);
        return (rms, rates.Take(kept).Average(), flutter);
    }

    [Fact]
    public void A_scripted_ride_sounds_like_an_engine_rising_cutting_and_falling()
    {
        // A file of this run's own: test runs side by side on one machine would otherwise write over each other's mix.
        string wav = Path.Combine(Path.GetTempPath(), $"motoville-engine-mix-{Guid.NewGuid():N}.wav");
        using (var ride = new CoreLoopRide())
        {
            // The long avenue, where nine seconds of riding meet no ramp: the mix is of the ride on the road.
            ride.Place(new System.Numerics.Vector3(3f, 0.1f, -110f), 0f);
            ride.Do(() => AudioEngine.Get(ride.Context).UseDevice(new WavCaptureDevice(wav)));
            ride.Host.RunSeconds(1);
            ride.Key(KeyCode.W, true);
            ride.Host.RunSeconds(4);
            ride.Key(KeyCode.C, true);
            ride.Host.RunSeconds(1.5);
            ride.Key(KeyCode.C, false);
            ride.Host.RunSeconds(0.5);
            ride.Key(KeyCode.W, false);
            ride.Host.RunSeconds(2.5);
            ride.Do(() => AudioEngine.Get(ride.Context).UseDevice(new NullAudioDevice()));
        }
        var mix = WavReader.Read(wav);
        File.Delete(wav);
        Assert.InRange(mix.LengthSeconds, 9f, 10f);
        var idle = Measure(mix, 0.3, 0.95);
        var early = Measure(mix, 1.2, 1.8);
        var late = Measure(mix, 4.2, 4.95);
        var cut = Measure(mix, 5.3, 6.4);
        var after = Measure(mix, 8.6, 9.4);
        foreach (var (name, m) in new[] { ("idle", idle), ("early", early), ("late", late), ("cut", cut), ("after", after) })
            output.WriteLine($"{name}: rms {m.Rms:F3} crossings/s {m.Crossings:F0} flutter {m.Flutter:F2}");
        output.WriteLine(wav);

        Assert.True(idle.Rms > 0.01, "the idling engine is heard");
        Assert.True(late.Rms > idle.Rms * 1.3, "open throttle is louder than idle");
        Assert.True(late.Crossings > early.Crossings, "the revs rise while the throttle is held");
        Assert.True(late.Crossings > idle.Crossings * 1.3, "the revs at speed are above idle");
        Assert.True(cut.Flutter > late.Flutter * 1.25, "the cut stutters");
        Assert.True(after.Crossings < late.Crossings, "the revs fall when the throttle closes");
    }
}
