/*
 * Turns float samples into a complete WAV image: a fixed header, then the encoded samples in
 * order. The path overload opens a temporary file and hands it to the stream overload, which calls
 * WriteHeader once and then Encode block by block through one reused buffer. The header carries
 * the final sizes, so the sample count must be known before the first byte goes out, and the
 * stream is never sought. WriteHeader and Encode keep no state and can be called on their own,
 * given the same format for both.
 */
using System.Buffers.Binary;

namespace Motoville.Engine.Audio.Wav;

/// <summary>Writes clips or a running stream of samples as RIFF WAV (16-bit PCM or 32-bit float).</summary>
public static class WavWriter
{
    /// <summary>
    /// 12 bytes of RIFF and WAVE tags, 24 of format chunk and 8 of data chunk heading.
    /// </summary>
    public const int HeaderSize = 44;

    /// <summary>Writes the clip to <paramref name="path"/> through a temporary file, so a failed write leaves no half file.</summary>
    public static void Write(AudioClip clip, string path, WavFormat format = WavFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        // The stream must be closed before the move, since it is opened with no sharing; a
        // leftover temporary file is overwritten.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            Write(clip, stream, format);
        // Reached only when the whole clip was written, so an exception earlier leaves an existing
        // target as it was.
        File.Move(temp, full, overwrite: true);
    }

    public static void Write(AudioClip clip, Stream stream, WavFormat format = WavFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        var samples = clip.Samples;
        Span<byte> header = stackalloc byte[HeaderSize];
        WriteHeader(header, clip.SampleRate, clip.Channels, format, samples.Length);
        stream.Write(header);
        var chunk = new byte[8192];
        int bytesPer = BytesPerSample(format);
        // Whole samples per block: 4096 for 16-bit, 2048 for float.
        int per = chunk.Length / bytesPer;
        for (int start = 0; start < samples.Length; start += per)
        {
            // The last block may be short: 10000 16-bit samples go out as 4096, 4096 and 1808. An
            // empty clip writes the header alone.
            int n = Math.Min(per, samples.Length - start);
            Encode(samples.Slice(start, n), chunk, format);
            stream.Write(chunk, 0, n * bytesPer);
        }
    }

    public static int BytesPerSample(WavFormat format) => format == WavFormat.Float32 ? 4 : 2;

    /// <summary>A canonical 44-byte header for <paramref name="sampleCount"/> samples (all channels).</summary>
    public static void WriteHeader(Span<byte> header, int sampleRate, int channels, WavFormat format, long sampleCount)
    {
        if (header.Length < HeaderSize) throw new ArgumentException("The header needs 44 bytes.", nameof(header));
        int bytesPer = BytesPerSample(format);
        long dataBytes = sampleCount * bytesPer;
        // Both size fields are 32-bit, and the larger one holds 36 more than the data.
        if (dataBytes > uint.MaxValue - 36) throw new InvalidOperationException("The sound is too long for a WAV file.");
        "RIFF"u8.CopyTo(header);
        // Counts everything after this field: 44 − 8 = 36 header bytes plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], (ushort)(format == WavFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        // Bytes per second: 44100 Hz, stereo, 16-bit gives 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], (ushort)(bytesPer * 8));
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
    }

    /// <summary>Encodes samples (clamped to −1…1) into <paramref name="destination"/>; returns the bytes written.</summary>
    public static int Encode(ReadOnlySpan<float> samples, Span<byte> destination, WavFormat format)
    {
        int bytesPer = BytesPerSample(format);
        if (destination.Length < samples.Length * bytesPer) throw new ArgumentException("Destination too small.", nameof(destination));
        for (int i = 0; i < samples.Length; i++)
        {
            // Without the clamp, 1.5 would scale to about 49150, beyond a 16-bit value. Full scale
            // is symmetric: −1 becomes −32767.
            float x = Math.Clamp(samples[i], -1f, 1f);
            if (format == WavFormat.Float32)
                BinaryPrimitives.WriteSingleLittleEndian(destination[(i * 4)..], x);
            else
                BinaryPrimitives.WriteInt16LittleEndian(destination[(i * 2)..], (short)MathF.Round(x * 32767f));
        }
        return samples.Length * bytesPer;
    }
}
