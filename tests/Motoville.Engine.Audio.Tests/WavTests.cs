/*
 * Checks WAV writing, reading and clip export against real files and in-memory streams. Most tests
 * write a clip with WavWriter or ClipExport and read it back with WavReader; some alter the
 * written bytes, or supply broken ones, to see what the reader skips or refuses. The test
 * framework makes a new instance for each case, so each works in its own temporary folder, created
 * in the constructor and deleted in Dispose.
 */
using Motoville.Engine.Audio.Tools;
using Motoville.Engine.Audio.Wav;

namespace Motoville.Engine.Audio.Tests;

public sealed class WavTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "motoville-wav-" + Guid.NewGuid().ToString("N"));

    public WavTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1, 44100, WavFormat.Pcm16, 2.0 / 32767)]
    [InlineData(2, 48000, WavFormat.Pcm16, 2.0 / 32767)]
    [InlineData(1, 22050, WavFormat.Float32, 0.0)]
    [InlineData(2, 44100, WavFormat.Float32, 0.0)]
    public void RoundTrip(int channels, int rate, WavFormat format, double tolerance)
    {
        var samples = new float[2000 * channels];
        // The sign flips at each entry, so in stereo left and right have opposite signs and
        // swapped channels would be caught. The first two entries are then set to exactly 1 and -1
        // to cover both ends of the range.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.9f * (i % 2 == 0 ? 1 : -1);
        samples[0] = 1f;
        samples[1] = -1f;
        var clip = new AudioClip("tone", samples, channels, rate);
        string path = Path.Combine(dir, "tone.wav");
        WavWriter.Write(clip, path, format);

        var back = WavReader.Read(path);
        Assert.Equal("tone", back.Name);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(clip.LengthSamples, back.LengthSamples);
        // Pcm16 may be off by two of its steps of 1/32767; Float32 has to come back unchanged
        // apart from the 1e-6 margin.
        for (int i = 0; i < samples.Length; i++) Assert.True(Math.Abs(samples[i] - back.Samples[i]) <= tolerance + 1e-6, $"sample {i}");
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ReaderSkipsUnknownChunks()
    {
        // Offset 36 below is the 12-byte RIFF header plus a format chunk of 8 + 16 bytes, so the
        // insert lands on a chunk boundary. The new chunk declares 3 bytes but takes up 4: a
        // reader that ignored the pad byte would look for the next chunk one byte too early.
        var clip = new AudioClip("c", new[] { 0.5f, -0.5f }, 1, 8000);
        using var ms = new MemoryStream();
        WavWriter.Write(clip, ms, WavFormat.Float32);
        var bytes = ms.ToArray().ToList();
        // Insert an odd-sized "LIST" chunk (with its pad byte) before "data".
        bytes.InsertRange(36, new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 });
        var back = WavReader.Read(new MemoryStream(bytes.ToArray()), "c");
        Assert.Equal(new[] { 0.5f, -0.5f }, back.Samples.ToArray());
    }

    /// <summary>
    /// Nothing at all, a file cut off after its tag, a format chunk without its size, and a RIFF
    /// file of another kind. Each must raise InvalidDataException itself, not an end-of-stream
    /// error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF\0\0\0\0WAVEfmt ")]
    [InlineData("RIFF\0\0\0\0AVI LIST")]
    public void BadFilesGiveAClearError(string content)
    {
        var stream = new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content));
        Assert.Throws<InvalidDataException>(() => WavReader.Read(stream, "bad"));
    }

    [Fact]
    public void UnsupportedEncodingIsNamed()
    {
        var clip = new AudioClip("c", new[] { 0f, 0f }, 1, 8000);
        using var ms = new MemoryStream();
        WavWriter.Write(clip, ms);
        var bytes = ms.ToArray();
        // Byte 20 is the low byte of the encoding number, after the 12-byte RIFF header and the
        // 8-byte chunk header.
        bytes[20] = 2; // ADPCM
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(bytes), "c"));
        Assert.Contains("encoding 2", e.Message);
    }

    [Fact]
    public void ExportWritesEveryClipInsideTheFolder()
    {
        var clips = new[]
        {
            new AudioClip("engine idle", new[] { 0.1f }, 1, 8000),
            new AudioClip("engine idle", new[] { 0.2f }, 1, 8000),
            new AudioClip("../../escape", new[] { 0.3f }, 1, 8000),
            new AudioClip("", new[] { 0.4f }, 1, 8000),
        };
        string folder = Path.Combine(dir, "out");
        // Spaces and slashes become underscores and leading dots are dropped, so the third name
        // cannot climb out of the folder. A repeated name gets a number and an empty one becomes
        // "clip". Paths come back in clip order, which the 0.2 read from files[1] confirms.
        var files = ClipExport.ExportAll(clips, folder);
        Assert.Equal(new[] { "engine_idle.wav", "engine_idle_2.wav", "_.._escape.wav", "clip.wav" }, files.Select(Path.GetFileName));
        Assert.All(files, f => Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(f)));
        Assert.Equal(0.2f, WavReader.Read(files[1]).Samples[0], 3);
    }

    [Fact]
    public void DemoSetExportsForListening()
    {
        var clips = SynthDemo.ExampleClips().Append(SynthDemo.EngineLoop()).ToArray();
        var files = ClipExport.ExportAll(clips, dir);
        // Eight example clips plus the engine loop; adding a clip to the demo set changes this
        // count.
        Assert.Equal(9, files.Count);
        for (int i = 0; i < clips.Length; i++)
        {
            // Each file holds its own clip's sound, audible and not just a valid header over silence.
            var back = WavReader.Read(files[i]);
            Assert.Equal(clips[i].LengthSamples, back.LengthSamples);
            Assert.True(Synth.Mix.Rms(back.Samples) > 0.01f, $"{Path.GetFileName(files[i])} is nearly silent");
            float worst = 0f;
            var a = clips[i].Samples;
            var b = back.Samples;
            for (int k = 0; k < a.Length; k++) worst = MathF.Max(worst, MathF.Abs(a[k] - b[k]));
            Assert.True(worst <= 2f / 32767 + 1e-6f, $"{Path.GetFileName(files[i])} differs from its clip by {worst}");
        }
    }
}
