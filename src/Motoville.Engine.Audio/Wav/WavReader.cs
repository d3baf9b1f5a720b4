/*
 * Turns a WAV stream into an AudioClip of interleaved float samples. The path overload opens the
 * file and hands it to the stream overload, which checks the header and then walks the chunks in
 * order. The format chunk only fills local variables; the first data chunk passes them to Decode,
 * which validates them, converts the samples and ends the read. Malformed or unsupported content
 * raises InvalidDataException.
 */
using System.Buffers.Binary;

namespace Motoville.Engine.Audio.Wav;

/// <summary>Reads RIFF WAV (PCM 8/16/24/32-bit or 32-bit float, mono or stereo) into a clip.</summary>
public static class WavReader
{
    /// <summary>
    /// Checked before Decode allocates anything; at this limit the byte count still fits an int.
    /// </summary>
    private const long MaxDataBytes = 512L * 1024 * 1024;

    public static AudioClip Read(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(stream, name ?? Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Reads forward from the stream's current position and leaves the stream open for the caller.
    /// </summary>
    public static AudioClip Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> head = stackalloc byte[12];
        ReadExactly(stream, head, "RIFF header");
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file (no RIFF/WAVE header).");

        int format = 0, channels = 0, sampleRate = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> chunkHead = stackalloc byte[8];
        while (true)
        {
            // Running out of bytes here, even partway through a chunk header, means no data chunk
            // was found.
            if (!TryReadExactly(stream, chunkHead)) throw new InvalidDataException("WAV file has no data chunk.");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHead[4..]);
            if (chunkHead[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > 1024) throw new InvalidDataException($"WAV format chunk has a bad size ({size}).");
                var fmt = new byte[size];
                ReadExactly(stream, fmt, "format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                // The field is unsigned, so it is capped to keep a huge rate from turning negative
                // in the cast.
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // An extensible header keeps its real encoding in the first two bytes of the
                // sub-format at offset 24, hence the need for 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                haveFormat = true;
                // Chunks are padded to even length: a 17-byte format chunk takes up 18 bytes, and
                // the next header would be misread without this step.
                if ((size & 1) == 1) Skip(stream, 1);
            }
            else if (chunkHead[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data chunk comes before its format chunk.");
                return Decode(stream, name, size, format, channels, sampleRate, bits);
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
    }

    private static AudioClip Decode(Stream stream, string name, uint size, int format, int channels, int sampleRate, int bits)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"WAV file has {channels} channels; mono or stereo is supported.");
        bool isFloat = format == 3 && bits == 32;
        bool isPcm = format == 1 && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm) throw new InvalidDataException($"WAV encoding {format} with {bits} bits is not supported.");
        if (size > MaxDataBytes) throw new InvalidDataException($"WAV data of {size} bytes is too large.");
        int bytesPer = bits / 8;
        // Rounds down to whole frames: 10 bytes of 16-bit stereo give 2 frames, so 4 samples, and
        // the last 2 bytes are left unread.
        int count = (int)(size / (uint)(bytesPer * channels)) * channels;
        var data = new byte[count * bytesPer];
        ReadExactly(stream, data, "sample data");
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var b = data.AsSpan(i * bytesPer);
            // 8-bit samples are unsigned around 128, the wider ones signed. For 24 bits the sbyte
            // cast on the top byte carries the sign: bytes 00 00 80 give −8388608, so −1.
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(b) : bits switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
            // Float data can hold NaN or infinity, which become silence here.
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        }
        return new AudioClip(name, samples, channels, sampleRate);
    }

    private static void ReadExactly(Stream stream, Span<byte> buffer, string what)
    {
        if (!TryReadExactly(stream, buffer)) throw new InvalidDataException($"WAV file ends inside its {what}.");
    }

    private static bool TryReadExactly(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            // A stream may return fewer bytes than asked for, so reading repeats until the buffer
            // is full; 0 means the end.
            int n = stream.Read(buffer[total..]);
            if (n == 0) return false;
            total += n;
        }
        return true;
    }

    private static void Skip(Stream stream, long bytes)
    {
        // Passing the end raises no error here; the next chunk header read reports it.
        if (stream.CanSeek) { stream.Seek(bytes, SeekOrigin.Current); return; }
        Span<byte> scratch = stackalloc byte[512];
        while (bytes > 0)
        {
            int n = stream.Read(scratch[..(int)Math.Min(scratch.Length, bytes)]);
            if (n == 0) return;
            bytes -= n;
        }
    }
}
